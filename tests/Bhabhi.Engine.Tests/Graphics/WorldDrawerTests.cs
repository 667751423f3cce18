/*
 * Checks how cameras and sprite renderers become an ordered list of draw commands. Each test fills
 * a Scenery, calls Draw and compares order, rectangles or origins; a later change to the scene
 * shows up in the next Draw. Expected pixels follow from a 1280x720 screen whose height spans
 * twice the camera's orthographic size.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

public class WorldDrawerTests
{
    /// <summary>
    /// Reads the draw order back as texture names, which match object names only for sprites made
    /// with the fallback texture.
    /// </summary>
    private static string[] DrawnNames(IEnumerable<DrawCommand> commands) =>
        commands.OfType<DrawTexture>().Select(t => t.Texture.Name).ToArray();

    [Fact]
    public void Renderers_draw_by_sorting_order_then_farthest_first_then_oldest_first()
    {
        using var s = new Scenery();
        s.Camera(new Vector3(0, 0, -10));
        s.Sprite("front", new Vector3(0, 0, 0), order: 5);
        s.Sprite("near", new Vector3(1, 0, 1), order: 0);
        s.Sprite("far", new Vector3(-1, 0, 10), order: 0);
        s.Sprite("back", new Vector3(0, 1, 0), order: -3);
        // Shares order 0 and z = 1 with "near", so creation order alone can decide between the
        // two.
        s.Sprite("near-later", new Vector3(1, 1, 1), order: 0);

        var commands = s.Draw();
        Assert.IsType<ClearScreen>(commands[0]);
        Assert.Equal(new[] { "back", "far", "near", "near-later", "front" }, DrawnNames(commands));

        s.Device.Run(() => SceneObject.Find("back")!.GetComponent<SpriteRenderer>()!.SortingOrder = 9);
        Assert.Equal("back", DrawnNames(s.Draw())[^1]);
    }

    [Fact]
    public void Each_camera_by_depth_clears_and_draws_only_the_layers_of_its_mask()
    {
        using var s = new Scenery();
        // The overlay is created first but has the greater depth, so creation order cannot explain
        // why it draws last.
        var overlay = s.Camera(new Vector3(0, 0, -10), depth: 1, tag: "Untagged");
        overlay.CullingMask = 1 << 5;
        overlay.ClearFlags = CameraClearFlags.Nothing;
        var world = s.Camera(new Vector3(0, 0, -10), depth: 0);
        world.CullingMask = ~(1 << 5);
        world.BackgroundColor = Color.Green;
        s.Sprite("ground", Vector3.Zero, layer: 0);
        // Order -100 would put this sprite first in one global sort; it still comes second because
        // sorting happens within each camera's pass.
        s.Sprite("hud", Vector3.Zero, order: -100, layer: 5);
        s.Sprite("hidden", Vector3.Zero, layer: 0).Enabled = false;

        var commands = s.Draw();
        Assert.Equal(new ClearScreen(Color.Green), commands[0]);
        Assert.Single(commands.OfType<ClearScreen>());
        Assert.Equal(new[] { "ground", "hud" }, DrawnNames(commands)); // the overlay camera draws later

        world.Enabled = false;
        var alone = s.Draw();
        Assert.IsType<ClearScreen>(alone[0]); // nobody clears: the drawer does
        Assert.Equal(new[] { "hud" }, DrawnNames(alone));
    }

    [Fact]
    public void A_sprite_lands_at_its_pivot_with_its_world_size_and_flips_about_the_pivot()
    {
        using var s = new Scenery();
        s.Camera(new Vector3(0, 0, -10), size: 5); // 72 pixels per unit on 1280x720
        var texture = new Texture2D(200, 100, "card");
        var r = s.Sprite("card", new Vector3(1, 2, 0), sprite: new Sprite(texture, 100, new Vector2(0, 0)));

        var t = Assert.Single(s.Draw().OfType<DrawTexture>());
        // The 200x100 texture at 100 pixels per unit is 2x1 units, or 144x72 on screen. World (1,
        // 2) maps to (712, 216) because screen y grows downwards, and a bottom-left pivot puts the
        // top edge 72 higher, at 144.
        Assert.Equal(new RectF(640 + 72, 360 - 144 - 72, 144, 72), t.Dest);
        // The origin is the pivot measured from the rectangle's top-left corner, so a bottom-left
        // pivot gives the full height in y.
        Assert.Equal(new Vector2(0, 72), t.Origin);
        Assert.False(t.FlipX);

        r.FlipX = true;
        t = Assert.Single(s.Draw().OfType<DrawTexture>());
        Assert.True(t.FlipX);
        Assert.Equal(640 + 72 - 144, t.Dest.X); // mirrored about the pivot: it now extends to the left
        Assert.Equal(new Vector2(144, 72), t.Origin);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_the_rest()
    {
        using var s = new Scenery();
        s.Camera(new Vector3(0, 0, -10), size: 3.6f); // 100 pixels per unit
        var panel = new Sprite(new Texture2D(30, 30, "panel"), 100) { Border = (10, 10, 10, 10) };
        var r = s.Sprite("panel", Vector3.Zero, sprite: panel);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(2, 1);

        var pieces = s.Draw().OfType<DrawTexture>().ToArray();
        Assert.Equal(9, pieces.Length);
        // The 2x1 unit panel covers 200x100 pixels around (640, 360), so it starts at (540, 310).
        // Taking 10 pixels of border off each side leaves the 180x80 centre, which is piece 4.
        Assert.Equal(new RectF(540, 310, 10, 10), pieces[0].Dest);
        Assert.Equal(new RectF(550, 320, 180, 80), pieces[4].Dest);
        Assert.Equal(new RectF(10, 10, 10, 10), pieces[4].Source);
        // Position plus origin gives the same pivot for all nine pieces, so they turn and move as
        // one sprite.
        Assert.All(pieces, p => Assert.Equal(new Vector2(640, 360), new Vector2(p.Dest.X, p.Dest.Y) + p.Origin));
    }
}
