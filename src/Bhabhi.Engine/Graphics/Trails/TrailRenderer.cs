using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// A ribbon behind a moving object: the positions of the last <see cref="Time"/> seconds, wide and
/// coloured as <see cref="StartWidth"/> / <see cref="StartColor"/> at the object and fading to
/// <see cref="EndWidth"/> / <see cref="EndColor"/> at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector2 position, double time)> _points = new();

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 1f;

    /// <summary>Widths in world units.</summary>
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>While false no new points are added; the trail left behind still fades.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>A new point is kept only this far (world units) from the previous one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Points in the trail, oldest first (the object's own position is drawn as the head).</summary>
    public int PositionCount => _points.Count;

    public Vector2 GetPosition(int index) => _points[index].position;

    /// <summary>Forgets the trail (after a teleport, so no streak crosses the screen).</summary>
    public void Clear() => _points.Clear();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _points.Clear();
    }

    protected internal override void OnLateFrame()
    {
        double now = Device.Time.TimeAsDouble;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].time >= Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);

        if (!Emitting) return;
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        if (_points.Count == 0 || Vector2.Distance(_points[^1].position, here) >= MinVertexDistance)
            _points.Add((here, now));
    }

    protected internal override void Draw(in WorldView view, DrawList list)
    {
        if (Time <= 0) return;
        double now = Device.Time.TimeAsDouble;
        var p = Transform.Position;
        var head = new Vector2(p.X, p.Y);

        var path = new List<(Vector2 position, float age)>(_points.Count + 1);
        foreach (var (position, time) in _points) path.Add((position, (float)Math.Clamp((now - time) / Time, 0, 1)));
        if (Emitting && (path.Count == 0 || path[^1].position != head)) path.Add((head, 0f));
        if (path.Count < 2) return;

        var vertices = new List<Vector2>((path.Count - 1) * 6);
        var colors = new List<Color>((path.Count - 1) * 6);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var (a, ageA) = path[i];
            var (b, ageB) = path[i + 1];
            var along = b - a;
            if (along.LengthSquared() < 1e-12f) continue;
            var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
            var sa = view.ToScreen(a);
            var sb = view.ToScreen(b);
            var na = normal * (WidthAt(ageA) * view.PixelsPerUnit / 2) * new Vector2(1, -1);
            var nb = normal * (WidthAt(ageB) * view.PixelsPerUnit / 2) * new Vector2(1, -1);
            Color ca = ColorAt(ageA), cb = ColorAt(ageB);
            vertices.AddRange([sa + na, sa - na, sb + nb, sb + nb, sa - na, sb - nb]);
            colors.AddRange([ca, ca, cb, cb, ca, cb]);
        }
        if (vertices.Count == 0) return;
        var v = vertices.ToArray();
        var c = colors.ToArray();
        ScreenWinding.MakeCounterClockwise(v, c);
        list.Add(new DrawTriangles(v, c));
    }

    private float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * age;

    private Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age);
}
