namespace Bhabhi.Game.Avatar;

/// <summary>
/// Rows for name plates that would overlap: avatars standing together have their names stacked
/// one above the other instead of printed over each other. Plates are taken from left to right;
/// each goes into the lowest row where it overlaps no plate already there.
/// </summary>
public static class PlateStack
{
    /// <summary>The row (0: the plate's own place, 1: one above, ...) of each plate, given as its left and right edges on the screen.</summary>
    public static int[] Rows(IReadOnlyList<(float Left, float Right)> plates)
    {
        var rows = new int[plates.Count];
        var rightEdges = new List<float>(); // per row, the right edge of the last plate put there
        foreach (int i in Enumerable.Range(0, plates.Count).OrderBy(i => plates[i].Left).ThenBy(i => i))
        {
            int row = rightEdges.FindIndex(edge => edge <= plates[i].Left);
            if (row < 0)
            {
                row = rightEdges.Count;
                rightEdges.Add(0);
            }
            rightEdges[row] = plates[i].Right;
            rows[i] = row;
        }
        return rows;
    }
}
