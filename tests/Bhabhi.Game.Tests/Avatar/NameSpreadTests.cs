using Bhabhi.Game.Avatar;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>Names of avatars standing together are set side by side instead of printed over each other.</summary>
public class NameSpreadTests
{
    private const float Gap = 6;

    public static TheoryData<(float, float)[], float[]> Cases => new()
    {
        { [(0, 40), (100, 40), (200, 40)], [0, 100, 200] },        // apart: every name over its avatar
        { [(100, 40), (110, 40)], [82, 128] },                      // two touching: side by side around their middle
        { [(110, 40), (100, 40)], [128, 82] },                      // whatever their order in the room
        { [(100, 40), (100, 40), (100, 40)], [54, 100, 146] },      // three on one spot, kept in room order
        { [(0, 40), (30, 40), (300, 40)], [-8, 38, 300] },          // a group leaves a name far off alone
        { [(0, 40), (40, 40), (85, 40)], [-4.33f, 41.67f, 87.67f] }, // pushing one apart can reach the next: all three join
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Names_keep_their_places_unless_they_would_overlap(IReadOnlyList<(float, float)> names, float[] centres)
    {
        var placed = NameSpread.Centres(names, Gap);
        Assert.Equal(centres, placed.Select(x => MathF.Round(x, 2)));
        var sorted = names.Select((n, i) => (left: placed[i] - n.Item2 / 2, right: placed[i] + n.Item2 / 2)).OrderBy(r => r.left).ToList();
        for (int i = 1; i < sorted.Count; i++) Assert.True(sorted[i].left >= sorted[i - 1].right + Gap - 0.01f, "no two names overlap");
    }
}
