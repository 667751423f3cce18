using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes.Table;
using Cardgame;

namespace Bhabhi.Game.Table;

/// <summary>What the shared flow does once a family's turn hook has run.</summary>
public enum TurnAdvance
{
    /// <summary>The regular advance: every pointer moves on one, the order restarts at a trick's winner, then who may play is marked.</summary>
    Regular,

    /// <summary>The family has rebuilt the play order itself (pointers at 0): only who may play is marked, from the new order.</summary>
    Replaced,

    /// <summary>The turn does not pass now: the family passes it later (a routine of its own, a choice still to come).</summary>
    Stay,
}

/// <summary>
/// One card family at the shared table (Bhabhi, CallBreak, the colour-matching family, the duel).
/// The shared flow (seats, the deal, the hand load, playing a card, the turn routine, the shared
/// messages) calls the room's family at the named points below and knows nothing else of its
/// rules. Each table makes one family object when it starts, so a family keeps its state in its
/// own fields; every hook runs on the device's main thread. Every hook has a harmless default, so
/// a family overrides only what its rules need, and new hooks can be added without touching the
/// families. Register a family by marking its class with <see cref="TableFamilyAttribute"/>.
/// </summary>
public abstract class TableFamily
{
    private GameManager? _table;

    /// <summary>The table this family plays at; set before any hook runs.</summary>
    public GameManager Table => _table ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a table.");

    /// <summary>The family's key, as the room stores it ("bhabhi", "callbreak", ...).</summary>
    public string Key => TableFamilies.KeyOf(GetType());

    internal void Attach(GameManager table)
    {
        _table = table;
        OnAttached();
    }

    /// <summary>The table manager exists (its screen objects are not all set yet): set up the family's state.</summary>
    protected virtual void OnAttached() { }

    // ----- the deal and the hand -----

    /// <summary>The deal's shape: which ids are shuffled, cards per hand, games per match. Read by the dealing device.</summary>
    public virtual DealShape Deal => DealShape.Standard;

    /// <summary>Whether a dealt or drawn hand may hold this card id (a hand naming any other card is refused).</summary>
    public virtual bool MayHold(int cardId) => cardId >= 0 && cardId < TableConstants.DeckSize;

    /// <summary>
    /// Who opens: asked on the owner's copy of each seat right after its hand has loaded. The seat
    /// that answers true may play first; the shared flow marks it and sends the opener messages
    /// ("SetFirstCardBhabhiRPC", "SetChangeTurnSequenceBeginningRPC") so the play order starts there everywhere.
    /// </summary>
    public virtual bool OpensTheGame(CowBoy seat, IReadOnlyList<int> hand) => false;

    /// <summary>
    /// Whether the family shows the hand itself on as many buttons as it needs (the colour-matching
    /// family's hands grow with every draw); otherwise a hand longer than the fixed hand buttons is
    /// an error of the scene.
    /// </summary>
    public virtual bool ShowsAnyHandSize => false;

    /// <summary>A seat's hand has been loaded from its owner's properties (on every copy, every device).</summary>
    public virtual void AfterHandLoaded(CowBoy seat, IReadOnlyList<int> hand) { }

    /// <summary>
    /// Whether this device's player may tap the hand card now. The shared flow applies it to every
    /// hand button whenever the hand changes or the turn moves; the tap itself also needs the turn.
    /// </summary>
    public virtual bool MayTap(CowBoy seat, int cardId) => true;

    // ----- playing -----

    /// <summary>
    /// A hand card was tapped while this device's seat may play (the shared checks have passed),
    /// before it goes out. Return true when the family takes the tap itself (a wild card shows its
    /// colour panel instead of going down); the card is then not sent.
    /// </summary>
    public virtual bool TakesTap(CowBoy seat, SceneObject button, int cardId) => false;

    /// <summary>A card has been put down by <paramref name="seat"/> ("SendCurrentCardRPC"), on every device, after the shared bookkeeping.</summary>
    public virtual void OnCardPut(CowBoy seat, int cardId) { }

    /// <summary>
    /// On the player's device only, right after the card went out and the hands were re-enabled:
    /// judge the trick, send what follows from the card. Other devices learn the outcome from those messages.
    /// </summary>
    public virtual void AfterCardPlayed(CowBoy seat, int cardId) { }

    /// <summary>
    /// The end-of-game check, one frame after the play on the player's device, before the turn
    /// passes. Return true when the family has ended the game (sent "SetGameOverRPC"): the turn then stays.
    /// </summary>
    public virtual bool CheckGameOver() => false;

    /// <summary>On the player's device, one frame after the play, just before the turn passes: the family may replace the regular advance.</summary>
    public virtual TurnAdvance BeforeTurnPasses() => TurnAdvance.Regular;

    /// <summary>On the player's device, once the turn messages have been sent.</summary>
    public virtual void AfterTurnPassed() { }

    /// <summary>
    /// "SetChangeCurrentPlayerTurn" has marked <paramref name="seat"/> as may-play or not, on every
    /// device (its <c>_isCurrentPlayingCard</c> is set): where a family shows a panel to the seat whose turn it is.
    /// </summary>
    public virtual void AfterTurnMarked(CowBoy seat) { }

    /// <summary>Once a frame, after the table's own frame step.</summary>
    public virtual void OnFrame() { }

    /// <summary>Once a frame for every seat copy on this device, after the seat's own frame step (its hand loaded if it can be).</summary>
    public virtual void OnSeatFrame(CowBoy seat) { }

    /// <summary>The game-over message has arrived ("SetGameOverRPC"), on every device.</summary>
    public virtual void OnGameOver() { }

    // ----- bids -----

    /// <summary>
    /// Whether a bid ("SetCurrentPlayerBidValueRPC") set on <paramref name="seat"/> stands; asked on
    /// every device when the message arrives, before the bid is stored. A bid of -1 is the reset
    /// that taking the seats sends through every seat.
    /// </summary>
    public virtual bool AcceptsBid(CowBoy seat, int bid) => true;

    /// <summary>A bid has been stored on <paramref name="seat"/>, on every device.</summary>
    public virtual void AfterBid(CowBoy seat, int bid) { }

    /// <summary>
    /// Whether this device's own seat must act now (play a card, bid, choose), while the game is
    /// being played: the idle timeout counts only then. A family with bids or choices adds them.
    /// </summary>
    public virtual bool MustAct(CowBoy localSeat) => localSeat._isCurrentPlayingCard;

    // ----- screen, bots, digest -----

    /// <summary>What a seat's count text shows instead of the number of cards the seat holds; null shows the count.</summary>
    public virtual string? SeatCountText(CowBoy seat) => null;

    /// <summary>Adds the family's own screen parts (panels, captions) to the table scene as it is built.</summary>
    public virtual void BuildScreen(TableScreen screen) { }

    /// <summary>How a bot plays this family; none: bots at such a table only take their seat.</summary>
    public virtual IBotStrategy? CreateBotStrategy() => null;

    /// <summary>The family's part of the table digest: every piece of its state that must agree across devices.</summary>
    public virtual void WriteDigest(DigestWriter digest) { }

    // ----- who may send, and the shared winner message -----

    /// <summary>
    /// Whether the player numbered <paramref name="actorNumber"/> holds the turn for a message
    /// through <paramref name="seat"/> (the check of the messages only the turn holder may send);
    /// none: the shared rule of the table decides.
    /// </summary>
    public virtual bool? HoldsTurn(CowBoy seat, int actorNumber) => null;

    /// <summary>"Winnerv2" has named <paramref name="winnerSeat"/> (sent through <paramref name="seat"/>), on every device, after the shared effect.</summary>
    public virtual void OnWinnerDeclared(CowBoy seat, int winnerSeat) { }
}

/// <summary>Registers a <see cref="TableFamily"/> under a key and the name players see.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableFamilyAttribute(string key, string displayName) : Attribute
{
    public string Key { get; } = key;
    public string DisplayName { get; } = displayName;
}
