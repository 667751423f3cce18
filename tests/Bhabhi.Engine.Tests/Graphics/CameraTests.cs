/*
 * Checks the camera's conversions between world, screen and viewport points, the size of its view,
 * and which camera counts as main. Screen points are pixels with y growing downwards, viewport
 * points run from 0 to 1 with y growing upwards, and both carry the distance from the camera as z.
 * The conversion tests put the camera at z -10, so a point at z 0 has depth 10. The visible height
 * is twice the orthographic size, and the width follows from the screen's aspect.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

public class CameraTests
{
    /// <summary>
    /// The rows include a portrait screen, with an aspect below 1, and a camera far from the
    /// origin, where floats are coarser.
    /// </summary>
    public static TheoryData<float, float, int, int, float> Views => new()
    {
        // camera x, y, screen width, height, orthographic size
        { 0, 0, 1280, 720, 5 },
        { 37.5f, -12, 1280, 720, 5 },
        { -3, 8, 800, 1000, 2.5f },
        { 100, 5004, 1920, 1080, 12 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_screen_and_viewport_points_round_trip_for_a_moved_camera_and_any_screen(float x, float y, int width, int height, float size)
    {
        using var s = new Scenery();
        s.Device.Screen.Width = width;
        s.Device.Screen.Height = height;
        var cam = s.Camera(new Vector3(x, y, -10), size);

        Assert.Equal((float)width / height, cam.Aspect, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(new Vector2(width / 2f, height / 2f), new Vector2(centre.X, centre.Y));
        var topLeft = cam.ViewportToWorldPoint(new Vector3(0, 1, 10));
        // In the first row the aspect is 1.78 and the size 5, so the top-left corner lies at about
        // (-8.89, 5).
        Assert.Equal(x - size * cam.Aspect, topLeft.X, 3);
        Assert.Equal(y + size, topLeft.Y, 3);
        Assert.Equal(0, topLeft.Z, 4);
        // Screen y equal to the height is the bottom edge, which is viewport y 0; the depth passes
        // through unchanged.
        Assert.Equal(new Vector3(0, 0, 10), Round(cam.ScreenToViewportPoint(new Vector3(0, height, 10))));

        // The second point lies 40 units to the left, outside the view in all rows, and at depth
        // 15, so the conversions must neither clamp nor assume one plane.
        foreach (var p in new[] { new Vector3(x + 1.25f, y - 3.5f, 0), new Vector3(x - 40, y + 2, 5) })
        {
            Close(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
            Close(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)));
            var v = cam.WorldToViewportPoint(p);
            Close(cam.WorldToScreenPoint(p), cam.ViewportToScreenPoint(v));
        }
    }

    [Fact]
    public void Resizing_the_screen_widens_the_view_but_keeps_its_height()
    {
        using var s = new Scenery();
        var cam = s.Camera(new Vector3(0, 0, -10), 5);
        // At 1280 by 720 the view reaches 8.89 units to each side, so x 8 is inside; on the square
        // screen it reaches only 5, so the same point falls outside.
        var edge = new Vector3(8, 5, 0);
        Assert.Equal(1, cam.WorldToViewportPoint(edge).Y, 4);
        Assert.True(cam.WorldToViewportPoint(edge).X < 1);

        s.Device.Screen.Width = 720; // a square window: the view is now 10 units wide
        Assert.Equal(10, cam.ViewWidth, 4);
        Assert.True(cam.WorldToViewportPoint(edge).X > 1);
        Assert.Equal(new Vector2(360, 0), Flat(cam.WorldToScreenPoint(new Vector3(0, 5, 0))));
    }

    [Fact]
    public void A_viewport_rect_maps_into_its_part_of_the_screen()
    {
        using var s = new Scenery();
        var cam = s.Camera(new Vector3(0, 0, -10), 5);
        // The rect counts y from the bottom while PixelRect counts it from the top, so the lower
        // half becomes pixels 360 to 720. The world origin lands in the middle of that part: 640 +
        // 320 = 960 and 360 + 180 = 540.
        cam.ViewportRect = new RectF(0.5f, 0, 0.5f, 0.5f); // bottom-right quarter
        Assert.Equal(new RectF(640, 360, 640, 360), cam.PixelRect);
        Assert.Equal(new Vector2(960, 540), Flat(cam.WorldToScreenPoint(Vector3.Zero)));
        Close(new Vector3(2, -1, 0), cam.ScreenToWorldPoint(cam.WorldToScreenPoint(new Vector3(2, -1, 0))));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_on_the_current_device()
    {
        using var s = new Scenery();
        using var other = new Device("other");
        // A tagged camera on a second device catches a lookup that ignores which device is
        // current.
        other.Run(() => new SceneObject("elsewhere") { Tag = "MainCamera" }.AddComponent<Camera>());
        // Made before the tagged ones, so being first is not enough to become main.
        var side = s.Camera(Vector3.Zero, tag: "Untagged");
        var first = s.Camera(Vector3.Zero);
        var second = s.Camera(Vector3.Zero);

        Assert.Same(first, s.Device.Run(() => Camera.Main));
        first.Enabled = false;
        Assert.Same(second, s.Device.Run(() => Camera.Main));
        // An inactive object rules its camera out just as a disabled component does, and the
        // untagged camera is no fallback, so the result is null.
        second.SceneObject.SetActive(false);
        Assert.Null(s.Device.Run(() => Camera.Main));
        Assert.NotSame(side, other.Run(() => Camera.Main));
    }

    private static void Close(Vector3 expected, Vector3 actual)
    {
        // Two decimals leave room for float rounding: near y 5004 neighbouring floats are already
        // about 0.0005 apart.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Z, actual.Z, 2);
    }

    private static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
