using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Children in cells of one size, left to right, wrapping into the next row. The column count is
/// <see cref="ConstraintColumnCount"/>, or (0) as many cells as fit the width.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows (at least one).</summary>
    public int ConstraintColumnCount { get; set; }

    /// <summary>The columns used for a layout of this width.</summary>
    public int Columns(float width)
    {
        if (ConstraintColumnCount > 0) return ConstraintColumnCount;
        float inner = width - Padding.Horizontal;
        return Math.Max(1, (int)Math.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X) + 1e-4f));
    }

    internal override Vector2 PreferredSize(Vector2 size)
    {
        int count = LayoutChildren().Count;
        int columns = Columns(size.X);
        int rows = (count + columns - 1) / columns;
        int shownColumns = Math.Min(columns, Math.Max(count, 1));
        return new Vector2(
            Padding.Horizontal + BlockLength(shownColumns, CellSize.X, Spacing.X),
            Padding.Vertical + BlockLength(rows, CellSize.Y, Spacing.Y));
    }

    internal override void Arrange(Vector2 size)
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        int columns = Columns(size.X);
        int rows = (children.Count + columns - 1) / columns;
        float blockW = BlockLength(Math.Min(columns, children.Count), CellSize.X, Spacing.X);
        float blockH = BlockLength(rows, CellSize.Y, Spacing.Y);
        var (shareX, shareY) = AlignmentShare();
        float left = Padding.Left + (size.X - Padding.Horizontal - blockW) * shareX;
        float top = Padding.Top + (size.Y - Padding.Vertical - blockH) * shareY;
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            PlaceChild(children[i],
                left + column * (CellSize.X + Spacing.X),
                top + row * (CellSize.Y + Spacing.Y),
                CellSize.X, CellSize.Y);
        }
    }

    private static float BlockLength(int cells, float cell, float spacing) =>
        cells <= 0 ? 0 : cells * cell + (cells - 1) * spacing;
}
