using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;

namespace Cardgame;

// The table and the rules core. The room's referee deals, checks every move and sends the moves on
// in the room's order; this device runs the same rules over them (its own hand in view, the others'
// counted), so what follows from a move (a trick taken, a penalty, the turn passing, the end) is
// derived here and never taken from the wire. After each step the table's fields (the ones the
// screens, the bots and the digest read) are brought up to date from the game.
public sealed partial class GameManager
{
    /// <summary>The match as this device knows it; null until the first game's deal has arrived.</summary>
    public TableGame? Core { get; private set; }

    /// <summary>The players' numbers of seats 0..3, as the referee seated them; 0 before the deal.</summary>
    public int[] SeatActors { get; private set; } = new int[TableConstants.Seats];

    /// <summary>The seat number of a player, as the referee seated them; -1 for none (or before the deal).</summary>
    public int SeatOfActor(int actor) => actor == 0 ? -1 : Array.IndexOf(SeatActors, actor);

    /// <summary>This device's own seat number once dealt; -1 before (or for a watcher).</summary>
    public int LocalSeatNumber => Net.InRoom ? SeatOfActor(Net.LocalPlayer.ActorNumber) : -1;

    /// <summary>The moves applied at this table, each with the game it belongs to (what the published deal is checked against).</summary>
    public List<(int Game, Move Move)> MovesSeen { get; } = new();

    /// <summary>A move of this device's player is on its way to the referee and back.</summary>
    public bool MovePending { get; private set; }

    /// <summary>Raised after every move this device has applied, and after a game began.</summary>
    public event Action? TableChanged;

    // ----- the referee's messages -----

    /// <summary>"BeginGameRPC": a game of the match begins: the seats as the referee took them, and the game's public start.</summary>
    [TableMessage(Sender = MessageSender.Referee)]
    public void BeginGameRPC(int[] seatActors, int[] start)
    {
        if (seatActors.Length != TableConstants.Seats)
        {
            Log.Error($"A game began with {seatActors.Length} seats; ignored.");
            return;
        }
        SeatActors = seatActors;
        foreach (var seat in EverySeat()) seat.TakeSeatNumbers(seatActors);
        // A player back in its kept seat never pressed "Ready": its seat came with the room.
        if (LocalSeat is not null && canvas is { ActiveSelf: true }) ShowSeatTaken();
        AssignPlayerAndOpponenetCards();
        ShowPlayerNames(seatActors.Select(a => Net.PlayerList.FirstOrDefault(p => p.ActorNumber == a)).OfType<NetPlayer>().ToList());
        int game = start.Length > 1 ? start[1] : 0;
        if (Core is null) FirstGameSeen = game;
        Core ??= Family.CreateGame(LocalSeatNumber >= 0 ? LocalSeatNumber : TableGame.Watcher);
        int[]? hand = null;
        if (LocalSeatNumber >= 0 && !Net.LocalPlayer.CustomProperties.TryGet(TableWire.HandKey(game), out hand))
        {
            Log.Error($"Game {game} began, but this player's hand for it has not arrived.");
            return;
        }
        if (Core.Begin(start, hand) is { } problem)
        {
            Log.Error($"Game {game} could not begin here: {problem}");
            return;
        }
        ReportDivergences();
        KeepSeatForReturn();
        MovePending = false;
        foreach (var slot in _FourCardsToShow) ShowInSlot(slot, _defaultSprite);
        Project();
        Family.OnGameBegan();
        AfterTableChange();
        Log.Info($"Game {game} of {TableFamilies.DisplayName(Family.Key)} begins; seat {Core.TurnSeat} acts first.");
    }

    /// <summary>"ShowOpponentCardRPC": the two cards of a duel's bout, shown by the referee ahead of its choice.</summary>
    [TableMessage(Sender = MessageSender.Referee)]
    public void ShowOpponentCardRPC(int[] shown)
    {
        if (Core?.RevealPublic(shown) is { } problem) Log.Error($"The bout's cards do not fit this table: {problem}");
    }

    /// <summary>"PublishDealRPC": the match is over and the referee shows its whole deal; this device checks the game it saw against it.</summary>
    [TableMessage(Sender = MessageSender.Referee)]
    public void PublishDealRPC(int[] deals)
    {
        if (Core is null) return;
        PublishedDeals = GameDeal.Decode(deals, out var problem);
        if (PublishedDeals is null)
        {
            Log.Error($"The referee's published deal cannot be read: {problem}");
            return;
        }
        // A table that came in at a later game (a player back in its seat, say) never saw the
        // earlier games' moves, so the match cannot be played again from its first deal here
        // (its replay then comes from the server).
        if (FirstGameSeen > 0)
        {
            Log.Info($"The published deal is not checked here: this table came in at game {FirstGameSeen}.");
            KeepReplay();
        }
        else if (DealCheck.Replay(Core, PublishedDeals, MovesSeen) is { } mismatch) Log.Error($"The game seen here does not follow from the published deal: {mismatch}");
        else
        {
            Log.Info("The published deal matches every move seen here.");
            KeepReplay();
        }
    }

    /// <summary>The game of the match this table began with (0 unless it came in later); -1 before the deal.</summary>
    public int FirstGameSeen { get; private set; } = -1;

    /// <summary>The deals the referee published at the end of the match; null before.</summary>
    public List<GameDeal>? PublishedDeals { get; private set; }

    // ----- moves -----

    /// <summary>
    /// A move the referee accepted and sent on, through <paramref name="seat"/>'s object: every
    /// device applies it with the same rules and takes what follows from its own game.
    /// </summary>
    internal void ApplyMove(CowBoy seat, Move move)
    {
        if (Core is not { } game)
        {
            Log.Error($"{move} arrived before the deal; ignored.");
            return;
        }
        var result = game.Apply(move);
        if (!result.Accepted)
        {
            Log.Error($"The referee sent on {move}, which this table's rules refuse: {result.Refusal}");
            return;
        }
        MovesSeen.Add((game.GameNumber, move));
        NoteMoveSender();
        if (move.Seat == LocalSeatNumber) MovePending = false;
        foreach (var e in result.Events) ShowEvent(e);
        Project();
        foreach (var e in result.Events) Family.OnEvent(e);
        Family.AfterMove(move, result);
        if (game.IsOver && !Family.ShowsGameOverItself) ShowGameOver();
        AfterTableChange();
    }

    /// <summary>Cards the referee shows this device's player alone (a draw, a penalty, a swapped hand).</summary>
    internal void Reveal(CowBoy seat, IReadOnlyList<int> cards, bool wholeHand)
    {
        if (Core is not { } game) return;
        int s = seat.OwnerSeat;
        var problem = wholeHand ? game.ReplaceHand(s, cards) : game.RevealLast(s, cards);
        if (problem is not null)
        {
            Log.Error($"Cards shown to {seat} do not fit: {problem}");
            return;
        }
        Project();
        AfterTableChange();
    }

    /// <summary>
    /// Sends a move of this device's player to the referee (through its own seat, in the room's
    /// order). It takes effect here, as everywhere, when the referee sends it back; until then no
    /// other move goes.
    /// </summary>
    public bool SendMove(Move move)
    {
        if (MovePending || LocalSeat is not { } local || Core is null) return false;
        if (Core.Problem(move) is { } problem)
        {
            Log.Info($"{move} is not allowed now: {problem}");
            return false;
        }
        MovePending = true;
        local.SendMove(move);
        CardsSentHere += move.Kind == MoveKind.Play ? 1 : 0;
        RefreshTappableCards();
        return true;
    }

    /// <summary>
    /// The server refused a message of this device's: while a move is on its way, that was the
    /// move (the referee sends on every move it takes, and answers any other with a refusal).
    /// </summary>
    public override void OnMessageRefused(ErrorCode code, string message) => MoveRefused($"{code}: {message}");

    /// <summary>The referee refused this device's move (its answer arrived): the controls come back.</summary>
    public void MoveRefused(string why)
    {
        if (!MovePending) return;
        MovePending = false;
        Log.Warn($"The table refused this player's move: {why}");
        RefreshTappableCards();
    }

    private void AfterTableChange()
    {
        ShowOwnHand();
        RefreshTappableCards();
        TableChanged?.Invoke();
        PublishDigest();
    }

    private void ReportDivergences()
    {
        if (Core is null) return;
        foreach (var d in Core.Divergences) Log.Error($"This table differs from the referee's: {d}");
        Core.Divergences.Clear();
    }

    // ----- the picture of a move -----

    /// <summary>What the trick slots show for one event of a move (before the table's fields move on).</summary>
    private void ShowEvent(TableEvent e)
    {
        switch (e)
        {
            case CardPut put:
                if (SlotOf(put.Seat) is { } slot) ShowInSlot(slot, CardSprite(put.Card));
                if (SeatObject(put.Seat) is { } who) who._currentCardPlayed = put.Card;
                _currentCard = put.Card;
                _currentPlayingCards.Add(put.Card);
                _cardsInDeck.Add(put.Card); // every card put down joins the pile (the colour game keeps the rules' own)
                _winnerIDOfPlayer = -1;
                CardsPutDown++;
                break;
            case TrickTaken or TrickDiscarded:
                _lastOffSuitCard = e is TrickTaken taken ? taken.OffSuitCard : -1;
                _lastTaker = e is TrickTaken t ? t.Taker : -1;
                _winnerIDOfPlayer = _lastTaker;
                RsestCardsToDefault();
                break;
            case TurnPassed:
                TurnMarks++;
                break;
        }
    }

    private int _lastOffSuitCard = -1;
    private int _lastTaker = -1;

    /// <summary>The card that ended the trick being cleared off the lead suit (-1: none); the trick view marks it.</summary>
    public int LastOffSuitCard => _lastOffSuitCard;

    /// <summary>The seat that took the trick being cleared; -1 when nobody took it.</summary>
    public int LastTaker => _lastTaker;

    /// <summary>The trick slot that shows seat <paramref name="seat"/>'s card on this device.</summary>
    public SceneObject? SlotOf(int seat) =>
        _FourCardsToShow.FirstOrDefault(s => s.GetComponent<Bhabhi.Game.Cards.CardProperty>()?._cardPropertyID == seat);

    /// <summary>This device's copy of the seat object of seat number <paramref name="seat"/>, or none.</summary>
    public CowBoy? SeatObject(int seat) => seat < 0 ? null : EverySeat().LastOrDefault(s => s.OwnerSeat == seat);

    /// <summary>
    /// The table's fields from the game: the play order, the trick, the turn and the pointers, each
    /// seat's cards (another seat's hidden cards as -1), bids and counts. The screens, the bots and
    /// the digest read these.
    /// </summary>
    private void Project()
    {
        if (Core is not { } game) return;
        _gameCount = Math.Max(0, game.GameNumber);
        _currentPlayingCards.Clear();
        _currentPlayingCards.AddRange(game.Trick);
        int leader = game.TrickSeats.Count > 0 ? game.TrickSeats[0] : game.TurnSeat;
        _sequenceOfPlayersTurns = Seats.IsSeat(leader) ? TurnOrder.StartingAt(leader) : _sequenceOfPlayersTurns;
        _cardCount = game.Trick.Count;
        foreach (var seat in EverySeat())
        {
            int s = seat.OwnerSeat;
            if (s < 0) continue;
            var hand = game.Hands[s].Cards;
            seat._playerCardsInsideRoomCurrent.Clear();
            seat._playerCardsInsideRoomCurrent.AddRange(hand);
            seat._playerCardsInsideRoom.Clear();
            seat._playerCardsInsideRoom.AddRange(hand);
            seat._isCurrentPlayingCard = !game.IsOver && IsActing(game, s);
            seat._card = game.Trick.Count;
        }
        IsGameOver = game.IsOver;
    }

    /// <summary>Whether seat <paramref name="s"/> must act now (at a duel: it chooses in its bout).</summary>
    private static bool IsActing(TableGame game, int s) =>
        game.TurnSeat == s || (game is Bhabhi.Rules.Duel.DuelGame duel && duel.Chooser(Bhabhi.Rules.Duel.DuelRules.DuelOf(s)) == s);
}
