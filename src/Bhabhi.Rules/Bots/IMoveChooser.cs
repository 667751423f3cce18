using Bhabhi.Rules.Bhabhi;
using Bhabhi.Rules.CallBreak;
using Bhabhi.Rules.ColourMatch;
using Bhabhi.Rules.Duel;

namespace Bhabhi.Rules.Bots;

/// <summary>
/// How a bot decides at one card family's table: the move a seat makes now. It reads only what
/// the seat's own device knows (its own hand and what is public), so asking with the seat's view
/// or with the referee's gives the same move; the room server plays a dropped player's seat this
/// way, and the game's bots decide with it before they click the control. A chooser holds no
/// state: one object serves every table.
/// </summary>
public interface IMoveChooser
{
    /// <summary>
    /// The move <paramref name="seat"/> makes now, as <paramref name="game"/> (a view that sees the
    /// seat's hand) shows the table; null when the seat has nothing to do (not its turn, the game
    /// not under way, or cards of its own hand still to be shown to this view).
    /// <paramref name="random"/> breaks ties, so four bots do not play in lock-step.
    /// </summary>
    Move? Choose(TableGame game, int seat, Random random);
}

/// <summary>The chooser of each family.</summary>
public static class MoveChoosers
{
    private static readonly BhabhiChooser Bhabhi = new();
    private static readonly CallBreakChooser CallBreak = new();
    private static readonly ColourMatchChooser ColourMatch = new();
    private static readonly DuelChooser Duel = new();

    /// <summary>The chooser for the family named by its room key; null for a key no family has.</summary>
    public static IMoveChooser? For(string? family) => family switch
    {
        BhabhiGame.Key => Bhabhi,
        CallBreakGame.Key => CallBreak,
        ColourMatchGame.Key => ColourMatch,
        DuelGame.Key => Duel,
        _ => null,
    };

    /// <summary>Whether the view can decide for the seat now: it sees the seat's hand, and every card of it.</summary>
    internal static bool CanDecide(TableGame game, int seat) =>
        Seats.IsSeat(seat) && game.Phase == TablePhase.Playing && game.Sees(seat) && game.Hands[seat].FullyKnown;

    /// <summary>The game as the family the chooser plays; a view of another family is the caller's mistake.</summary>
    internal static T As<T>(TableGame game) where T : TableGame =>
        game as T ?? throw new ArgumentException($"A {typeof(T).Name} chooser was asked about a {game.Family} table.", nameof(game));

    /// <summary>The distinct cards among the play moves.</summary>
    internal static List<int> PlayableCards(IEnumerable<Move> legal) =>
        legal.Where(m => m.Kind == MoveKind.Play).Select(m => m.Card).Distinct().ToList();
}
