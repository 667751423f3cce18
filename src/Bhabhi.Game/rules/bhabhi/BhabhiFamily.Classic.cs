using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Bhabhi.Game.Rules.Bhabhi;

// The classic house rule at the table (a room created with the property "Rule" = "classic"); the
// rule itself is in ClassicRule. The judging runs on the device of the player who has just played,
// like the default rule's, and reaches the others as the shared messages (the taker's pick-up, the
// clearing of the trick) and one of its own (who plays next, since out players are passed over).
public sealed partial class BhabhiFamily
{
    /// <summary>Whether this room plays the classic house rule (read from the room once, when the table starts).</summary>
    public bool Classic { get; private set; }

    /// <summary>Seats in the trick under way, and the seats that have played in it, in play order (every device alike).</summary>
    private readonly List<int> _inTrick = new();
    private readonly List<int> _playedBy = new();

    /// <summary>On the player's device: who leads once the trick just ended is cleared.</summary>
    private int _nextLeader = -1;

    protected override void OnAttached() => Classic = IsClassicRoom(Net.CurrentRoom);

    public static bool IsClassicRoom(Room? room) =>
        room is not null && room.CustomProperties.TryGet<string>(ClassicRule.RoomPropertyKey, out var rule) && rule == ClassicRule.Classic;

    private static int SeatOf(CowBoy seat) => seat.OwnerSeat;

    /// <summary>
    /// Cards each seat holds. A seat whose dealt hand this device has not loaded yet (or whose seat
    /// copy has not arrived) still holds its dealt cards: counted as one, never as out. The opener
    /// can play before its device has loaded the others' hands, and counting those as empty left
    /// them out of the opening trick on that device alone.
    /// </summary>
    private int[] CardsBySeat()
    {
        var counts = Enumerable.Repeat(1, TableConstants.Seats).ToArray();
        foreach (var seat in Table.EverySeat())
            if (TurnOrder.IsSeat(SeatOf(seat)) && seat._playerCardsInsideRoom.Count > 0)
                counts[SeatOf(seat)] = seat._playerCardsInsideRoomCurrent.Count;
        return counts;
    }

    /// <summary>Must follow suit when able.</summary>
    private bool ClassicMayTap(CowBoy seat, int cardId) =>
        ClassicRule.MayPlay(cardId, seat._playerCardsInsideRoomCurrent, Table._currentPlayingCards);

    /// <summary>Every device: note who played; the trick's first card fixes who is in it (whoever holds cards, and the leader).</summary>
    public override void OnCardPut(CowBoy seat, int cardId)
    {
        if (!Classic) return;
        int who = SeatOf(seat);
        if (Table._currentPlayingCards.Count == 1)
        {
            _playedBy.Clear();
            _inTrick.Clear();
            var counts = CardsBySeat();
            for (int s = 0; s < counts.Length; s++)
                if (counts[s] > 0 || s == who) _inTrick.Add(s);
        }
        _playedBy.Add(who);
    }

    /// <summary>The player's device, right after its card: discard a followed trick, or have the highest card pick it up.</summary>
    private void JudgeClassic()
    {
        var trick = Table._currentPlayingCards;
        var judgement = ClassicRule.Judge(trick, _inTrick.Count);
        if (judgement.Outcome == ClassicOutcome.Continue) return;
        int position = trick.IndexOf(judgement.Card);
        _nextLeader = position >= 0 && position < _playedBy.Count ? _playedBy[position] : -1;
        if (judgement.Outcome == ClassicOutcome.Take && Table.GetPlayerObj(_nextLeader, Table.EverySeat()) is { } taker)
        {
            taker.DeclareWinner(taker);
            taker.PickCards();
            taker.ReshuffleCardsForAddedCardsAfterWinToochu();
        }
        Table.LocalSeat?.BeginningTurnsReset();
    }

    /// <summary>The player's device, before the turn passes: once a trick is over and at most one player holds cards, the game ends.</summary>
    private bool CheckGameOverClassic()
    {
        if (Table._currentPlayingCards.Count > 0 || !ClassicRule.IsOver(CardsBySeat(), out _)) return false;
        foreach (var seat in Table.EverySeat()) seat.GameOver();
        return true;
    }

    /// <summary>The player's device: the next player of the trick, or after a trick its leader, passing over anyone out.</summary>
    public override TurnAdvance BeforeTurnPasses()
    {
        if (!Classic) return TurnAdvance.Regular;
        var counts = CardsBySeat();
        int next;
        if (Table._currentPlayingCards.Count == 0)
            next = ClassicRule.NextSeat(Math.Max(_nextLeader, 0), inclusive: true, s => counts[s] > 0);
        else
        {
            int current = _playedBy.Count > 0 ? _playedBy[^1] : 0;
            next = ClassicRule.NextSeat(current, inclusive: false, s => _inTrick.Contains(s) && !_playedBy.Contains(s));
        }
        if (next < 0 || Table.LocalSeat is not { } local) return TurnAdvance.Regular;
        local.SetClassicTurn(next);
        return TurnAdvance.Replaced;
    }

    /// <summary>Every device, "SetClassicTurnRPC": the play order starts at <paramref name="seat"/> with every pointer at 0.</summary>
    internal void StartOrderAt(int seat)
    {
        if (!TurnOrder.IsSeat(seat)) return;
        Table.RsestCardCountOfplayers();
        Table._cardCount = 0;
        Table._sequenceOfPlayersTurns = TurnOrder.StartingAt(seat);
    }

    /// <summary>Every device, at the game's end: the last player holding cards is named the loser.</summary>
    public override void OnGameOver()
    {
        if (!Classic || Table._winningUI is not { } caption) return;
        ClassicRule.IsOver(CardsBySeat(), out int loser);
        var name = Table.GetPlayerObj(loser, Table.EverySeat())?.DisplayedName;
        caption.SceneObject.SetActive(true);
        caption.Enabled = true;
        caption.Value = name is { Length: > 0 } ? " " + name + " is the Bhabhi" : " Nobody is left holding cards";
    }

    public override void WriteDigest(DigestWriter digest)
    {
        if (!Classic) return;
        digest.Add("classic.inTrick", _inTrick).Add("classic.playedBy", _playedBy);
    }
}
