using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// Keeps the whole hand in its area: the grid's cards are as large as they may be while every
/// shown card fits, wrapping into more rows as the hand grows (taken cards add buttons). Once that
/// would make the faces smaller than <see cref="MinLegibleWidth"/>, the cards overlap instead, as
/// a hand is held: each keeps a legible size and shows at least its left strip with the corner index.
/// </summary>
public sealed class HandFitter : Component
{
    public GridLayout? Grid;

    /// <summary>The largest card, in canvas units; cards never grow past it.</summary>
    public Vector2 MaxCard = new(84, 118);

    public float Spacing = 6;

    /// <summary>Narrower faces than this garble; the hand overlaps instead.</summary>
    public float MinLegibleWidth = 70;

    /// <summary>The least of each overlapped card that stays in view (its corner index and a tap target).</summary>
    public float MinStrip = 24;

    // Before the other frame steps read the hand's places, and again after they changed the hand.
    protected override void OnFrame() => Fit();

    protected override void OnLateFrame() => Fit();

    public void Fit()
    {
        if (Grid is null) return;
        int shown = Grid.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        var area = Grid.Rect().Size;
        bool overlap = Cardgame.GameManager.instance is not { IsDestroyed: false } table || table.Family.HandMayOverlap;
        var (cell, columns, spacingX) = overlap
            ? LayoutFor(shown, area, MaxCard, Spacing, MinLegibleWidth, MinStrip)
            : (CellFor(shown, area, MaxCard, Spacing) is var (c, n) ? (c, n, Spacing) : default);
        Grid.CellSize = cell;
        Grid.ConstraintColumnCount = columns;
        Grid.Spacing = new Vector2(spacingX, Spacing);
    }

    /// <summary>
    /// The hand's layout: <see cref="CellFor"/> while its cards are at least <paramref name="minLegible"/>
    /// wide, otherwise overlapped cards (a negative horizontal spacing) as large as the rows allow,
    /// in the fewest rows that leave every card a strip of at least <paramref name="minStrip"/>.
    /// </summary>
    public static (Vector2 cell, int columns, float spacingX) LayoutFor(int count, Vector2 area, Vector2 max, float spacing,
        float minLegible, float minStrip)
    {
        var (cell, columns) = CellFor(count, area, max, spacing);
        if (cell.X >= Math.Min(minLegible, max.X) || count <= 1 || area.X <= 0 || area.Y <= 0) return (cell, columns, spacing);

        float aspect = max.Y / max.X;
        (Vector2 cell, int columns, float spacingX)? fallback = null;
        for (int rows = 1; rows <= count; rows++)
        {
            float width = MathF.Floor(Math.Min(max.X, (area.Y - spacing * (rows - 1)) / rows / aspect));
            if (width < 1) break;
            int cols = (count + rows - 1) / rows;
            float strip = cols > 1 ? Math.Min(width + spacing, (area.X - width) / (cols - 1)) : width + spacing;
            var layout = (new Vector2(width, MathF.Floor(width * aspect)), cols, strip - width);
            if (strip >= minStrip) return layout;
            fallback ??= layout;
            if (width < minLegible) break;
        }
        return fallback ?? (cell, columns, spacing);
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
