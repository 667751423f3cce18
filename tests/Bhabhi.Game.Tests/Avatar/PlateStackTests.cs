using Bhabhi.Game.Avatar;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>Names of avatars standing together are stacked instead of printed over each other.</summary>
public class PlateStackTests
{
    public static TheoryData<(float, float)[], int[]> Cases => new()
    {
        { [(0, 50), (100, 150), (200, 260)], [0, 0, 0] },   // apart: every name in its place
        { [(0, 60), (40, 100)], [0, 1] },                     // two overlap: the right one goes up
        { [(40, 100), (0, 60)], [1, 0] },                     // whatever their order on the table
        { [(0, 60), (10, 70), (20, 80), (30, 90)], [0, 1, 2, 3] }, // four on one spot
        { [(0, 60), (50, 110), (100, 160)], [0, 1, 0] },      // a row is reused as soon as it is free
        { [(0, 60), (60, 120)], [0, 0] },                     // touching is not overlapping
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlapping_names_take_the_lowest_free_row(IReadOnlyList<(float, float)> plates, int[] rows) =>
        Assert.Equal(rows, PlateStack.Rows(plates));
}
