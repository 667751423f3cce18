using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// Keeps the whole hand in its area: the grid's cards are as large as they may be while every
/// shown card fits, wrapping into more rows as the hand grows (taken cards add buttons).
/// </summary>
public sealed class HandFitter : Component
{
    public GridLayout? Grid;

    /// <summary>The largest card, in canvas units; cards never grow past it.</summary>
    public Vector2 MaxCard = new(84, 118);

    public float Spacing = 6;

    // Before the other frame steps read the hand's places, and again after they changed the hand.
    protected override void OnFrame() => Fit();

    protected override void OnLateFrame() => Fit();

    public void Fit()
    {
        if (Grid is null) return;
        int shown = Grid.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        var area = Grid.Rect().Size;
        var (cell, columns) = CellFor(shown, area, MaxCard, Spacing);
        Grid.CellSize = cell;
        Grid.ConstraintColumnCount = columns;
        Grid.Spacing = new Vector2(Spacing, Spacing);
    }

    /// <summary>
    /// The largest card size (same shape as <paramref name="max"/>) at which <paramref name="count"/>
    /// cards fit the area, and the columns of that layout (fewest rows at that size).
    /// </summary>
    public static (Vector2 cell, int columns) CellFor(int count, Vector2 area, Vector2 max, float spacing)
    {
        if (count <= 0 || area.X <= 0 || area.Y <= 0) return (max, Math.Max(count, 1));
        float aspect = max.Y / max.X;
        float best = -1;
        int bestColumns = count;
        for (int rows = 1; rows <= count; rows++)
        {
            int columns = (count + rows - 1) / rows;
            float byWidth = (area.X - spacing * (columns - 1)) / columns;
            float byHeight = (area.Y - spacing * (rows - 1)) / rows / aspect;
            float width = Math.Min(Math.Min(byWidth, byHeight), max.X);
            if (width > best + 0.5f) { best = width; bestColumns = columns; }
        }
        best = Math.Max(best, 1);
        return (new Vector2(MathF.Floor(best), MathF.Floor(best * aspect)), bestColumns);
    }
}
