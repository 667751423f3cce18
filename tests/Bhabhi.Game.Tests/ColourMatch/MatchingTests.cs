using Bhabhi.Game.Rules.ColourMatch;
using static Bhabhi.Game.Tests.ColourMatch.ColourMatchCards;

namespace Bhabhi.Game.Tests.ColourMatch;

public class MatchingTests
{
    // Card 5 is the 6 of colour 0; 18 the 6 of colour 1; 9 the 10 of colour 0; 13 the Ace of colour 1.
    [Theory]
    [InlineData(7, 5, false, true)]    // same colour
    [InlineData(18, 5, false, true)]   // same number, other colour
    [InlineData(5, 5, false, true)]    // colour and number both
    [InlineData(20, 5, false, false)]  // neither
    [InlineData(52, 5, false, true)]   // a wild goes on anything
    [InlineData(53, 20, true, true)]
    [InlineData(7, 0, true, true)]     // after a wild naming colour 0: colour 0 fits
    [InlineData(13, 0, true, false)]   // ... the colour button's number does not
    [InlineData(13, 0, false, true)]   // the same Ace put down as a card does match by number
    public void A_card_fits_by_colour_or_number_and_a_wild_fits_anything(int card, int onTable, bool afterWild, bool fits) =>
        Assert.Equal(fits, Matching.IsPlayable(C(card), C(onTable), afterWild));

    [Theory]
    [InlineData(new[] { 5 }, 5, false, 2)]            // one card matching by colour and number
    [InlineData(new[] { 20, 30 }, 5, false, 0)]
    [InlineData(new[] { 52, 53, 20 }, 5, false, 0)]   // only wilds would fit: still nothing counted, so it draws
    [InlineData(new[] { 18, 7 }, 5, false, 2)]
    [InlineData(new[] { 18 }, 5, true, 0)]            // after a wild: a number match counts nothing
    [InlineData(new[] { 18, 1 }, 0, true, 1)]
    public void The_draw_check_counts_colour_and_number_matches(int[] hand, int onTable, bool afterWild, int count) =>
        Assert.Equal(count, Matching.MatchCount(Cs(hand), C(onTable), afterWild));

    [Theory]
    [InlineData(9, CardEffect.Reverse)]
    [InlineData(48, CardEffect.Reverse)]
    [InlineData(10, CardEffect.Skip)]
    [InlineData(11, CardEffect.DrawTwo)]
    [InlineData(12, CardEffect.SwapHands)]
    [InlineData(0, CardEffect.Number)]   // Aces are plain
    [InlineData(8, CardEffect.Number)]
    [InlineData(52, CardEffect.Wild)]
    [InlineData(53, CardEffect.WildDrawFour)]
    public void The_action_cards_are_the_10s_Jacks_Queens_Kings_and_the_wilds(int id, CardEffect effect) =>
        Assert.Equal(effect, C(id).Effect);
}
