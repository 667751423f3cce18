using Bhabhi.Engine;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// Keeps a camera drawing the avatars' strip: the top of the screen from
/// <see cref="AvatarArena.StripBottom"/> up, <see cref="AvatarArena.ViewHeight"/> world units
/// high, and (with a follow camera) the follow bounds fitted to the window's width, so a resized
/// window still shows the arena and nothing beyond its walls.
/// </summary>
public sealed class StripCamera : Component
{
    /// <summary>The strip's camera that draws now on <paramref name="device"/> (the own avatar's once the seat is taken).</summary>
    public static Camera? Showing(Device device)
    {
        Camera? showing = null;
        foreach (var c in device.World.Cameras)
            if (c.IsActiveAndEnabled && c.GetComponent<StripCamera>() is not null && (showing is null || c.Depth >= showing.Depth)) showing = c;
        return showing;
    }

    protected override void OnCreate() => Fit();

    protected override void OnLateFrame() => Fit();

    private void Fit()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        camera.ViewportRect = new RectF(0, AvatarArena.StripBottom, 1, 1 - AvatarArena.StripBottom);
        camera.OrthographicSize = AvatarArena.ViewHeight / 2;
        var (min, max) = AvatarArena.CameraBounds(camera.ViewWidth);
        if (GetComponent<CameraFollow2D>() is { } follow)
        {
            follow.MinBoundary = min;
            follow.MaxBoundary = max;
        }
        else
        {
            var p = Transform.Position;
            Transform.Position = new System.Numerics.Vector3((min.X + max.X) / 2, AvatarArena.ViewCentreY, p.Z);
        }
    }
}
