using System.Numerics;
using System.Runtime.InteropServices;

namespace Bhabhi.Engine;

/// <summary>
/// A 64-bit fingerprint of everything a draw list would put on the screen: the window compares it
/// with the last frame's and skips drawing a screen that has not changed, which is most of the
/// time in a lobby or at a table waiting for a turn (software OpenGL spends whole cores redrawing
/// an unchanged picture). Arrays are read by content and textures by id and version, so a change
/// anywhere gives another fingerprint.
/// </summary>
public static class DrawListFingerprint
{
    private const ulong Seed = 0x9E3779B97F4A7C15UL;

    public static ulong Of(DrawList list, int screenWidth, int screenHeight)
    {
        var h = new Mixer(Seed);
        h.Add(screenWidth);
        h.Add(screenHeight);
        h.Add(list.Commands.Count);
        foreach (var command in list.Commands) Add(ref h, command);
        return h.Value;
    }

    /// <summary>The fingerprint of one command on its own, seen through the clip <paramref name="clip"/> (the frame damage compares commands by it).</summary>
    public static ulong Of(DrawCommand command, RectF clip)
    {
        var h = new Mixer(Seed);
        h.Add(clip);
        Add(ref h, command);
        return h.Value;
    }

    private static void Add(ref Mixer h, DrawCommand command)
    {
        switch (command)
        {
            case ClearScreen c:
                h.Add(1); h.Add(c.Color);
                break;
            case FillRect f:
                h.Add(2); h.Add(f.Rect); h.Add(f.Color); h.Add(f.CornerRadius);
                break;
            case OutlineRect o:
                h.Add(3); h.Add(o.Rect); h.Add(o.Color); h.Add(o.Thickness); h.Add(o.CornerRadius);
                break;
            case DrawTexture t:
                h.Add(4); h.Add(t.Texture); h.Add(t.Source); h.Add(t.Dest); h.Add(t.Tint);
                h.Add(t.RotationDegrees); h.Add(t.Origin); h.Add(t.FlipX ? 1 : 0); h.Add(t.FlipY ? 1 : 0);
                break;
            case DrawText t:
                h.Add(5); h.Add(t.Text); h.Add(t.Position); h.Add(t.Size); h.Add(t.Color);
                break;
            case DrawTriangles t:
                h.Add(6); h.Add<Vector2>(t.Vertices); h.Add<Color>(t.Colors);
                break;
            case DrawTexturedTriangles t:
                h.Add(7); h.Add(t.Texture); h.Add<Vector2>(t.Vertices); h.Add<Vector2>(t.TexCoords); h.Add<Color>(t.Colors);
                break;
            case DrawLine l:
                h.Add(8); h.Add(l.From); h.Add(l.To); h.Add(l.Thickness); h.Add(l.Color);
                break;
            case DrawCircle c:
                h.Add(9); h.Add(c.Center); h.Add(c.Radius); h.Add(c.Color);
                break;
            case PushClip p:
                h.Add(10); h.Add(p.Rect);
                break;
            case PopClip:
                h.Add(11);
                break;
            default:
                // A command this fingerprint does not know: never call two such frames equal.
                h.Add(Interlocked.Increment(ref _unknownCommands));
                break;
        }
    }

    private static long _unknownCommands;

    /// <summary>A small multiply-xorshift mixer over 64-bit words.</summary>
    private struct Mixer(ulong seed)
    {
        private ulong _state = seed;

        public readonly ulong Value => Finish(_state);

        public void Add(ulong word)
        {
            _state ^= word + 0x9E3779B97F4A7C15UL + (_state << 6) + (_state >> 2);
            _state *= 0xBF58476D1CE4E5B9UL;
        }

        public void Add(long word) => Add(unchecked((ulong)word));
        public void Add(int word) => Add(unchecked((ulong)(uint)word));
        public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));
        public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
        public void Add(RectF r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }
        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(Texture2D t) { Add(t.Id); Add(t.Version); Add(t.Smooth ? 1 : 0); }

        public void Add(string text)
        {
            Add(text.Length);
            Add<char>(text.AsSpan());
        }

        public void Add<T>(ReadOnlySpan<T> items) where T : unmanaged
        {
            var bytes = MemoryMarshal.AsBytes(items);
            Add(bytes.Length);
            int i = 0;
            for (; i + 8 <= bytes.Length; i += 8) Add(MemoryMarshal.Read<ulong>(bytes[i..]));
            ulong tail = 0;
            for (int shift = 0; i < bytes.Length; i++, shift += 8) tail |= (ulong)bytes[i] << shift;
            Add(tail);
        }

        public void Add<T>(T[] items) where T : unmanaged => Add<T>((ReadOnlySpan<T>)items);

        private static ulong Finish(ulong x)
        {
            x ^= x >> 31;
            x *= 0x94D049BB133111EBUL;
            x ^= x >> 29;
            return x;
        }
    }
}
