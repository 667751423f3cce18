using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Rules;
using Bhabhi.Rules.CallBreak;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// CallBreak at the shared table: the rules are the core's <see cref="CallBreakGame"/> (five games,
/// a round of bids, 13 tricks, the reckoning); this side shows them: the bidding panel to the
/// seat whose bid is due, the seats' bids and tricks on their plates, the trick's winner, and the
/// score sheet from the first closed game on.
/// </summary>
[TableFamily(TableFamilies.CallBreak, "CallBreak")]
public sealed class CallBreakFamily : TableFamily
{
    public CallBreakSettings Settings { get; set; } = new();

    /// <summary>The match's score sheet; it stores its rows in the table's <c>_scoreContainer</c>.</summary>
    public ScoreSheet Sheet { get; private set; } = new();

    public BiddingPanel? BiddingPanel { get; private set; }
    public CallBreakSheetPanel? SheetPanel { get; private set; }

    protected override void OnAttached() => Sheet = new ScoreSheet(Table._scoreContainer);

    /// <summary>The match as this device knows it; null before the first deal.</summary>
    public CallBreakGame? Match => Game as CallBreakGame;

    /// <summary>Bids are due in the game under way: no card may be played.</summary>
    public bool IsBidding => Match?.IsBidding ?? true;

    /// <summary>Whether this device's player is to bid now: the panel is shown exactly then.</summary>
    public bool LocalBidDue =>
        Match is { IsBidding: true } match && Table.LocalSeatNumber is var s && s >= 0 && match.TurnSeat == s && !Table.MovePending && !Table.IsGameOver;

    /// <summary>This device's player sends a bid; the panel goes away until the turn comes back.</summary>
    internal void SendBid(int bid)
    {
        if (!LocalBidDue || Table.LocalSeat is not { } local) return;
        if (bid < Settings.MinBid || bid > Settings.MaxBid)
        {
            Log.Warn($"A bid of {bid} is outside {Settings.MinBid}..{Settings.MaxBid}; not sent.");
            return;
        }
        if (Table.SendMove(Move.Bid(local.OwnerSeat, bid))) BiddingPanel?.Panel.SetActive(false);
    }

    // ----- what happened -----

    /// <summary>
    /// A game's deal has arrived: bids and tricks start afresh, and the sheet shows the games
    /// before it (a device that begins a later game learns them with its start).
    /// </summary>
    public override void OnGameBegan()
    {
        Project();
        Table.WriteScoreSheet();
        Table._winningUI?.SceneObject.SetActive(false); // the last game's trick winner is not news in the next game
        Table._scoreScreenController?.SceneObject.SetActive(false); // the card-count sheet means nothing here
        ShowSheet(matchOver: false);
    }

    public override void OnEvent(TableEvent e)
    {
        switch (e)
        {
            case CardPut when Table._currentPlayingCards.Count == 1:
                Table._winningUI?.SceneObject.SetActive(false); // the lead of a new trick takes the last winner away
                break;
            case TrickTaken taken when Table._winningUI is { } caption:
                caption.SceneObject.SetActive(true);
                caption.Enabled = true;
                caption.Value = " Winner is " + TextDirection.Isolate(Table.SeatObject(taken.Taker)?.DisplayedName ?? "");
                break;
            case GameClosed closed when Match is { } closing:
                // The game's bids and tricks still stand until the next deal: the board shows them.
                Tallies[closed.Game + 1] = (SheetColumns(closing.Bids, b => b), SheetColumns(closing.Won, w => w));
                Project();
                Table.WriteScoreSheet();
                ShowSheet(matchOver: Match?.IsOver ?? false);
                break;
        }
    }

    public override void AfterMove(Move move, MoveResult result) => Project();

    /// <summary>The seats' bids and tricks, the trick count and the sheet's rows, from the game.</summary>
    private void Project()
    {
        if (Match is not { } match) return;
        foreach (var seat in Table.EverySeat())
        {
            int s = seat.OwnerSeat;
            if (s < 0) continue;
            seat._bidValue = match.Bids[s];
            seat._winsCount = match.Won[s];
            seat._firstPlayerID = match.FirstBidder;
        }
        Table._firstPlayerID = match.FirstBidder;
        Table._turnCount = match.TricksDone;
        Table._winnerIDOfPlayer = match.LastTaker;
        Sheet.Clear();
        for (int g = 0; g < match.Rows.Count; g++)
            Sheet.SetRow(g + 1, SheetColumns(match.Rows[g]));
    }

    /// <summary>A game's row by seat, as the sheet's columns in the room's player order.</summary>
    private List<float> SheetColumns(int[] row) => SheetColumns(row, CallBreakScore.FromTenths);

    private List<T> SheetColumns<T>(int[] bySeat, Func<int, T> value)
    {
        var columns = new List<T>();
        foreach (var player in Net.InRoom ? Net.PlayerList : [])
        {
            int s = Table.SeatOfActor(player.ActorNumber);
            columns.Add(value(s >= 0 ? bySeat[s] : 0));
        }
        return columns;
    }

    /// <summary>Each closed game's (1..5) bids and tricks taken, as the sheet's columns; only the games this device saw close.</summary>
    public Dictionary<int, (List<int> Bids, List<int> Won)> Tallies { get; } = new();

    public override void OnGameOver()
    {
        BiddingPanel?.Panel.SetActive(false);
        Table._scoreScreenController?.SceneObject.SetActive(false);
        ShowSheet(matchOver: true);
    }

    private void ShowSheet(bool matchOver)
    {
        if (SheetPanel is not { } panel || Sheet.Count == 0 && !matchOver) return;
        var names = Net.InRoom ? Net.PlayerList.Select(p => p.NickName).ToList() : new List<string>();
        panel.SetNames(names);
        panel.Show(matchOver, MatchResult());
    }

    /// <summary>The match's result as the rules decided it (its winners and their total); empty until it is over.</summary>
    public string MatchResult()
    {
        if (Match is not { IsOver: true } match || match.Winners.Count == 0) return "";
        var names = match.Winners.Select(s => TextDirection.Isolate(Table.SeatObject(s)?.DisplayedName ?? $"Seat {s + 1}")).ToList();
        return ResultText(names, CallBreakScore.FromTenths(match.Totals()[match.Winners[0]]));
    }

    /// <summary>"Ann wins the match with 17.9", or the players who share the best total.</summary>
    public static string ResultText(IReadOnlyList<string> winners, float best)
    {
        if (winners.Count == 0) return "";
        string score = CallBreakScore.Format(best);
        return winners.Count == 1 ? $"{winners[0]} wins the match with {score}" : $"{string.Join(" and ", winners)} share the match with {score}";
    }

    // ----- screen, bots -----

    /// <summary>In the bidding game the seat texts always show the bids (see <see cref="BidDisplay"/>), never card counts.</summary>
    public override string? SeatCountText(CowBoy seat) =>
        BidDisplay.Text(seat._bidValue, seat._winsCount, tricksUnderWay: !IsBidding && seat._bidValue != CallBreakRules.NoBid);

    public override void BuildScreen(TableScreen screen)
    {
        var table = screen.Manager;
        BiddingPanel = Scenes.Table.CallBreak.BiddingPanel.Build(screen.Canvas, Settings, table.SetBidValue, table.SendBidValue);
        table._biddingObject = BiddingPanel.Panel;
        table._silderTextValue = BiddingPanel.Value;
        if (table._scoreScreenController is { } sheet) SheetPanel = CallBreakSheetPanel.Build(screen.Canvas, sheet);
        _bidCaptions = SeatBidTexts.Adapt(screen.Board.Counts);
        CallBreakBoard.Build(screen, this); // between games: the board of bids, tricks and scores
        ExplainOnWaitingPanel(table);
    }

    private List<Text> _bidCaptions = new();

    /// <summary>The waiting panel names this family and its rules rather than the shared table's.</summary>
    private static void ExplainOnWaitingPanel(Cardgame.GameManager table)
    {
        var card = table.canvas?.Transform.Find("Card");
        if (card?.Find("Title")?.SceneObject.GetComponent<Text>() is { } title) title.Value = "CallBreak";
        if (card?.Find("Rules")?.SceneObject.GetComponent<Text>() is { } rules)
            rules.Value = "Five games. Bid the tricks you will take; follow suit, spades are trumps.";
    }

    /// <summary>
    /// Per frame, on this device: the bidding panel is shown to the seat whose bid is due, and only
    /// then; the plates' captions say whether their texts show bids or tricks won over bids.
    /// </summary>
    public override void OnFrame()
    {
        string caption = IsBidding ? SeatBidTexts.Caption : SeatBidTexts.TricksCaption;
        foreach (var c in _bidCaptions) c.Value = caption;
        if (BiddingPanel is not { } panel) return;
        bool due = LocalBidDue;
        if (panel.Panel.ActiveSelf != due)
        {
            panel.Panel.SetActive(due);
            if (due) Table.SetBidValue(panel.Slider.Value);
        }
    }

    public override IBotStrategy CreateBotStrategy() => new CallBreakBot();
}
