using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// CallBreak at the shared table: a match of five games, one dealt hand each. A game opens with a
/// bidding round once round the table (the first game from the holder of the Ace of Spades, each
/// later game from the seat after the last game's first bidder); the first bidder then leads the
/// first of 13 tricks, where a player follows suit, trumps when void, and the highest spade or
/// else the highest card of the lead suit takes the trick. After the 13th trick the game is scored
/// onto the sheet and the next hand loads; after the fifth the match ends.
/// <para>
/// Every step that changes the table travels as a message from the one device whose player acted
/// (the bidder, the player of a trick's last card), and the handlers do the same on every device:
/// a bid is checked against the turn on receipt, and closing a game scores, resets and empties the
/// hands on every device from the one "SetGameCountValueRPC".
/// </para>
/// </summary>
[TableFamily(TableFamilies.CallBreak, "CallBreak")]
public sealed class CallBreakFamily : TableFamily
{
    public CallBreakSettings Settings { get; set; } = new();

    /// <summary>The match's score sheet; it stores its rows in the table's <c>_scoreContainer</c>.</summary>
    public ScoreSheet Sheet { get; private set; } = new();

    /// <summary>The seat that held the Ace of Spades in the first game: it bids first then; -1 until that hand loads.</summary>
    public int MatchOpener { get; private set; } = -1;

    /// <summary>Bids that have stood at this table, every game counted (the same on every device).</summary>
    public int BidsPlaced { get; private set; }

    /// <summary>Set on the bidder's device from sending its bid until the turn has moved on.</summary>
    private bool _bidSent;

    public BiddingPanel? BiddingPanel { get; private set; }
    public CallBreakSheetPanel? SheetPanel { get; private set; }

    protected override void OnAttached() => Sheet = new ScoreSheet(Table._scoreContainer);

    // ----- the state every device shares -----

    private IEnumerable<CowBoy> Seats => Table.EverySeat();

    /// <summary>
    /// The match goes on and some seat has still to bid (a seat not taken yet has not): no card may
    /// be played. It reads only state
    /// that every device holds alike when a message arrives (not whether a hand has loaded yet).
    /// </summary>
    public bool IsBidding =>
        !Table.IsGameOver && Table._gameCount < Settings.Games
        && (Seats.Count() < TableConstants.Seats || Seats.Any(s => s._bidValue == CallBreakBidding.NoBid));

    /// <summary>The seat number whose turn it is, or -1.</summary>
    public int TurnSeat => Seats.FirstOrDefault(s => s._isCurrentPlayingCard)?.OwnerSeat ?? -1;

    /// <summary>
    /// Whether this device's player is to bid now (every seat taken and its hand here): the panel is
    /// shown exactly then.
    /// </summary>
    public bool LocalBidDue =>
        Table.LocalSeat is { } local && Table.TableComplete && IsBidding && local._isCurrentPlayingCard
        && Seats.All(s => s._playerCardsInsideRoom.Count > 0)
        && local._bidValue == CallBreakBidding.NoBid && !_bidSent && !Table.TurnChangePending;

    // ----- the deal and the hand -----

    public override void AfterHandLoaded(CowBoy seat, IReadOnlyList<int> hand)
    {
        if (Table._gameCount == 0 && hand.Contains(TableConstants.AceOfSpades)) MatchOpener = SeatOf(seat);
        if (seat.IsMine) SortHandButtons(hand);
    }

    /// <summary>
    /// The own hand's buttons in the order a player sorts a bidding hand: by suit (spades, hearts,
    /// clubs, diamonds: black and red by turns), high to low. Only the buttons move; the seat's
    /// hand lists keep the dealt order every device holds.
    /// </summary>
    private void SortHandButtons(IReadOnlyList<int> hand)
    {
        var sorted = CallBreakHandOrder.Sort(hand.Select(id => CardOf(id) ?? new CallBreakCard(id, -1, 0)).ToList());
        var buttons = Table._playerCards;
        for (int i = 0; i < buttons.Count && i < sorted.Count; i++)
        {
            buttons[i].Sprite = Cardgame.GameManager.CardSprite(sorted[i].Id);
            if (buttons[i].GetComponent<Cards.SuitCardProperty>() is { } property) property._cardId = sorted[i].Id;
        }
    }

    /// <summary>
    /// The first game opens at the holder of the Ace of Spades, through the table's opener messages.
    /// Each later game opens a seat further on; every device names that seat itself when it closes
    /// the game before (<see cref="CloseGame"/>), so no message is needed for it.
    /// </summary>
    public override bool OpensTheGame(CowBoy seat, IReadOnlyList<int> hand) =>
        Table._gameCount == 0 && hand.Contains(TableConstants.AceOfSpades);

    /// <summary>The seat that bids first (and leads first) in game <paramref name="game"/>.</summary>
    public int FirstBidderOf(int game) => CallBreakBidding.FirstBidder(MatchOpener >= 0 ? MatchOpener : 0, game);

    /// <summary>No card while bids are due; then follow suit, trump when void, else anything.</summary>
    public override bool MayTap(CowBoy seat, int cardId)
    {
        if (IsBidding || Table._currentPlayingCards.Count >= TableConstants.TrickSize) return false;
        if (CardOf(cardId) is not { } card) return false;
        int? lead = Table._currentPlayingCards.Count > 0 && CardOf(Table._currentPlayingCards[0]) is { } first ? first.Suit : null;
        var hand = seat._playerCardsInsideRoomCurrent.Select(CardOf).OfType<CallBreakCard>().ToList();
        return CallBreakPlay.IsLegal(card, hand, lead);
    }

    // ----- bids -----

    /// <summary>
    /// A bid stands only from the seat that holds the turn, within the range, once per game, while
    /// bidding is open. Every device checks it alike on receipt. The reset to -1 that taking the seats
    /// sends through every seat is not needed here (a new seat has no bid, and closing a game resets
    /// the bids on every device itself) and is ignored: applied at once on its sender, it could
    /// reach the other devices after the first bid of the game and erase it there.
    /// </summary>
    public override bool AcceptsBid(CowBoy seat, int bid)
    {
        if (bid == CallBreakBidding.NoBid) return false;
        var bids = BidsBySeat();
        int bidder = SeatOf(seat);
        bool ok = IsBidding && CallBreakBidding.IsValidBid(bid, Settings.MinBid, Settings.MaxBid)
            && CallBreakBidding.MayBid(bidder, TurnSeat, bids);
        if (!ok)
        {
            Log.Warn($"{seat}: the bid {bid} is refused (seat {bidder}, turn of seat {TurnSeat}, bids [{string.Join(",", bids)}]).");
            if (seat.IsMine) _bidSent = false; // this device's own bid came back refused: the panel may offer it again
        }
        return ok;
    }

    /// <summary>On the bidder's own device the turn passes on once its bid has arrived (so in the room's order).</summary>
    public override void AfterBid(CowBoy seat, int bid)
    {
        if (bid == CallBreakBidding.NoBid) return;
        BidsPlaced++;
        Table.TurnMarks++; // a bid moves the table on as a turn does (the sync check compares by it)
        seat.NoteBidPlaced();
        // A seat copy made in the same network batch as the bid has had no frame to load its hand
        // yet; load it now, so every device holds every hand from the first bid on.
        foreach (var s in Seats.ToList()) s.LoadHandIfEmpty();
        if (!seat.IsMine) return;
        _bidSent = false;
        Table.ChangeTurnBid();
    }

    /// <summary>This device's player sends a bid; the panel goes away until the turn comes back.</summary>
    internal void SendBid(int bid)
    {
        if (!LocalBidDue || Table.LocalSeat is not { } local) return;
        if (!CallBreakBidding.IsValidBid(bid, Settings.MinBid, Settings.MaxBid))
        {
            Log.Warn($"A bid of {bid} is outside {Settings.MinBid}..{Settings.MaxBid}; not sent.");
            return;
        }
        _bidSent = true;
        BiddingPanel?.Panel.SetActive(false);
        local.SendBid(bid);
    }

    private List<int> BidsBySeat()
    {
        var bids = Enumerable.Repeat(CallBreakBidding.NoBid, TableConstants.Seats).ToList();
        foreach (var s in Seats)
            if (SeatOf(s) is var n && n >= 0 && n < bids.Count) bids[n] = s._bidValue;
        return bids;
    }

    // ----- tricks -----

    /// <summary>The lead of a new trick takes the last trick's winner caption away, so it never names the wrong trick.</summary>
    public override void OnCardPut(CowBoy seat, int cardId)
    {
        if (Table._currentPlayingCards.Count == 1) Table._winningUI?.SceneObject.SetActive(false);
    }

    /// <summary>On the player's device: the fourth card of a trick settles it, before the turn routine clears it.</summary>
    public override void AfterCardPlayed(CowBoy seat, int cardId)
    {
        if (Table._currentPlayingCards.Count != TableConstants.TrickSize) return;
        var s = Seats.ToList();
        if (s.Count != TableConstants.Seats)
        {
            Log.Error("A trick is complete but the table does not hold four seats; it is not settled.");
            return;
        }
        Table.CheckWinnerv2(s[0], s[1], s[2], s[3]);
    }

    /// <summary>"Winnerv2" has named a trick's winner, on every device: the game's trick counter moves on.</summary>
    public override void OnWinnerDeclared(CowBoy seat, int winnerSeat) => Table._turnCount++;

    /// <summary>One frame after the 13th trick's last card, on its player's device: the game closes and the turn stays.</summary>
    public override bool CheckGameOver()
    {
        if (Table._turnCount < Settings.TricksPerGame) return false;
        Table.ResetCards();
        return true;
    }

    // ----- closing a game, on every device -----

    /// <summary>
    /// "SetGameCountValueRPC" has arrived: the game before <paramref name="nextGame"/> is over. Every
    /// device scores it from its own (equal) copies, writes the sheet, clears the trick and the turn,
    /// resets bids and trick counts and loads the next game's hands. After the last game the hands
    /// stay, since there is no further deal to load.
    /// </summary>
    internal void CloseGame(int nextGame)
    {
        int row = nextGame; // game g (0-based) is row g + 1
        if (ScoreSheet.IsShownRow(row) && !Sheet.Rows.ContainsKey(row)) Sheet.SetRow(row, Table.GetListOfWinsOfPlayers());
        Table.WriteScoreSheet();
        Table.RsestCardsToDefault();
        Table.RsestCardCountOfplayers();
        Table._cardCount = 0;
        Table._winnerIDOfPlayer = -1;
        foreach (var s in Seats)
        {
            s._isCurrentPlayingCard = false;
            s._bidValue = CallBreakBidding.NoBid;
            s._winsCount = 0;
        }
        Table._turnCount = 0;
        Table._gameCount = nextGame;
        Table.TurnMarks++;
        _bidSent = false;
        Table._scoreScreenController?.SceneObject.SetActive(false); // the card-count sheet means nothing here
        Table._winningUI?.SceneObject.SetActive(false); // the last trick's winner is not news in the next game
        ShowSheet(matchOver: nextGame >= Settings.Games);
        if (nextGame >= Settings.Games) return;
        // The next hand loads here rather than at the next frame, so every device holds it as soon
        // as the close has arrived (and the next opener is named at once).
        Table.ResetCardsAfterEveryGame();
        foreach (var s in Seats.ToList()) s.LoadHandIfEmpty();
        Open(FirstBidderOf(nextGame));
    }

    /// <summary>The play order starts at <paramref name="first"/>, which may bid now; the same on every device.</summary>
    private void Open(int first)
    {
        Table._firstPlayerID = first;
        Table._sequenceOfPlayersTurns = TurnOrder.StartingAt(first);
        foreach (var s in Seats)
        {
            s._firstPlayerID = first;
            s._isCurrentPlayingCard = SeatOf(s) == first;
        }
        Table.RefreshTappableCards();
    }

    public override void OnGameOver()
    {
        BiddingPanel?.Panel.SetActive(false);
        Table._scoreScreenController?.SceneObject.SetActive(false);
        ShowSheet(matchOver: true);
    }

    private void ShowSheet(bool matchOver)
    {
        if (SheetPanel is not { } panel) return;
        var names = Net.InRoom ? Net.PlayerList.Select(p => p.NickName).ToList() : new List<string>();
        panel.SetNames(names);
        panel.Show(matchOver, MatchResult(names));
    }

    /// <summary>"Ann wins the match with 17.9", or the players who share the best total.</summary>
    public string MatchResult(IReadOnlyList<string> names)
    {
        if (Sheet.Count == 0 || names.Count == 0) return "";
        var totals = Sheet.Totals();
        float best = totals.Take(names.Count).Max();
        var winners = Enumerable.Range(0, Math.Min(names.Count, totals.Length)).Where(i => totals[i] == best).Select(i => names[i]).ToList();
        string score = CallBreakScore.Format(best);
        return winners.Count == 1 ? $"{winners[0]} wins the match with {score}" : $"{string.Join(" and ", winners)} share the match with {score}";
    }

    // ----- screen, bots, digest -----

    /// <summary>In the bidding game the seat texts always show the bids (see <see cref="BidDisplay"/>), never card counts.</summary>
    public override string? SeatCountText(CowBoy seat) =>
        BidDisplay.Text(seat._bidValue, seat._winsCount, tricksUnderWay: !IsBidding && seat._bidValue != CallBreakBidding.NoBid);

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

    public override void WriteDigest(DigestWriter digest)
    {
        digest.Add("cb.tricks", Table._turnCount).Add("cb.opener", MatchOpener);
        foreach (var s in Seats.Where(s => s.OwnerSeat >= 0).OrderBy(s => s.OwnerSeat))
            digest.Add($"cb.s{s.OwnerSeat}.won", s._winsCount);
        foreach (var (key, scores) in Sheet.Rows)
            digest.Add($"cb.row{key}", string.Join(",", scores.Select(v => CallBreakScore.Format(v, System.Globalization.CultureInfo.InvariantCulture))));
    }

    // ----- helpers -----

    /// <summary>The seat number of a seat object: from its own snapshot, else from the room's player list.</summary>
    internal static int SeatOf(CowBoy seat)
    {
        int n = seat.OwnerSeat;
        if (n >= 0 || !Net.InRoom) return n;
        return Array.FindIndex(Net.PlayerList, p => p.NickName == seat.OwnerName);
    }

    public static CallBreakCard? CardOf(int id) => Cardgame.GameManager.Card(id) is { } card ? CallBreakCard.From(card) : null;
}
