namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// Which hand cards may go on the card on the table. A card matches by colour or by number, and a
/// wild card goes on anything. After a wild card the table card only names the colour to follow:
/// its number is the colour button's card, which nobody sees played, so only the colour counts.
/// </summary>
public static class Matching
{
    /// <param name="colourOnly">a wild card lies on the table: the number does not count</param>
    public static bool IsPlayable(ColourCard card, ColourCard onTable, bool colourOnly)
    {
        if (card.IsWild) return true;
        if (card.Colour == onTable.Colour) return true;
        return !colourOnly && card.Number == onTable.Number;
    }

    /// <summary>
    /// The draw check's count: one for every colour match and one for every number match (none for
    /// the number after a wild card). Wild cards count nothing, so a hand whose only play is a wild
    /// card may still draw.
    /// </summary>
    public static int MatchCount(IEnumerable<ColourCard> hand, ColourCard onTable, bool colourOnly)
    {
        int count = 0;
        foreach (var card in hand)
        {
            if (card.Colour == onTable.Colour) count++;
            if (!colourOnly && card.Number == onTable.Number) count++;
        }
        return count;
    }
}
