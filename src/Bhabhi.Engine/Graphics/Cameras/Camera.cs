using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>What a camera paints before its renderers.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the camera's viewport with <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keep what earlier cameras drew (an overlay camera).</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking down the world's z axis at its object's position (x, y). Its
/// view is <see cref="OrthographicSize"/> world units from the middle to the top edge, as wide as
/// the aspect of its viewport on the device's screen.
/// <para>
/// Coordinates: world points have y up; screen points are pixels with the origin at the top left
/// and y down (the pointer's convention); viewport points are 0..1 across the camera's viewport
/// with (0, 0) at its bottom left. The z of a screen or viewport point is the distance in front of
/// the camera. The camera's rotation and scale are not used.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Bit n set: objects on layer n are drawn. Everything by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>
    /// The part of the screen the camera draws into, as fractions 0..1 with (X, Y) the bottom-left
    /// corner (y up, like viewport points). The whole screen by default.
    /// </summary>
    public RectF ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The camera's viewport on the screen in pixels (origin top left).</summary>
    public RectF PixelRect
    {
        get
        {
            var s = SceneObject.Device.Screen;
            var v = ViewportRect;
            float x0 = Math.Clamp(v.X, 0, 1), x1 = Math.Clamp(v.X + v.Width, 0, 1);
            float y0 = Math.Clamp(v.Y, 0, 1), y1 = Math.Clamp(v.Y + v.Height, 0, 1);
            return new RectF(x0 * s.Width, (1 - y1) * s.Height, (x1 - x0) * s.Width, (y1 - y0) * s.Height);
        }
    }

    /// <summary>Width over height of the viewport on the device's screen.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>The visible width in world units (the visible height is twice the orthographic size).</summary>
    public float ViewWidth => 2 * OrthographicSize * Aspect;

    /// <summary>This frame's mapping from the world to the screen.</summary>
    public WorldView View
    {
        get
        {
            var p = Transform.Position;
            return new WorldView(new Vector2(p.X, p.Y), OrthographicSize, PixelRect);
        }
    }

    // ----- conversions -----

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = View.ToScreen(world);
        return new Vector3(s.X, s.Y, world.Z - Transform.Position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = View.ToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w.X, w.Y, Transform.Position.Z + screen.Z);
    }

    /// <summary>A pointer position to the world, on the z = 0 plane where 2D scenes live.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var w = View.ToWorld(screen);
        return new Vector3(w.X, w.Y, 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width,
            r.Height <= 0 ? 0 : (r.Bottom - screen.Y) / r.Height,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Bottom - viewport.Y * r.Height, viewport.Z);
    }

    // ----- the device's cameras -----

    /// <summary>The first enabled camera tagged "MainCamera" on the current device, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var device = Device.CurrentOrNull;
            if (device is null) return null;
            foreach (var c in device.World.Cameras)
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras of the current device, in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Device.CurrentOrNull?.World.Cameras ?? Array.Empty<Camera>();

    protected internal override void OnEnable() => Device.World.Add(this);

    protected internal override void OnDisable() => Device.World.Remove(this);

    /// <summary>Whether bit <paramref name="layer"/> of the culling mask is set.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;
}
