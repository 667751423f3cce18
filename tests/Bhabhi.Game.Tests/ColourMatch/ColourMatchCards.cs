using Bhabhi.Game.Rules.ColourMatch;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>Cards as the catalogue lays them out: colour = block of 13, number Ace 14 then 2..King; 52 and 53 wild.</summary>
internal static class ColourMatchCards
{
    public static ColourCard C(int id) => id >= 52
        ? new ColourCard(id, 6, id == 52 ? 0 : 1)
        : new ColourCard(id, id / 13, id % 13 == 0 ? 14 : id % 13 + 1);

    public static List<ColourCard> Cs(params int[] ids) => ids.Select(C).ToList();

    /// <summary>The id of a card by colour (0..3) and number (2..14).</summary>
    public static int Id(int colour, int number) => colour * 13 + (number == 14 ? 0 : number - 1);
}
