/*
 * Builds small scenes on a device driven by a fixed 1/60 s clock, so that tests can compare draw
 * commands exactly. Camera and Sprite create their objects inside Device.Run and return the
 * component for further changes; Draw then turns the scene's current state into commands.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

/// <summary>A headless device with helpers for cameras and renderers.</summary>
internal sealed class Scenery : IDisposable
{
    public Device Device { get; } = new("graphics", new FixedClock(1.0 / 60.0));

    public Camera Camera(Vector3 position, float size = 5, float depth = 0, string tag = "MainCamera") => Device.Run(() =>
    {
        var o = new SceneObject(Device, "camera") { Tag = tag };
        o.Transform.Position = position;
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        c.Depth = depth;
        return c;
    });

    public SpriteRenderer Sprite(string name, Vector3 position, int order = 0, int layer = 0, Sprite? sprite = null) => Device.Run(() =>
    {
        var o = new SceneObject(Device, name) { Layer = layer };
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        // The fallback texture takes the object's name, which lets a test recognise the sprite in
        // the draw list.
        r.Sprite = sprite ?? new Sprite(new Texture2D(100, 100, name));
        r.SortingOrder = order;
        return r;
    });

    public IReadOnlyList<DrawCommand> Draw() => Device.BuildDrawList().Commands;

    public void Dispose() => Device.Dispose();
}
