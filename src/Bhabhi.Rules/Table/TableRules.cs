using Bhabhi.Rules.Bhabhi;
using Bhabhi.Rules.CallBreak;
using Bhabhi.Rules.ColourMatch;
using Bhabhi.Rules.Duel;

namespace Bhabhi.Rules;

/// <summary>
/// The card families and their games. A room names its family by key in its "Game" property (and a
/// house rule in "Rule"); every viewer makes its game for that room here.
/// </summary>
public static class TableRules
{
    /// <summary>The room property that names the room's family; set when the room is created, never changed.</summary>
    public const string GameKey = "Game";

    /// <summary>The room property that names a house rule.</summary>
    public const string RuleKey = ClassicRule.RoomPropertyKey;

    /// <summary>The families, in the order a chooser offers them, with the names players see.</summary>
    public static IReadOnlyList<(string Key, string Name)> Families { get; } =
        [(BhabhiGame.Key, "Bhabhi"), (CallBreakGame.Key, "CallBreak"), (ColourMatchGame.Key, "Colour Match"), (DuelGame.Key, "Duel")];

    public static bool IsFamily(string? key) => Families.Any(f => f.Key == key);

    public static bool IsRule(string? family, string? rule) => rule is null || (family == BhabhiGame.Key && rule == ClassicRule.Classic);

    /// <summary>A new match of <paramref name="family"/> as <paramref name="viewer"/> sees it; null for a key no family has.</summary>
    public static TableGame? Create(string? family, string? rule, int viewer) => family switch
    {
        BhabhiGame.Key => new BhabhiGame(viewer, rule == ClassicRule.Classic),
        CallBreakGame.Key => new CallBreakGame(viewer),
        ColourMatchGame.Key => new ColourMatchGame(viewer),
        DuelGame.Key => new DuelGame(viewer),
        _ => null,
    };
}
