using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Rules;
using Cardgame;

namespace Bhabhi.Game.Table;

/// <summary>
/// One card family at the shared table (Bhabhi, CallBreak, the colour-matching family, the duel),
/// on this device. The rules are the family's game in the rules core (<see cref="TableGame"/>),
/// which this device runs over the moves the room's referee has accepted, in the room's order; the
/// shared table turns what each move did into the table's state and picture and asks the family at
/// the named points below for the rest (its screen parts, its bot, how it shows the hand). Every
/// hook has a harmless default, so a family overrides only what it needs. Register a family by
/// marking its class with <see cref="TableFamilyAttribute"/>.
/// </summary>
public abstract class TableFamily
{
    private GameManager? _table;

    /// <summary>The table this family plays at; set before any hook runs.</summary>
    public GameManager Table => _table ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a table.");

    /// <summary>The family's key, as the room stores it ("bhabhi", "callbreak", ...).</summary>
    public string Key => TableFamilies.KeyOf(GetType());

    /// <summary>The room's house rule, or null.</summary>
    public string? Rule { get; private set; }

    internal void Attach(GameManager table, string? rule)
    {
        _table = table;
        Rule = rule;
        OnAttached();
    }

    /// <summary>The table manager exists (its screen objects are not all set yet): set up the family's state.</summary>
    protected virtual void OnAttached() { }

    /// <summary>This device's view of a new match of the family: <paramref name="viewer"/> is its seat (or a watcher).</summary>
    public virtual TableGame CreateGame(int viewer) =>
        TableRules.Create(Key, Rule, viewer) ?? throw new InvalidOperationException($"The rules core has no family '{Key}'.");

    /// <summary>The table's game as this device knows it; null before the first deal.</summary>
    public TableGame? Game => Table.Core;

    // ----- the hand -----

    /// <summary>
    /// Whether the family shows the hand itself on as many buttons as it needs (the colour-matching
    /// family's hands grow with every draw); otherwise the table shows it on its hand buttons.
    /// </summary>
    public virtual bool ShowsAnyHandSize => false;

    /// <summary>Whether the own hand's buttons show sorted by suit and rank (only their order on screen).</summary>
    public virtual bool SortsHandOnScreen => !ShowsAnyHandSize;

    /// <summary>Whether a long hand may overlap its cards (each keeps its left strip with the corner index in view).</summary>
    public virtual bool HandMayOverlap => !ShowsAnyHandSize;

    /// <summary>
    /// Whether this device's player may tap the hand card now: by default, when putting it down is
    /// one of the seat's legal moves. The shared flow applies it to every hand button whenever the
    /// table changes.
    /// </summary>
    public virtual bool MayTap(CowBoy seat, int cardId) =>
        Game is { } game && seat.OwnerSeat is var s and >= 0 && game.LegalMoves(s).Any(m => m.Kind == MoveKind.Play && m.Card == cardId);

    /// <summary>
    /// A hand card was tapped while it may be played, before it goes out. Return true when the
    /// family takes the tap itself (a wild card shows its colour panel instead of going down).
    /// </summary>
    public virtual bool TakesTap(CowBoy seat, SceneObject button, int cardId) => false;

    // ----- what happened -----

    /// <summary>A game of the match has begun on this device (its deal arrived), after the table's own state is in place.</summary>
    public virtual void OnGameBegan() { }

    /// <summary>
    /// One thing a move did, in order, on every device, once the table's state shows the move's end
    /// (the picture of the trick has had its own turn at the event first).
    /// </summary>
    public virtual void OnEvent(TableEvent e) { }

    /// <summary>A move has been applied with all it did, on every device.</summary>
    public virtual void AfterMove(Move move, MoveResult result) { }

    /// <summary>Once a frame, after the table's own frame step.</summary>
    public virtual void OnFrame() { }

    /// <summary>Once a frame for every seat copy on this device, after the seat's own frame step.</summary>
    public virtual void OnSeatFrame(CowBoy seat) { }

    /// <summary>The match is over, on every device (its result is in the game's winners and loser).</summary>
    public virtual void OnGameOver() { }

    /// <summary>
    /// Whether the family's screen is still playing out the moves that ended the match and shows the
    /// end itself when it has (<see cref="GameManager.ShowGameOver"/>); otherwise the end shows with the last move.
    /// </summary>
    public virtual bool ShowsGameOverItself => false;

    /// <summary>
    /// Whether this device's own seat must act now (play a card, bid, choose), while the game is
    /// being played: the idle timeout counts only then.
    /// </summary>
    public virtual bool MustAct(CowBoy localSeat) => localSeat._isCurrentPlayingCard;

    // ----- screen, bots -----

    /// <summary>What a seat's count text shows instead of the number of cards the seat holds; null shows the count.</summary>
    public virtual string? SeatCountText(CowBoy seat) => null;

    /// <summary>Adds the family's own screen parts (panels, captions) to the table scene as it is built.</summary>
    public virtual void BuildScreen(TableScreen screen) { }

    /// <summary>How a bot plays this family; none: bots at such a table only take their seat.</summary>
    public virtual IBotStrategy? CreateBotStrategy() => null;

    /// <summary>The family's part of the table digest beyond the rules' own (nothing by default: the game's digest holds the shared state).</summary>
    public virtual void WriteDigest(global::Bhabhi.Rules.DigestWriter digest) { }
}

/// <summary>Registers a <see cref="TableFamily"/> under a key and the name players see.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class TableFamilyAttribute(string key, string displayName) : Attribute
{
    public string Key { get; } = key;
    public string DisplayName { get; } = displayName;
}
