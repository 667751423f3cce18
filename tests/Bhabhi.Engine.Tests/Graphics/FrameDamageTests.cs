/*
 * Checks FrameDamage by comparing pairs of draw lists made from one small card-table scene. Table
 * builds the scene, a test edits a second build of it, and After feeds both to a new FrameDamage,
 * which remembers the first and reports how the second differs. The outcome is None, Whole, or a
 * set of Rects that Covers and Overlaps probe. Some tests call Compare themselves because they act
 * between the two frames.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

/// <summary>
/// The window draws only the damaged rectangles of a frame, so they must cover every pixel that
/// changed (the old and the new place of whatever moved) and little else.
/// </summary>
public class FrameDamageTests
{
    /// <summary>
    /// Shared by all tables, so two tables built separately name the same texture and differ only
    /// where a test edits them.
    /// </summary>
    private static readonly Texture2D Card = new(4, 4, "card");
    private static readonly Color White = new(1, 1, 1);

    /// <summary>
    /// Returns a new list on each call, so a test may edit its own. The order is relied on: tests
    /// reach the background, avatar, card and last text by the indices 0, 2, 4 and 5.
    /// </summary>
    private static List<DrawCommand> Table() =>
    [
        new ClearScreen(new Color(0, 0.3f, 0)),
        new FillRect(new RectF(0, 0, 1280, 150), new Color(0.2f, 0.2f, 0.4f)),
        new DrawTexture(Card, new RectF(0, 0, 4, 4), new RectF(100, 60, 30, 60), White),   // an avatar
        new DrawText("Bot 1", new Vector2(100, 40), 16, White),
        new DrawTexture(Card, new RectF(0, 0, 4, 4), new RectF(600, 300, 80, 120), White), // a card on the felt
        new DrawText("Ann 12", new Vector2(560, 500), 18, White),
    ];

    private static DrawList ListOf(List<DrawCommand> commands)
    {
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// The first Compare only sets the baseline, at 1280x720; width and height apply to the second,
    /// whose result the caller inspects.
    /// </summary>
    private static FrameDamage After(List<DrawCommand> before, List<DrawCommand> after, int width = 1280, int height = 720)
    {
        var damage = new FrameDamage();
        damage.Compare(ListOf(before), 1280, 720, ApproximateTextMeasurer.Instance);
        damage.Compare(ListOf(after), width, height, ApproximateTextMeasurer.Instance);
        return damage;
    }

    /// <summary>
    /// One single rectangle must contain all of r, shared edges included; two that cover it only
    /// between them do not count.
    /// </summary>
    private static bool Covers(FrameDamage d, RectF r) =>
        d.Rects.Any(x => x.X <= r.X && x.Y <= r.Y && x.X + x.Width >= r.X + r.Width && x.Y + x.Height >= r.Y + r.Height);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch along an edge do not overlap.
    /// </summary>
    private static bool Overlaps(FrameDamage d, RectF r) =>
        d.Rects.Any(x => x.X < r.X + r.Width && r.X < x.X + x.Width && x.Y < r.Y + r.Height && r.Y < x.Y + x.Height);

    [Fact]
    public void The_first_frame_is_whole_and_the_same_frame_again_has_no_damage()
    {
        var damage = new FrameDamage();
        damage.Compare(ListOf(Table()), 1280, 720, ApproximateTextMeasurer.Instance);
        Assert.True(damage.Whole);
        damage.Compare(ListOf(Table()), 1280, 720, ApproximateTextMeasurer.Instance);
        Assert.True(damage.None);
    }

    [Fact]
    public void A_walking_avatar_damages_its_old_and_new_place_and_nothing_on_the_felt()
    {
        var after = Table();
        after[2] = new DrawTexture(Card, new RectF(0, 0, 4, 4), new RectF(140, 60, 30, 60), White);
        var damage = After(Table(), after);
        Assert.False(damage.Whole);
        Assert.True(Covers(damage, new RectF(100, 60, 30, 60)), "the old place");
        Assert.True(Covers(damage, new RectF(140, 60, 30, 60)), "the new place");
        Assert.False(Overlaps(damage, new RectF(600, 300, 80, 120)), "the card on the felt stays");
        // The avatar ends at y = 120 and the strip at 150, which leaves the damage 30 pixels of
        // margin below.
        Assert.All(damage.Rects, r => Assert.True(r.Y + r.Height <= 150, $"{r} reaches below the strip"));
    }

    /// <summary>
    /// The last value is an area the damage must contain. Turning the 80x120 card by 90 degrees
    /// sends its far corner from (+80, +120) to (-120, +80) about (600, 300), hence x 480 to 600
    /// and y 300 to 380. The clip keeps x 600 to 640, so the card's right half, 640 to 680,
    /// disappears.
    /// </summary>
    public static TheoryData<string, Func<List<DrawCommand>, List<DrawCommand>>, RectF> Changes => new()
    {
        { "a changed text", c => { c[5] = new DrawText("Ann 11", new Vector2(560, 500), 18, White); return c; }, new RectF(560, 500, 60, 20) },
        { "a command more", c => { c.Add(new DrawCircle(new Vector2(900, 600), 10, White)); return c; }, new RectF(890, 590, 20, 20) },
        { "a command less", c => { c.RemoveAt(4); return c; }, new RectF(600, 300, 80, 120) },
        // Clockwise on screen about its top-left corner: the card now lies left of that corner.
        { "a card turned about its corner", c => { c[4] = (DrawTexture)c[4] with { RotationDegrees = 90 }; return c; }, new RectF(480, 300, 120, 80) },
        { "a clip moved over the card", c => { c.Insert(4, new PushClip(new RectF(600, 300, 40, 120))); c.Insert(6, new PopClip()); return c; }, new RectF(640, 300, 40, 120) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Damage_covers_what_changed(string what, Func<List<DrawCommand>, List<DrawCommand>> change, RectF changed)
    {
        var damage = After(Table(), change(Table()));
        Assert.False(damage.Whole, what);
        Assert.True(Covers(damage, changed), $"{what}: {string.Join(", ", damage.Rects)}");
    }

    [Fact]
    public void New_pixels_in_a_texture_damage_where_it_is_drawn()
    {
        var texture = new Texture2D(2, 2, "timer");
        var before = Table();
        before.Add(new DrawTexture(texture, new RectF(0, 0, 2, 2), new RectF(1000, 600, 50, 50), White));
        var damage = new FrameDamage();
        damage.Compare(ListOf(before), 1280, 720, ApproximateTextMeasurer.Instance);
        texture.SetPixel(0, 0, new Color(1, 0, 0));
        texture.Apply();
        // The same commands are compared again, so the difference can only be found through the
        // texture's applied pixels.
        damage.Compare(ListOf(before), 1280, 720, ApproximateTextMeasurer.Instance);
        Assert.True(Covers(damage, new RectF(1000, 600, 50, 50)));
        Assert.False(Overlaps(damage, new RectF(600, 300, 80, 120)));
    }

    /// <summary>
    /// The large fill covers 1200x700 of 1280x720, about 91 percent. The circles are 10 wide and
    /// 120 apart, so they lie well separated, and there is one more of them than MaxRects.
    /// </summary>
    public static TheoryData<string, Func<List<DrawCommand>, List<DrawCommand>>> WholeFrames => new()
    {
        // Two overlapping commands that swap places change their overlap with neither of them new.
        { "the order of two commands", c => { (c[4], c[5]) = (c[5], c[4]); return c; } },
        { "a new background", c => { c[0] = new ClearScreen(new Color(0, 0, 0.3f)); return c; } },
        { "most of the screen", c => { c.Add(new FillRect(new RectF(0, 0, 1200, 700), White)); return c; } },
        { "many scattered changes", c => { for (int i = 0; i < FrameDamage.MaxRects + 1; i++) c.Add(new DrawCircle(new Vector2(100 + i * 120, 650), 5, White)); return c; } },
    };

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void Some_changes_draw_the_whole_frame(string what, Func<List<DrawCommand>, List<DrawCommand>> change)
    {
        Assert.True(After(Table(), change(Table())).Whole, what);
    }

    [Fact]
    public void A_resized_window_or_a_lost_picture_draws_the_whole_frame()
    {
        Assert.True(After(Table(), Table(), width: 1000).Whole);
        var damage = new FrameDamage();
        damage.Compare(ListOf(Table()), 1280, 720, ApproximateTextMeasurer.Instance);
        // Drops the remembered frame: without this call the identical second frame would report
        // None.
        damage.Reset();
        damage.Compare(ListOf(Table()), 1280, 720, ApproximateTextMeasurer.Instance);
        Assert.True(damage.Whole);
    }
}
