using Bhabhi.Game.Rules.ColourMatch;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>
/// Cards as the catalogue lays them out: colour = block of 13 (0 red hearts, 1 green clubs, 2 blue
/// diamonds, 3 black spades), number Ace 14 then 2..King; 52 the colour change, 53 the wild draw four.
/// </summary>
internal static class ColourMatchCards
{
    public static ColourCard C(int id) => ColourCard.Of(id);

    public static List<ColourCard> Cs(params int[] ids) => ids.Select(C).ToList();

    /// <summary>The id of a card by colour (0..3) and number (2..14).</summary>
    public static int Id(int colour, int number) => colour * 13 + (number == 14 ? 0 : number - 1);

    /// <summary>The id of a card written as players write it: "10h", "Qc", "Ad", "7s"; "W" and "W4" are the wild cards.</summary>
    public static int Id(string name) => name switch
    {
        "W" => 52,
        "W4" => 53,
        _ => Id("hcds".IndexOf(name[^1]), name[..^1] switch { "A" => 14, "J" => 11, "Q" => 12, "K" => 13, var n => int.Parse(n) }),
    };

    public static int[] Ids(params string[] names) => names.Select(Id).ToArray();
}
