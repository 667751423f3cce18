namespace Bhabhi.Game.Avatar;

/// <summary>
/// Where the names of the avatars go when avatars stand together: each name is centred over its
/// avatar unless that would print it over another name; then the names that touch are set side by
/// side with a small gap, as a group centred where their avatars are on average. The names stay on
/// one line (stacking them ran into the top bar's texts) and in the avatars' order.
/// </summary>
public static class NameSpread
{
    /// <summary>The centre of each name, given the centre it wants (its avatar's) and its width.</summary>
    public static float[] Centres(IReadOnlyList<(float Centre, float Width)> names, float gap)
    {
        var order = Enumerable.Range(0, names.Count).OrderBy(i => names[i].Centre).ThenBy(i => i).ToList();
        var groups = new List<List<int>>();
        var placed = new float[names.Count];
        foreach (int i in order)
        {
            groups.Add([i]);
            Lay(groups[^1], names, gap, placed);
            // A group that now runs into the one before it joins it, and the two are laid out again.
            while (groups.Count > 1 && Left(groups[^1], names, placed) < Right(groups[^2], names, placed) + gap)
            {
                groups[^2].AddRange(groups[^1]);
                groups.RemoveAt(groups.Count - 1);
                Lay(groups[^1], names, gap, placed);
            }
        }
        return placed;
    }

    /// <summary>Side by side in the given order, the group's middle at the mean of the centres its names want.</summary>
    private static void Lay(List<int> group, IReadOnlyList<(float Centre, float Width)> names, float gap, float[] placed)
    {
        float total = group.Sum(i => names[i].Width) + gap * (group.Count - 1);
        float middle = group.Average(i => names[i].Centre);
        float x = middle - total / 2;
        foreach (int i in group)
        {
            placed[i] = x + names[i].Width / 2;
            x += names[i].Width + gap;
        }
    }

    private static float Left(List<int> group, IReadOnlyList<(float Centre, float Width)> names, float[] placed) =>
        placed[group[0]] - names[group[0]].Width / 2;

    private static float Right(List<int> group, IReadOnlyList<(float Centre, float Width)> names, float[] placed) =>
        placed[group[^1]] + names[group[^1]].Width / 2;
}
