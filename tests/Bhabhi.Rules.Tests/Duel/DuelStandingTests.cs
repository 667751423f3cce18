using Bhabhi.Rules.Duel;

namespace Bhabhi.Rules.Tests.Duel;

/// <summary>
/// A card's standing in a statistic, which decides the statistic chosen for a bot and for a late
/// chooser: the share of the dealt cards it beats, ties counting half, so a skewed spread does not
/// fool it the way a distance from the mean would.
/// </summary>
public sealed class DuelStandingTests
{
    // Heights spread evenly 150..200; weights crowded near 70 with one outlier.
    private static readonly float[] Heights = Enumerable.Range(0, 51).Select(i => 150f + i).ToArray();
    private static readonly float[] Weights = Enumerable.Range(0, 50).Select(i => 60f + i * 0.4f).Append(140f).Order().ToArray();

    [Theory]
    [InlineData(149f, 0.0)]
    [InlineData(150f, 0.5 / 51)]
    [InlineData(200f, 1 - 0.5 / 51)]
    [InlineData(201f, 1.0)]
    public void A_standing_is_the_share_of_values_beaten_with_ties_counting_half(float height, double expected) =>
        Assert.Equal(expected, DuelRules.Standing(height, Heights), 9);

    [Fact]
    public void An_empty_spread_stands_every_value_in_the_middle() => Assert.Equal(0.5, DuelRules.Standing(170, []));

    [Fact]
    public void One_outlier_does_not_make_a_middling_weight_look_weak() =>
        // 71 kg beats 28 of the 51 weights; 176 cm beats 26 of the 51 heights and ties one.
        Assert.True(DuelRules.Standing(71, Weights) > DuelRules.Standing(176, Heights));
}
