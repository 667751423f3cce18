/*
 * Checks how the duel bot picks between height and weight by each value's standing, the share of
 * the spread that it beats. Choose is tested against two fixed spreads, and Standing on its own at
 * the edges and for an empty spread.
 */
using Bhabhi.Game.Bots;
using Cardgame;

namespace Bhabhi.Game.Tests.Bots;

public class DuelBotStrategyTests
{
    // Heights spread evenly 150..200; weights crowded near 70 with one outlier, so a plain
    // distance from the mean would misjudge them.
    private static readonly StatSpread Heights = new(Enumerable.Range(0, 51).Select(i => 150f + i));
    /// <summary>
    /// Fifty weights run from 60 to 79.6 in steps of 0.4, and 140 lifts their mean to about 71.2. A
    /// weight of 71 is thus below the mean, yet beats 28 of 51 (0.55), more than a height of 176
    /// with 26.5 of 51 (0.52).
    /// </summary>
    private static readonly StatSpread Weights = new(Enumerable.Range(0, 50).Select(i => 60f + i * 0.4f).Append(140f));

    public static TheoryData<string, float, float, STATGAMEMODES> Cases => new()
    {
        // name, height, weight, choice
        { "tall and light: height", 198, 61, STATGAMEMODES.HEIGHT },
        { "short and heavy: weight", 152, 79, STATGAMEMODES.WEIGHT },
        { "the outlier does not make a middling weight look weak", 176, 71, STATGAMEMODES.WEIGHT },
        { "equal standing goes to height", 175, 70, STATGAMEMODES.HEIGHT },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_where_the_card_stands_highest(string name, float height, float weight, STATGAMEMODES expected)
    {
        var chosen = DuelBotStrategy.Choose(height, weight, Heights, Weights);
        Assert.True(expected == chosen, $"{name}: expected {expected}, chose {chosen} (height {Heights.Standing(height):0.00}, weight {Weights.Standing(weight):0.00})");
    }

    /// <summary>
    /// At 200 the value beats 50 cards and ties with one: 50.5 / 51.
    /// </summary>
    [Theory]
    [InlineData(149f, 0.0)]
    [InlineData(150f, 0.5 / 51)]
    [InlineData(200f, 1 - 0.5 / 51)]
    [InlineData(201f, 1.0)]
    public void A_standing_is_the_share_of_cards_beaten_with_ties_counting_half(float height, double expected) =>
        Assert.Equal(expected, Heights.Standing(height), 9);

    [Fact]
    public void An_empty_spread_stands_every_value_in_the_middle() =>
        Assert.Equal(0.5, new StatSpread([]).Standing(170));
}
