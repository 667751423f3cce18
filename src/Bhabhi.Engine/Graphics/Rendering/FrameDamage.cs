using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// What part of the screen a frame changed, from its draw list and the last drawn one's: the
/// rectangles a window must draw again to show the new picture (the rest of its picture stands).
/// Under a software renderer every drawn pixel costs, and at a table the changes of a frame are
/// small (avatars walking along their strip, a timer, a moved card), so drawing only those
/// rectangles is most of the saving.
/// </summary>
/// <remarks>
/// Commands are compared by their fingerprint and the clip they are drawn through. A command that
/// is in one list and not the other damages its bounds, in the old frame and the new. Redrawing a
/// damaged rectangle replays every command of the new list that touches it, in order, cut to it,
/// which gives the same pixels as a whole frame, provided that the commands both frames share are
/// drawn in the same order (otherwise their overlaps could change with nothing damaged there):
/// when that order differs, or most of the screen changed, the frame is drawn whole.
/// </remarks>
public sealed class FrameDamage
{
    /// <summary>A rectangle larger than this share of the screen, or more rectangles than <see cref="MaxRects"/>, and the whole frame is drawn.</summary>
    public const float WholeFrameShare = 0.6f;
    public const int MaxRects = 8;

    /// <summary>Pixels added round every command's bounds: smoothed edges, rounding to pixels, a glyph past its box.</summary>
    private const float Margin = 2;

    private ulong[] _hashes = [];
    private RectF[] _bounds = [];
    private int _count = -1; // no frame yet
    private int _width, _height;
    private readonly Dictionary<ulong, int> _counts = new();
    private readonly List<ulong> _sharedOld = new(), _sharedNew = new();
    private readonly List<RectF> _rects = new();

    /// <summary>The frame's damage after <see cref="Compare"/>: none, some rectangles, or the whole screen.</summary>
    public bool Whole { get; private set; }
    public IReadOnlyList<RectF> Rects => _rects;
    public bool None => !Whole && _rects.Count == 0;

    /// <summary>Where command <paramref name="index"/> of the last compared list can put pixels (its clip applied; empty for a clip command).</summary>
    public RectF BoundsOf(int index) => _bounds[index];

    /// <summary>Forgets the last frame: the next is drawn whole (the picture it stood on is gone).</summary>
    public void Reset() => _count = -1;

    /// <summary>
    /// Compares <paramref name="list"/> with the frame compared before it and remembers it as the
    /// last frame; then <see cref="Whole"/> and <see cref="Rects"/> say what to draw. Text is measured by <paramref name="measurer"/>.
    /// </summary>
    public void Compare(DrawList list, int width, int height, ITextMeasurer measurer)
    {
        var commands = list.Commands;
        var hashes = new ulong[commands.Count];
        var bounds = new RectF[commands.Count];
        var screen = new RectF(0, 0, width, height);
        var clips = new Stack<RectF>();
        for (int i = 0; i < commands.Count; i++)
        {
            var clip = clips.Count > 0 ? clips.Peek() : screen;
            var command = commands[i];
            hashes[i] = DrawListFingerprint.Of(command, clip);
            switch (command)
            {
                case PushClip p:
                    clips.Push(Intersect(clip, p.Rect));
                    break;
                case PopClip:
                    if (clips.Count > 0) clips.Pop();
                    break;
                default:
                    bounds[i] = Intersect(clip, Bounds(command, screen, measurer));
                    break;
            }
        }

        bool first = _count < 0 || width != _width || height != _height;
        _rects.Clear();
        Whole = first || !SameSharedOrder(hashes, bounds);
        if (!Whole) MergeRects(screen);
        _hashes = hashes;
        _bounds = bounds;
        _count = commands.Count;
        _width = width;
        _height = height;
    }

    /// <summary>Collects the bounds of the commands in only one of the lists; true when the commands in both keep their order.</summary>
    private bool SameSharedOrder(ulong[] hashes, RectF[] bounds)
    {
        Shared(_hashes, _count, hashes, hashes.Length, bounds, _sharedNew);
        Shared(hashes, hashes.Length, _hashes, _count, _bounds, _sharedOld);
        return _sharedOld.Count == _sharedNew.Count && _sharedOld.SequenceEqual(_sharedNew);
    }

    /// <summary>
    /// The commands of <paramref name="list"/> that <paramref name="other"/> has as well (each
    /// counted once per copy), in order, into <paramref name="shared"/>; the others' bounds are damage.
    /// </summary>
    private void Shared(ulong[] other, int otherCount, ulong[] list, int count, RectF[] bounds, List<ulong> shared)
    {
        _counts.Clear();
        for (int i = 0; i < otherCount; i++) _counts[other[i]] = _counts.GetValueOrDefault(other[i]) + 1;
        shared.Clear();
        for (int i = 0; i < count; i++)
        {
            if (_counts.TryGetValue(list[i], out int left) && left > 0)
            {
                _counts[list[i]] = left - 1;
                shared.Add(list[i]);
            }
            else if (bounds[i].Width > 0 && bounds[i].Height > 0) _rects.Add(bounds[i]);
        }
    }

    /// <summary>Whole pixels round the damage, overlapping rectangles merged; too much damage is the whole frame.</summary>
    private void MergeRects(RectF screen)
    {
        for (int i = 0; i < _rects.Count; i++) _rects[i] = Intersect(screen, Snap(_rects[i]));
        _rects.RemoveAll(r => r.Width <= 0 || r.Height <= 0);
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < _rects.Count && !merged; i++)
                for (int j = i + 1; j < _rects.Count && !merged; j++)
                    if (Touch(_rects[i], _rects[j]))
                    {
                        _rects[i] = Union(_rects[i], _rects[j]);
                        _rects.RemoveAt(j);
                        merged = true;
                    }
        }
        float area = screen.Width * screen.Height;
        if (_rects.Count > MaxRects || _rects.Sum(r => r.Width * r.Height) > WholeFrameShare * area)
        {
            _rects.Clear();
            Whole = true;
        }
    }

    /// <summary>Where a command can put pixels (before its clip), with a margin.</summary>
    public static RectF Bounds(DrawCommand command, RectF screen, ITextMeasurer measurer)
    {
        switch (command)
        {
            case FillRect f: return Grow(f.Rect, Margin);
            case OutlineRect o: return Grow(o.Rect, o.Thickness + Margin);
            case DrawText t:
                var size = measurer.Measure(t.Text, t.Size);
                return Grow(new RectF(t.Position.X, t.Position.Y, size.X, size.Y), Margin + t.Size * 0.25f);
            case DrawTexture t: return Grow(Turned(t), Margin);
            case DrawTriangles t: return Grow(Around(t.Vertices), Margin);
            case DrawTexturedTriangles t: return Grow(Around(t.Vertices), Margin);
            case DrawLine l: return Grow(Around([l.From, l.To]), l.Thickness / 2 + Margin);
            case DrawCircle c: return Grow(new RectF(c.Center.X - c.Radius, c.Center.Y - c.Radius, 2 * c.Radius, 2 * c.Radius), Margin);
            default: return screen; // a clear, or a command whose reach is not known here
        }
    }

    /// <summary>A texture's destination turned about its origin, as the window draws it.</summary>
    private static RectF Turned(DrawTexture t)
    {
        var d = t.Dest;
        if (t.RotationDegrees == 0) return d;
        var pivot = new Vector2(d.X + t.Origin.X, d.Y + t.Origin.Y);
        float angle = t.RotationDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 Turn(float x, float y)
        {
            var v = new Vector2(x, y) - pivot;
            return pivot + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        }
        return Around([Turn(d.X, d.Y), Turn(d.X + d.Width, d.Y), Turn(d.X, d.Y + d.Height), Turn(d.X + d.Width, d.Y + d.Height)]);
    }

    private static RectF Around(ReadOnlySpan<Vector2> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Snap(RectF r)
    {
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new RectF(x, y, MathF.Ceiling(r.X + r.Width) - x, MathF.Ceiling(r.Y + r.Height) - y);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return right <= x || bottom <= y ? default : new RectF(x, y, right - x, bottom - y);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    private static bool Touch(RectF a, RectF b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;
}
