/*
 * Checks where rectangles land on screen when the window size changes and when a column, grid or
 * row arranges its children. The trees are built through UiFixture.Build, and the expected values
 * are screen units counted from the top left corner with y pointing down. The column, grid and row
 * tests run the layout before they read ScreenRect, by a device step or by Canvas.LayoutNow.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.UI;

public class LayoutTests
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The scale is sqrt(width / 1280 * height / 720), so 2560x1440 gives sqrt(2 * 2) = 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1.2247449f)] // wider only: the geometric mean of 1.5 and 1
    public void The_canvas_scales_rectangles_and_text_with_the_window(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        // Anchor (0, 1) is the top left corner and offsets count y upwards, so (20, -10) lands 20
        // right and 10 down; at scale 2 that is (40, 20).
        var button = ui.Build(() => Ui.Button(ui.Canvas, "Ok", "OK").At(new Vector2(0, 1), new Vector2(200, 50), new Vector2(20, -10)));

        var r = button.Rect().ScreenRect;
        Assert.Equal(20 * scale, r.X, 3);
        Assert.Equal(10 * scale, r.Y, 3);
        Assert.Equal(200 * scale, r.Width, 3);
        Assert.Equal(50 * scale, r.Height, 3);
        var label = ui.Draw().OfType<DrawText>().Single(t => t.Text == "OK");
        Assert.Equal(UiTheme.ButtonTextSize * scale, label.Size, 3);
    }

    [Fact]
    public void A_vertical_layout_stacks_children_with_padding_and_spacing_and_fills_the_width()
    {
        using var ui = new UiFixture();
        var rows = ui.Build(() =>
        {
            var box = Ui.Object(ui.Canvas, "Box").Place(Middle, new Vector2(400, 300)); // (440, 210) .. (840, 510)
            var column = Ui.Column(box, "Column", spacing: 5, padding: 10);
            // The zero width is replaced by the column's inner width, 400 - 2 * 10 = 380.
            var a = Ui.Object(column, "A").SetSize(0, 40);
            var b = Ui.Object(column, "B");
            b.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;
            var skipped = Ui.Object(column, "Skipped").SetSize(10, 10);
            skipped.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
            // Counting this hidden child would push C down by more than 500.
            var hidden = Ui.Object(column, "Hidden").SetSize(0, 500);
            hidden.SceneObject.SetActive(false);
            var c = Ui.Object(column, "C").SetSize(0, 40);
            return new[] { a, b, c };
        });
        ui.Device.Step();

        // Tops follow from height plus spacing: 210 + 10 = 220, then 220 + 40 + 5 = 265, then 265
        // + 60 + 5 = 330.
        Assert.Equal(new RectF(450, 220, 380, 40), rows[0].ScreenRect);
        Assert.Equal(new RectF(450, 265, 380, 60), rows[1].ScreenRect);
        Assert.Equal(new RectF(450, 330, 380, 40), rows[2].ScreenRect);
    }

    [Fact]
    public void A_grid_fits_as_many_columns_as_the_width_allows_and_wraps_the_rest()
    {
        using var ui = new UiFixture();
        var (grid, cells) = ui.Build(() =>
        {
            var box = Ui.Object(ui.Canvas, "Box").Place(new Vector2(0, 1), new Vector2(350, 400));
            var g = Ui.Grid(box, "Grid", new Vector2(100, 50), new Vector2(10, 10));
            var list = Enumerable.Range(0, 5).Select(i => Ui.Object(g, $"Cell{i}")).ToArray();
            return (g, list);
        });
        ui.Canvas.LayoutNow();

        // Three columns need 3 * 100 + 2 * 10 = 320 of the 350 units; a fourth would need 430.
        Assert.Equal(3, grid.Columns(350));
        Assert.Equal(new RectF(0, 0, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new RectF(220, 0, 100, 50), cells[2].ScreenRect);
        Assert.Equal(new RectF(0, 60, 100, 50), cells[3].ScreenRect);
        Assert.Equal(new RectF(110, 60, 100, 50), cells[4].ScreenRect);
    }

    [Fact]
    public void A_horizontal_row_that_controls_width_shares_the_spare_length()
    {
        using var ui = new UiFixture();
        var buttons = ui.Build(() =>
        {
            var bar = Ui.Object(ui.Canvas, "Bar").Place(new Vector2(0, 1), new Vector2(320, 60));
            var row = Ui.Row(bar, "Row", spacing: 10);
            // The row has 320 - 10 = 310 units for two buttons that ask for 50 each; the spare 210
            // is split evenly, giving 50 + 105 = 155.
            row.ControlChildWidth = true;
            return new[] { Ui.Button(row, "A", "A").Sized(50, 0), Ui.Button(row, "B", "B").Sized(50, 0) };
        });
        ui.Canvas.LayoutNow();

        Assert.Equal(new RectF(0, 0, 155, 60), buttons[0].Rect().ScreenRect);
        Assert.Equal(new RectF(165, 0, 155, 60), buttons[1].Rect().ScreenRect);
    }
}
