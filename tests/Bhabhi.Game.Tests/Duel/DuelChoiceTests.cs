/*
 * Checks the arithmetic that splits four seats into two duels and alternates the choice of
 * statistic inside each pair. Duel d holds seats d and d + 2, and the bout's parity picks between
 * them, so duel 1 in bout 1 gives seat 3.
 */
using Bhabhi.Game.Rules.Duel;

namespace Bhabhi.Game.Tests.Duel;

public class DuelChoiceTests
{
    public static TheoryData<int, int, int> Choosers => new()
    {
        // duel, bout, chooser: the choice alternates, the lower seat first
        { 0, 0, 0 }, { 0, 1, 2 }, { 0, 2, 0 }, { 0, 11, 2 }, { 0, 12, 0 },
        { 1, 0, 1 }, { 1, 1, 3 }, { 1, 12, 1 },
    };

    [Theory]
    [MemberData(nameof(Choosers))]
    public void The_choice_alternates_between_the_pair(int duel, int bout, int chooser) =>
        Assert.Equal(chooser, DuelChoice.ChooserOf(duel, bout));

    [Fact]
    public void Over_thirteen_bouts_each_side_chooses_six_or_seven_times()
    {
        // Bouts 0 to 12 hold seven even numbers and six odd ones, so the lower seat gets the extra
        // choice.
        var counts = Enumerable.Range(0, 13).GroupBy(b => DuelChoice.ChooserOf(0, b)).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(7, counts[0]);
        Assert.Equal(6, counts[2]);
    }

    /// <summary>
    /// Seats -1 and 4 lie just past either end of the range and must give -1 from all three
    /// lookups.
    /// </summary>
    public static TheoryData<int, int, int, int> Pairs => new()
    {
        // seat, duel, opponent, side
        { 0, 0, 2, 0 }, { 1, 1, 3, 0 }, { 2, 0, 0, 1 }, { 3, 1, 1, 1 },
        { -1, -1, -1, -1 }, { 4, -1, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_seat_faces_the_seat_across_the_table(int seat, int duel, int opponent, int side)
    {
        Assert.Equal(duel, DuelPairing.DuelOf(seat));
        Assert.Equal(opponent, DuelPairing.OpponentOf(seat));
        Assert.Equal(side, DuelPairing.SideOf(seat));
    }
}
