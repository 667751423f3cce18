/*
 * Checks how two values of the chosen statistic become a bout's result, and how that result
 * becomes the text shown. The larger value wins, equality is a draw, and DEFAULT gives Undecided
 * even when the values differ. The result of Compare is handed on to Caption, so each row of the
 * table pins both steps.
 */
using Bhabhi.Game.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Tests.Duel;

public class DuelComparisonTests
{
    /// <summary>
    /// The last row rests on float precision: 16777217 is 2^24 + 1, which a float cannot hold, so
    /// the literal rounds to 16777216 and both values are equal before Compare sees them.
    /// </summary>
    public static TheoryData<string, STATGAMEMODES, float, float, BoutResult, string> Cases => new()
    {
        // name, statistic, first value, second value, result, outcome text (first is "Ann", second "Bo")
        { "height 180 over 175: the first wins", STATGAMEMODES.HEIGHT, 180, 175, BoutResult.FirstWins, " HEIGHT Winner Is Ann" },
        { "height 175 under 180: the second wins", STATGAMEMODES.HEIGHT, 175, 180, BoutResult.SecondWins, " HEIGHT Winner Is Bo" },
        { "weight 71.5 over 71.4", STATGAMEMODES.WEIGHT, 71.5f, 71.4f, BoutResult.FirstWins, " WEIGHT Winner Is Ann" },
        { "equal weights: a draw", STATGAMEMODES.WEIGHT, 64.2f, 64.2f, BoutResult.Draw, "SAMECARDS" },
        { "equal heights: a draw", STATGAMEMODES.HEIGHT, 190, 190, BoutResult.Draw, "SAMECARDS" },
        { "DEFAULT decides nothing", STATGAMEMODES.DEFAULT, 200, 150, BoutResult.Undecided, "  " },
        { "values equal as floats are a draw", STATGAMEMODES.HEIGHT, 16777217f, 16777216f, BoutResult.Draw, "SAMECARDS" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bout_has_exactly_one_outcome(string name, STATGAMEMODES stat, float first, float second, BoutResult expected, string caption)
    {
        var result = DuelComparison.Compare(stat, first, second);
        // Assert.True is used here because its message can carry the row's name.
        Assert.True(expected == result, $"{name}: expected {expected}, got {result}");
        Assert.Equal(caption, DuelComparison.Caption(stat, result, "Ann", "Bo"));
    }

    /// <summary>
    /// The height is passed first and the weight second; DEFAULT must give 0 and neither of them.
    /// </summary>
    [Theory]
    [InlineData(STATGAMEMODES.HEIGHT, 180f)]
    [InlineData(STATGAMEMODES.WEIGHT, 72.5f)]
    [InlineData(STATGAMEMODES.DEFAULT, 0f)]
    public void The_chosen_statistic_picks_the_value(STATGAMEMODES stat, float expected) =>
        Assert.Equal(expected, DuelComparison.ValueOf(stat, 180f, 72.5f));
}
