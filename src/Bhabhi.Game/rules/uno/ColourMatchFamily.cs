using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Scenes.Table.ColourMatch;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// The colour-matching family at the shared table. Seven cards each from the 52 and the two wild
/// cards; the first plain card of the pile is turned up; seat 0 opens and play ascends. A card
/// goes on the card on the table by colour or number, a wild card on anything (its player names
/// the colour). 10 reverses, Jack skips, Queen makes the next seat draw two and lose its turn,
/// King swaps hands with the next seat, the wild draw four makes the next seat draw four and lose
/// its turn. A seat with nothing that fits draws one and may play it if it fits, or passes. The
/// first seat with no card wins.
/// <para>
/// State every device shares changes only in message handlers, in the order the messages arrive;
/// the decisions (which messages follow a card, a draw, a pass) are taken on the acting device.
/// </para>
/// </summary>
[TableFamily(TableFamilies.Uno, "Colour Match")]
public sealed class ColourMatchFamily : TableFamily
{
    // ----- state every device shares -----

    /// <summary>True while play runs in ascending seat order; the regular orders ascend, so it starts true.</summary>
    public bool _direction = true;

    /// <summary>The seat that put down the last action card.</summary>
    public int _actionCardPlayedByPlayerID;

    /// <summary>The card taken by the last draw check, and the cards of the last penalty draw.</summary>
    public int _cardToBeAdded;
    public List<int> _cardToBeAddedDraw2or4Cards = new();

    /// <summary>The pile is known and the first card turned up.</summary>
    public bool Started { get; private set; }

    /// <summary>The wild card lying on the table (52 or 53), or -1 while the table card is a plain or action card.</summary>
    public int WildOnTable { get; private set; } = -1;

    /// <summary>The colour the wild card on the table names, or -1.</summary>
    public int ColourToFollow => WildOnTable >= 0 ? (int)Read(Table._currentCard).Colour : -1;

    /// <summary>A draw card has just gone down and its penalty is not drawn yet.</summary>
    public bool PenaltyDue { get; private set; }

    /// <summary>The id that lies face up on the table (the wild id after a wild card).</summary>
    public int FaceUp => WildOnTable >= 0 ? WildOnTable : Table._currentCard;

    /// <summary>What the last action card, wild card or draw did, for the players to read ("Bot 2 is skipped").</summary>
    public string LastEvent { get; private set; } = "";

    // ----- this device's player, during its own turn -----

    private CardEffect? _pending;

    /// <summary>This device's seat has drawn in this turn; it may play only the drawn card, or pass.</summary>
    public bool DrewThisTurn { get; private set; }

    /// <summary>The card this device's seat drew in this turn, or -1.</summary>
    public int DrawnCard { get; private set; } = -1;

    private TableView? _view;

    // ----- the deal and the opener -----

    public override DealShape Deal { get; } = new(ColourMatchDeal.Deck, ColourMatchDeal.HandSize, 1);

    public override bool ShowsAnyHandSize => true;

    public override bool MayHold(int cardId) => cardId >= 0 && cardId < ColourMatchDeal.Cards;

    /// <summary>Seat 0 opens; play ascends from it.</summary>
    public override bool OpensTheGame(CowBoy seat, IReadOnlyList<int> hand) => seat.GetIDOfControllingPlayer() == 0;

    public override void AfterHandLoaded(CowBoy seat, IReadOnlyList<int> hand) => EnsureStarted();

    /// <summary>
    /// Once every player's dealt hand is here: the pile is the rest of the cards in the order the
    /// hands fix, and its first plain card is turned up. The same on every device, whenever it gets there.
    /// </summary>
    public bool EnsureStarted()
    {
        if (Started) return true;
        var players = Net.PlayerList;
        if (players.Length != PlayOrder.Seats) return false;
        var hands = new List<IReadOnlyList<int>>();
        foreach (var p in players)
        {
            if (!p.CustomProperties.TryGet<int[]>(Dealing.KeyToRead(0), out var hand)) return false;
            hands.Add(hand);
        }
        var pile = ColourMatchDeal.PileFor(hands);
        int first = DrawPile.TurnUp(pile, Read);
        Table._cardsInDeck.Clear();
        Table._cardsInDeck.AddRange(pile);
        Table._currentCard = first;
        Started = true;
        Log.Info($"The first card is {first}; {pile.Count} cards in the pile.");
        return true;
    }

    // ----- what may be tapped -----

    public override bool MayTap(CowBoy seat, int cardId)
    {
        if (!seat._isCurrentPlayingCard) return true; // out of turn nothing plays; the hand is not dimmed
        if (!Started || Table.IsGameOver || !EverySeatKnown) return false;
        if (DrewThisTurn && seat.IsMine) return cardId == DrawnCard && Fits(cardId);
        return Fits(cardId);
    }

    /// <summary>Whether the card may go on the card on the table now.</summary>
    public bool Fits(int cardId) => MayHold(cardId) && Matching.IsPlayable(Read(cardId), Read(Table._currentCard), WildOnTable >= 0);

    /// <summary>This device's seat holds the turn and may act (no turn change under way, game not over).</summary>
    public bool MayActNow() => Table.LocalSeat is { _isCurrentPlayingCard: true } && Started && EverySeatKnown && !Table.TurnChangePending && !Table.IsGameOver;

    /// <summary>
    /// All four seat objects are here and each knows its seat: the turn messages go through every
    /// seat, so a seat acting before that would pass the turn on this device differently from the others.
    /// </summary>
    private bool EverySeatKnown => Table.TableComplete && Table.EverySeat().All(s => s.OwnerSeat >= 0);

    /// <summary>Whether this device's seat must draw: it holds the turn, has not drawn, and no plain or action card fits.</summary>
    public bool MayDraw() => MayActNow() && !DrewThisTurn
        && !Table.LocalSeat!._playerCardsInsideRoomCurrent.Any(id => !Read(id).IsWild && Fits(id));

    /// <summary>A tap on a wild card shows its colour panel instead of putting it down.</summary>
    public override bool TakesTap(CowBoy seat, SceneObject button, int cardId)
    {
        if (!Read(cardId).IsWild) return false;
        if (MayActNow() && MayTap(seat, cardId))
        {
            var panel = cardId == CardReading.WildDrawFour ? Table._wildDraw4CardColorChoosePanel : Table._wildCardColorChoosePanel;
            panel?.SetActive(true);
        }
        return true;
    }

    // ----- the acting device -----

    /// <summary>A colour button was pressed: the wild card goes down naming the button's colour, and the turn passes.</summary>
    public void PlayWild(SceneObject colourButton, int wildId)
    {
        Table.HideColourPanels();
        if (!MayActNow() || Table.LocalSeat is not { } local) return;
        if (!local._playerCardsInsideRoomCurrent.Contains(wildId) || !MayTap(local, wildId)) return;
        if (colourButton.GetComponent<SuitCardProperty>() is not { } colour || GameManager.Card(colour._cardId) is null) return;
        if (wildId == CardReading.WildDrawFour) local.SendCurrentCardWildCardDraw4(colour._cardId);
        else local.SendCurrentCardWildCardChangeColor(colour._cardId);
        _pending = Read(wildId).Effect;
        Table.ChangeTurn();
    }

    public override void AfterCardPlayed(CowBoy seat, int cardId) => _pending ??= Read(cardId).Effect;

    public override bool CheckGameOver() => Table.CheckGameOverUNO();

    /// <summary>
    /// After a card (or a pass), just before the turn moves: reverse and skip rebuild the order, a
    /// draw card makes the next seat draw and lose its turn, a King swaps hands with the next seat.
    /// A rebuilt order replaces the regular advance, whose extra step would skip the seat at its head.
    /// </summary>
    public override TurnAdvance BeforeTurnPasses()
    {
        var effect = _pending;
        _pending = null;
        DrewThisTurn = false;
        DrawnCard = -1;
        if (Table.LocalSeat is not { } local || effect is null) return TurnAdvance.Regular;
        switch (effect)
        {
            case CardEffect.Reverse or CardEffect.Skip:
                local.DeclareActionCard(local, local.OwnerName);
                local.ChangeTurnSequenceUNO(false, effect == CardEffect.Reverse, effect == CardEffect.Skip);
                return TurnAdvance.Replaced;
            case CardEffect.DrawTwo or CardEffect.WildDrawFour:
                local.DeclareActionCard(local, local.OwnerName);
                if (SeatObject(PlayOrder.Next(local.GetIDOfControllingPlayer(), _direction)) is { } victim)
                {
                    if (effect == CardEffect.DrawTwo) { victim.Pick2Cards(); victim.ReshuffleCardsForAddedCardsDraw2(); }
                    else { victim.Pick4Cards(); victim.ReshuffleCardsForAddedCardsDraw4(); }
                }
                if (effect == CardEffect.DrawTwo) local.ChangeTurnSequenceUNOForDraw2Cards();
                else local.ChangeTurnSequenceUNOForDraw4Cards();
                return TurnAdvance.Replaced;
            case CardEffect.SwapHands:
                if (SeatObject(PlayOrder.Next(local.GetIDOfControllingPlayer(), _direction)) is { } other && other != local)
                {
                    var mine = local._playerCardsInsideRoomCurrent.ToList();
                    var theirs = other._playerCardsInsideRoomCurrent.ToList();
                    local.SwapCards(theirs);
                    other.SwapCards(mine);
                    local.ReshuffleCardsBroadcast();
                }
                return TurnAdvance.Regular;
            default:
                return TurnAdvance.Regular;
        }
    }

    /// <summary>The seat that now holds the turn lights its playable cards on its own device.</summary>
    public override void AfterTurnPassed()
    {
        foreach (var seat in Table.EverySeat())
            if (seat._isCurrentPlayingCard) seat.CheckCardsToMakeActiveOfPlayer();
    }

    /// <summary>"Draw": nothing but a wild card fits, so this device's seat takes the pile's top; if that card fits it may play it, otherwise the turn passes.</summary>
    public void Draw()
    {
        if (!MayDraw() || Table.LocalSeat is not { } local) return;
        int before = local._playerCardsInsideRoomCurrent.Count;
        if (WildOnTable >= 0) local.PickOrNotCardsWildCardDraw4();
        else local.PickOrNotCards();
        local.ReshuffleCardsForAddedCards();
        DrewThisTurn = true;
        DrawnCard = local._playerCardsInsideRoomCurrent.Count > before ? local._playerCardsInsideRoomCurrent[^1] : -1;
        if (DrawnCard < 0 || !Fits(DrawnCard)) Pass();
        else Table.RefreshTappableCards();
    }

    /// <summary>"Pass": after a draw, the turn moves on without a card.</summary>
    public void Pass()
    {
        if (!DrewThisTurn || !MayActNow()) return;
        Table.StartTurnPass();
    }

    // ----- handlers (every device, in message order) -----

    public override void OnCardPut(CowBoy seat, int cardId)
    {
        WildOnTable = -1;
        var effect = Read(cardId).Effect;
        PenaltyDue = effect == CardEffect.DrawTwo;
        LastEvent = effect == CardEffect.SwapHands ? $"{seat.DisplayedName} swaps hands with {NameOf(PlayOrder.Next(seat.OwnerSeat, _direction))}" : "";
    }

    private string NameOf(int seatNumber) => SeatObject(seatNumber)?.DisplayedName ?? $"seat {seatNumber}";

    /// <summary>A wild card goes down: the chosen colour's card becomes the card on the table, the wild joins the pile.</summary>
    public void PutDownWild(CowBoy seat, int wildId, int colourCard)
    {
        if (GameManager.Card(colourCard) is null) return; // not a card: logged by the catalogue
        if (!seat._isCurrentPlayingCard)
        {
            Log.Error($"{seat}: a wild card out of turn; ignored.");
            return;
        }
        seat.LoadHandIfEmpty();
        seat.NoteCardPlayed(Table);
        Table.CardsPutDown++; // a wild card is put down too: a table that has applied it is ahead
        seat._currentCardPlayed = colourCard;
        Table._currentCard = colourCard;
        Table._cardsInDeck.Add(wildId);
        seat._playerCardsInsideRoomCurrent.Remove(wildId);
        WildOnTable = wildId;
        PenaltyDue = wildId == CardReading.WildDrawFour;
        LastEvent = $"{seat.DisplayedName} names {Colours.NameOf((int)Read(colourCard).Colour)}";
        if (seat.TrickSlot() is { } slot) GameManager.ShowInSlot(slot, GameManager.CardSprite(wildId));
    }

    public void DeclareActionCard(int seat) => _actionCardPlayedByPlayerID = seat;

    public void RebuildPlayOrder(bool draw2, bool reverse, bool skip)
    {
        Log.Info($"Direction {_direction}");
        bool old = _direction;
        var (order, direction, reset) = PlayOrder.Rebuild(Table._sequenceOfPlayersTurns, _actionCardPlayedByPlayerID, _direction, reverse, skip);
        if (!reset) return;
        ResetPointers();
        _direction = direction;
        Table._sequenceOfPlayersTurns = order;
        if (reverse) Log.Info($"Direction {old} -> {_direction}");
        if (PlayOrder.IsSeat(_actionCardPlayedByPlayerID))
            LastEvent = skip ? $"{NameOf(order[^1])} is skipped" : $"{NameOf(_actionCardPlayedByPlayerID)} turns the play round";
    }

    public void PlayOrderAfterPenalty()
    {
        ResetPointers();
        Table._sequenceOfPlayersTurns = PlayOrder.AfterPenalty(Table._sequenceOfPlayersTurns, _actionCardPlayedByPlayerID, _direction);
    }

    private void ResetPointers()
    {
        Table.RsestCardCountOfplayers();
        Table._cardCount = 0;
    }

    public void SwapCards(CowBoy seat, int[] cards)
    {
        if (cards.Any(id => !MayHold(id)))
        {
            Log.Error($"{seat}: a swapped hand names a card outside the deck; ignored.");
            return;
        }
        seat.LoadHandIfEmpty();
        seat._playerCardsInsideRoomCurrent.Clear();
        seat._playerCardsInsideRoomCurrent.AddRange(cards);
    }

    /// <summary>The draw check: a seat holding the turn with no colour (or number) match takes the pile's top.</summary>
    public void DrawIfNothingMatches(CowBoy seat, bool colourOnly)
    {
        if (!EnsureStarted()) return;
        seat.LoadHandIfEmpty();
        if (seat._isCurrentPlayingCard)
        {
            seat.NoteCardPlayed(Table); // a draw is the turn's action: its player passes the turn on
            Table.TurnMarks++;          // and a table that has applied it is ahead of one that has not
        }
        seat._counter = Matching.MatchCount(seat._playerCardsInsideRoomCurrent.Select(Read), Read(Table._currentCard), colourOnly);
        Log.Info($"{seat._counter} matching cards for {seat.DisplayedName}");
        if (seat._counter != 0 || !seat._isCurrentPlayingCard) return;
        var drawn = DrawPile.Draw(Table._cardsInDeck, 1, FaceUp);
        if (drawn.Count == 0)
        {
            Log.Info($"The pile is empty: {seat.DisplayedName} draws nothing.");
            LastEvent = $"Nothing to draw: {seat.DisplayedName} passes";
            return;
        }
        GiveCards(seat, drawn);
        _cardToBeAdded = seat._cardToBeAdded = drawn[0];
        LastEvent = $"{seat.DisplayedName} draws a card";
    }

    /// <summary>
    /// A penalty draw of n cards, for the seat holding the turn or for the seat a draw card has
    /// just hit (which never holds the turn at that moment). A short pile gives what it has.
    /// </summary>
    public void PenaltyDraw(CowBoy seat, int n)
    {
        if (!EnsureStarted()) return;
        Log.Info($"{seat.DisplayedName} draws {n} ({seat._counter})");
        bool hit = PenaltyDue && seat.OwnerSeat == PlayOrder.Next(_actionCardPlayedByPlayerID, _direction);
        if (!seat._isCurrentPlayingCard && !hit) return;
        if (hit) PenaltyDue = false;
        seat.LoadHandIfEmpty();
        var drawn = DrawPile.Draw(Table._cardsInDeck, n, FaceUp);
        if (drawn.Count < n) Log.Info($"The pile held {drawn.Count} of the {n} cards to draw.");
        GiveCards(seat, drawn);
        LastEvent = $"{seat.DisplayedName} draws {drawn.Count} and misses a turn";
        _cardToBeAddedDraw2or4Cards = drawn.ToList();
        seat._cardToBeAddedDraw2or4Cards = drawn.ToList();
    }

    private static void GiveCards(CowBoy seat, List<int> cards)
    {
        seat._playerCardsInsideRoom.AddRange(cards);
        seat._playerCardsInsideRoomCurrent.AddRange(cards);
        seat._isAddedCard = true;
    }

    /// <summary>Adds cards to a seat's dealt list, on every device (so the copies stay equal); the held cards and the pile do not change.</summary>
    public void AddToDealtList(CowBoy seat, int[] cards)
    {
        if (cards.Any(id => !MayHold(id))) { Log.Error($"{seat}: cards outside the deck; ignored."); return; }
        seat.LoadHandIfEmpty();
        Log.Info($"{seat.DisplayedName} holds {seat._playerCardsInsideRoom.Count} dealt cards");
        seat._playerCardsInsideRoom.AddRange(cards);
        Log.Info($"{seat.DisplayedName} holds {seat._playerCardsInsideRoom.Count} dealt cards");
    }

    /// <summary>The pile's top is removed, on every device alike.</summary>
    public void RemovePileTop()
    {
        var pile = Table._cardsInDeck;
        Log.Info($"Pile of {pile.Count}, top {(pile.Count > 0 ? pile[0] : -1)}");
        if (pile.Count > 0) pile.RemoveAt(0);
        Log.Info($"Pile of {pile.Count}");
    }

    // ----- screen, bots, digest -----

    public override void BuildScreen(TableScreen screen) => _view = TableView.Build(screen, this);

    /// <summary>Brings this device's hand view up to date now (drawn cards get their buttons in the same frame).</summary>
    public void ShowHand() => _view?.Refresh(force: true);

    public override IBotStrategy CreateBotStrategy() => new ColourMatchBot();

    public override void WriteDigest(DigestWriter digest) => digest
        .Add("started", Started)
        .Add("direction", _direction)
        .Add("actionSeat", _actionCardPlayedByPlayerID)
        .Add("wild", WildOnTable)
        .Add("penaltyDue", PenaltyDue)
        .Add("onTable", Table._currentCard)
        .Add("pile", Table._cardsInDeck);

    // ----- reading cards -----

    private CowBoy? SeatObject(int seatNumber) => Table.GetPlayerObj(seatNumber, Table.EverySeat());

    /// <summary>A card as this family reads it; an id outside the family's cards (an empty button's) reads as no colour and no number.</summary>
    public static ColourCard Read(int id) =>
        id >= 0 && id < ColourMatchDeal.Cards && GameManager.Card(id) is { } card ? ColourCard.From(card) : new ColourCard(id, -1, -1);
}
