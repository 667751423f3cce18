namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// The score sheet of a match: row key k (1..5, the game's number counted from 1) to the scores of
/// that game, one per column in the room's player order. Rows iterate in key order whatever order
/// they were written in, and writing a row again replaces it (a repeated close cannot add a game).
/// </summary>
public sealed class ScoreSheet
{
    public const int Columns = 4;
    public const int FirstRow = 1;
    public const int LastRow = 5;

    public ScoreSheet(SortedDictionary<int, List<float>>? rows = null) => Rows = rows ?? new();

    public SortedDictionary<int, List<float>> Rows { get; }

    public int Count => Rows.Count;

    public void SetRow(int key, IReadOnlyList<float> scores) => Rows[key] = scores.ToList();

    public void Clear() => Rows.Clear();

    public static bool IsShownRow(int key) => key is >= FirstRow and <= LastRow;

    /// <summary>The column totals over the rows 1..5 (other keys are not on the sheet).</summary>
    public float[] Totals()
    {
        var totals = new float[Columns];
        for (int i = 0; i < Columns; i++)
        {
            int column = i;
            totals[i] = CallBreakScore.SumOfTenths(Rows
                .Where(r => IsShownRow(r.Key) && column < r.Value.Count)
                .Select(r => r.Value[column]));
        }
        return totals;
    }
}
