using System.Numerics;

namespace Bhabhi.Engine.Tests.Physics;

/// <summary>A headless device at 60 frames per second with helpers to build bodies and step until something holds.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    public Device Device { get; } = new("physics", new FixedClock(1.0 / 60.0));

    public SceneObject Object(string name, Vector2 position, int layer = 0) => Device.Run(() =>
    {
        var o = new SceneObject(Device, name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0);
        return o;
    });

    public Rigidbody2D Ball(string name, Vector2 position, float radius = 0.25f, float friction = 0.4f, float bounciness = 0f, int layer = 0) => Device.Run(() =>
    {
        var o = Object(name, position, layer);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Material = new PhysicsMaterial2D(friction, bounciness);
        return o.AddComponent<Rigidbody2D>();
    });

    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, int layer = 0) => Device.Run(() =>
    {
        var c = Object(name, position, layer).AddComponent<BoxCollider2D>();
        c.Size = size;
        return c;
    });

    public PolygonCollider2D Ground(string name, IEnumerable<Vector2> outline, Vector2 position = default) => Device.Run(() =>
    {
        var c = Object(name, position).AddComponent<PolygonCollider2D>();
        c.IsLoop = true;
        c.SetPath(outline);
        return c;
    });

    public T Add<T>(SceneObject o) where T : Component, new() => Device.Run(() => o.AddComponent<T>());

    public void Frames(int count) => Device.Step(count);

    /// <summary>Steps until the condition holds; false if it did not within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew(); // failure guard only, never a measurement
        for (int i = 0; i < maxFrames && guard.Elapsed < TimeSpan.FromSeconds(20); i++)
        {
            if (condition()) return true;
            Device.Step();
        }
        return condition();
    }

    public void Dispose() => Device.Dispose();

    /// <summary>
    /// A ground outline the way the terrain builds it: a hilly top edge from left to right with a
    /// parabolic hole, then the bottom-right and bottom-left corners far below.
    /// </summary>
    public static List<Vector2> HillyOutline(float lift = 0f, int seed = 7)
    {
        var random = new Random(seed);
        var top = new List<Vector2>();
        for (int i = 0; i <= 6; i++) top.Add(new Vector2(-15 + i * 2.5f, lift + (float)random.NextDouble() * 2 - 1)); // x = -15 .. 0
        // The hole: a wall down, a parabola bottom at x = 1, a wall up; rims level at the last hill point.
        float rim = top[^1].Y;
        top.Add(new Vector2(0, rim - 1.5f));
        for (int k = -3; k <= 3; k++)
        {
            float dx = k * 0.25f;
            top.Add(new Vector2(1 + dx, rim - 3 + 1.5f * dx * dx));
        }
        top.Add(new Vector2(2, rim - 1.5f));
        top.Add(new Vector2(2, rim));
        for (int i = 1; i <= 5; i++) top.Add(new Vector2(2 + i * 2.5f, lift + (float)random.NextDouble() * 2 - 1)); // x = 4.5 .. 14.5
        top.Add(new Vector2(14.5f, lift - 50));
        top.Add(new Vector2(-15, lift - 50));
        return top;
    }

    /// <summary>Height of the outline's top surface at x (the highest crossing).</summary>
    public static float SurfaceAt(IReadOnlyList<Vector2> outline, float x)
    {
        float best = float.NegativeInfinity;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            var a = outline[j];
            var b = outline[i];
            if ((a.X > x) == (b.X > x)) continue;
            best = MathF.Max(best, a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X));
        }
        return best;
    }
}

/// <summary>Records the contact and trigger hooks its object receives.</summary>
internal sealed class HookRecorder : Component
{
    public List<string> Lines { get; } = new();
    public List<Contact2D> Begins { get; } = new();
    public Action<Contact2D>? OnBegin { get; set; }

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnContactBegin(Contact2D contact)
    {
        Lines.Add($"begin {contact.OtherObject.Name}");
        Begins.Add(contact);
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnContactEnd(Contact2D contact) => Lines.Add($"end {contact.OtherObject.Name}");
    protected internal override void OnTriggerBegin(Collider2D other) => Lines.Add($"trigger-begin {other.SceneObject.Name}");
    protected internal override void OnTriggerEnd(Collider2D other) => Lines.Add($"trigger-end {other.SceneObject.Name}");
}
