/*
 * Builds the scenery behind the course in one pass and hands it to two components on a shared
 * holder. Build lays three hill pieces side by side, each with a colour band below, gives the
 * pieces to the scroller, and gives their renderers, the painted themes, the ground material and
 * the ball's renderers to the background generator. The sky stays with the caller: the generator
 * only gets a callback that repaints it.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>
/// The far hills behind the course: three pieces one <see cref="BackGroundScrollerController.Range"/>
/// wide that the scroller keeps ahead of the camera, and the themes that colour the course.
/// </summary>
internal static class TerrainBackdrop
{
    private const float PixelsPerUnit = 10;

    /// <summary>
    /// The falling effect is read from the manager here, and the sprite and trail renderers from
    /// the ball, so all three must be in place before this call.
    /// </summary>
    public static void Build(GameManager gm, Camera camera, Material groundMaterial, SpriteRenderer sky, SceneObject ball)
    {
        var themes = Themes();
        var holder = new SceneObject("Backdrop");
        var pieces = new SceneObject[3];
        var hills = new SpriteRenderer[3];
        var bands = new SpriteRenderer[3];
        var band = SpriteFactory.Gradient(4, 4, Color.White, Color.White);
        for (int i = 0; i < 3; i++)
        {
            // The offsets are -Range, 0 and +Range, so the middle piece starts at the origin and
            // the outer two meet its edges.
            var piece = SceneObject.CreateChild(holder.Transform, $"Background{i}", new Vector3((i - 1) * BackGroundScrollerController.Range, -1.5f, 60));
            var h = piece.AddComponent<SpriteRenderer>();
            h.SortingOrder = -60;
            var b = SceneObject.CreateChild(piece.Transform, "Bottom", new Vector3(0, -3, 0)).AddComponent<SpriteRenderer>();
            b.Sprite = band;
            b.DrawMode = SpriteDrawMode.Sliced;
            b.Size = new Vector2(BackGroundScrollerController.Range, 6);
            // One below the hills' order and above the sky's -100, so the band is drawn behind its
            // hill but in front of the sky.
            b.SortingOrder = -61;
            (pieces[i], hills[i], bands[i]) = (piece, h, b);
        }
        holder.AddComponent<BackGroundScrollerController>().backGround = pieces;

        var generator = holder.AddComponent<BackgroundGenerator>();
        (generator.emptyBackground0, generator.emptyBackground1, generator.emptyBackground2) = (hills[0], hills[1], hills[2]);
        (generator.bottomBackGround0, generator.bottomBackGround1, generator.bottomBackGround2) = (bands[0], bands[1], bands[2]);
        generator.ground = groundMaterial;
        generator.skybox = new Material("skybox");
        generator.player = ball.GetComponent<SpriteRenderer>();
        generator.trailRender = ball.GetComponent<TrailRenderer>();
        generator.fallingEffect = gm.fallingEffect;
        generator.backgr = themes;
        generator.paintSky = (top, bottom) =>
        {
            // Each call paints a new gradient; the camera takes its bottom colour too, so any part
            // the sky strip leaves bare matches the horizon.
            sky.Sprite = SpriteFactory.Gradient(8, 256, top, bottom);
            camera.BackgroundColor = bottom;
        };
    }

    private static BackgroundType[] Themes() =>
    [
        Theme("Meadow", "#9CC7A4", "#7FB08A", "#8A5A36", "#FFFFFFCC", "#3F7CC4", "#CDEBFA", "#FFFFFF99"),
        Theme("Dusk", "#8C6A9E", "#6E4F82", "#6B4430", "#FFE3C2CC", "#3B2E6B", "#F5A97F", "#FFD8A899"),
        Theme("Frost", "#C4D6E6", "#A9BFD4", "#6F7F91", "#FFFFFFEE", "#5C86B8", "#E8F4FF", "#E0F0FF99"),
    ];

    /// <summary>
    /// The hill colour is painted into the sprite, while the others are passed on as colours. They
    /// arrive as plain strings, so two swapped ones would still compile.
    /// </summary>
    private static BackgroundType Theme(string name, string hills, string band, string ground, string flakes, string skyTop, string skyBottom, string trail) =>
        new(name, Hills(name, Color.FromHex(hills)), Color.FromHex(band), Color.FromHex(ground), Color.FromHex(flakes),
            Color.FromHex(skyTop), Color.FromHex(skyBottom), Color.White, Color.FromHex(trail));

    /// <summary>
    /// Soft far hills, one background piece wide, its pivot at the bottom middle: overlapping
    /// ellipses (smooth edges, cheap to paint), the same at both ends so a mirrored piece joins.
    /// </summary>
    private static Sprite Hills(string name, Color color)
    {
        int w = (int)(BackGroundScrollerController.Range * PixelsPerUnit), h = 120;
        var paint = new Paint(w, h, "hills-" + name);
        // (centre as a share of the width, half-width and height in pixels)
        var hills = new (float at, float half, float height)[]
        {
            (0, 150, 70), (0.12f, 170, 95), (0.27f, 140, 60), (0.4f, 200, 105), (0.55f, 150, 72),
            (0.68f, 190, 98), (0.82f, 140, 64), (0.92f, 160, 85), (1, 150, 70),
        };
        // Each ellipse is centred on the picture's lower edge, so only its upper half shows. The
        // tallest, 105 pixels, starts at 120 - 105 = 15, or 10.5 units high at 10 pixels per unit.
        foreach (var (at, half, height) in hills)
            paint.FillEllipse(new RectF(at * w - half, h - height, 2 * half, 2 * height), color);
        return paint.Apply().ToSprite(PixelsPerUnit, new Vector2(0.5f, 0));
    }
}
