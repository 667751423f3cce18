using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// Executes a device's draw list with Raylib, in order: clears, rectangles (rounded or not),
/// textures, triangles, lines, circles, text and nested clip rectangles. Everything runs on the
/// window's thread, inside the device's drawing step.
/// </summary>
internal sealed class RaylibRenderer : IDeviceRenderer, IDisposable
{
    private const int GlTriangles = 0x0004;
    private const int CornerSegments = 8;

    private readonly TextureCache _textures = new();
    private readonly FontSet _fonts;
    private readonly Stack<RectF> _clips = new();

    public RaylibRenderer(FontSet fonts) => _fonts = fonts;

    public int CachedTextures => _textures.Count;

    /// <summary>
    /// Skip drawing a frame whose draw list and window size match the last drawn frame's. Input is
    /// still polled every frame, so nothing waits on a skipped frame.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>
    /// An unchanged screen is still drawn this often, so a window uncovered by another one (or a
    /// compositor that dropped the buffer) shows the picture again soon.
    /// </summary>
    public TimeSpan RefreshInterval { get; set; } = TimeSpan.FromSeconds(1);

    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>Frames drawn whole (the others drew only their damaged rectangles).</summary>
    public long FramesWhole { get; private set; }

    /// <summary>Pixels drawn, over all frames (a whole frame counts the screen).</summary>
    public long PixelsDrawn { get; private set; }

    private readonly FrameDamage _damage = new();
    private readonly SubBufferPresenter? _presenter = SubBufferPresenter.TryCreate();
    private readonly DamageCheck? _check = DamageCheck.Enabled ? new DamageCheck() : null;

    /// <summary>With BHABHI_CHECK_DAMAGE=1: a frame drawn in parts differed from the same frame drawn whole (what and where).</summary>
    public event Action<string>? DamageDiffers;

    /// <summary>Frames drawn in parts and compared with the whole frame, and those that differed (BHABHI_CHECK_DAMAGE=1).</summary>
    public (long Checked, long Differed) DamageChecks => _check is null ? (0, 0) : (_check.Checked, _check.Differed);
    private long _lastDrawn;

    /// <summary>Whether frames draw only what changed (the window shows parts of its back buffer); otherwise each changed frame is drawn whole and swapped.</summary>
    public bool DrawsDamageOnly => _presenter is not null;

    /// <summary>The back buffer no longer holds the last picture (it was swapped): the next frame is drawn whole.</summary>
    public void Invalidate() => _damage.Reset();

    public void Draw(Device device)
    {
        var list = device.BuildDrawList();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _damage.Compare(list, width, height, device.TextMeasurer);
        long now = Stopwatch.GetTimestamp();
        bool refresh = Stopwatch.GetElapsedTime(_lastDrawn, now) >= RefreshInterval;
        if (SkipUnchangedFrames && _damage.None && !refresh)
        {
            Raylib.PollInputEvents(); // what EndDrawing would have done for the next frame's input
            FramesSkipped++;
            return;
        }
        var screen = new RectF(0, 0, width, height);
        if (_presenter is null || !SkipUnchangedFrames)
        {
            Raylib.BeginDrawing();
            Execute(list);
            Raylib.EndDrawing();
            CountFrame(whole: true, screen);
        }
        else
        {
            Raylib.BeginDrawing();
            if (_damage.Whole) Execute(list);
            else foreach (var rect in _damage.Rects) Execute(list, rect);
            Rlgl.DrawRenderBatchActive();
            int bufferHeight = Raylib.GetRenderHeight();
            // An unchanged screen shown again (the refresh) copies the kept picture; nothing is drawn.
            if (_damage.Whole || _damage.None) _presenter.Show(screen, bufferHeight);
            else foreach (var rect in _damage.Rects) _presenter.Show(rect, bufferHeight);
            Raylib.PollInputEvents();
            if (!_damage.None) CountFrame(_damage.Whole, screen);
            if (_check is not null && !_damage.Whole && !_damage.None && _check.Compare(width, height, () => Execute(list)) is { } difference)
                DamageDiffers?.Invoke($"{difference}; damage drawn: {string.Join(", ", _damage.Rects.Select(r => $"{r.X},{r.Y} {r.Width}x{r.Height}"))}");
        }
        _textures.EndFrame();
        _fonts.EndFrame();
        _lastDrawn = now;
    }

    private void CountFrame(bool whole, RectF screen)
    {
        FramesDrawn++;
        if (whole) FramesWhole++;
        PixelsDrawn += (long)(whole ? screen.Width * screen.Height : _damage.Rects.Sum(r => r.Width * r.Height));
    }

    /// <summary>Runs the commands into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Execute(DrawList list)
    {
        _clips.Clear();
        _baseClips = 0;
        foreach (var command in list.Commands) Execute(command);
        if (_clips.Count > 0) Raylib.EndScissorMode(); // an unbalanced list must not clip the next frame
        _clips.Clear();
    }

    /// <summary>
    /// Draws the part of the frame inside <paramref name="area"/> again: cleared, then every command
    /// that reaches into it, in order, cut to it (the same pixels a whole frame has there).
    /// </summary>
    private void Execute(DrawList list, RectF area)
    {
        _clips.Clear();
        _clips.Push(area);
        _baseClips = 1;
        Scissor(area);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i] is PushClip or PopClip || Touches(_damage.BoundsOf(i), area)) Execute(commands[i]);
        Raylib.EndScissorMode();
        _clips.Clear();
        _baseClips = 0;
    }

    private static bool Touches(RectF a, RectF b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Clips the list's own clips may not pop (the damaged area's).</summary>
    private int _baseClips;

    private void Execute(DrawCommand command)
    {
        switch (command)
        {
            case ClearScreen c:
                Raylib.ClearBackground(c.Color.ToRaylib());
                break;
            case FillRect f:
                if (f.CornerRadius > 0) Raylib.DrawRectangleRounded(f.Rect.ToRaylib(), Roundness(f.Rect, f.CornerRadius), CornerSegments, f.Color.ToRaylib());
                else Raylib.DrawRectangleRec(f.Rect.ToRaylib(), f.Color.ToRaylib());
                break;
            case OutlineRect o:
                if (o.CornerRadius > 0) Raylib.DrawRectangleRoundedLinesEx(o.Rect.ToRaylib(), Roundness(o.Rect, o.CornerRadius), CornerSegments, o.Thickness, o.Color.ToRaylib());
                else Raylib.DrawRectangleLinesEx(o.Rect.ToRaylib(), o.Thickness, o.Color.ToRaylib());
                break;
            case Engine.DrawTexture t:
                DrawTexture(t);
                break;
            case Engine.DrawText t:
                _fonts.Draw(t.Text, t.Position, t.Size, t.Color.ToRaylib());
                break;
            case DrawTriangles t:
                Triangles(t.Vertices, t.Colors, null, null);
                break;
            case DrawTexturedTriangles t:
                Triangles(t.Vertices, t.Colors, t.TexCoords, t.Texture);
                break;
            case Engine.DrawLine l:
                Raylib.DrawLineEx(l.From, l.To, l.Thickness, l.Color.ToRaylib());
                break;
            case Engine.DrawCircle c:
                Raylib.DrawCircleV(c.Center, c.Radius, c.Color.ToRaylib());
                break;
            case PushClip p:
                var rect = _clips.Count > 0 ? _clips.Peek().Intersect(p.Rect) : p.Rect;
                _clips.Push(rect);
                Scissor(rect);
                break;
            case PopClip:
                if (_clips.Count <= _baseClips) break;
                _clips.Pop();
                if (_clips.Count > 0) Scissor(_clips.Peek());
                else Raylib.EndScissorMode();
                break;
        }
    }

    /// <summary>Raylib's roundness is the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(RectF r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    private static void Scissor(RectF r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private void DrawTexture(Engine.DrawTexture t)
    {
        if (t.Dest.Width == 0 || t.Dest.Height == 0) return;
        var gpu = _textures.Get(t.Texture);
        var source = new Rectangle(t.Source.X, t.Source.Y, t.FlipX ? -t.Source.Width : t.Source.Width, t.FlipY ? -t.Source.Height : t.Source.Height);
        // The command's destination is the unturned rectangle; Raylib places the origin point at the destination's corner.
        var dest = new Rectangle(t.Dest.X + t.Origin.X, t.Dest.Y + t.Origin.Y, t.Dest.Width, t.Dest.Height);
        Raylib.DrawTexturePro(gpu, source, dest, t.Origin, t.RotationDegrees, t.Tint.ToRaylib());
    }

    /// <summary>Triangles straight into the batch: one colour (and texture coordinate) per vertex.</summary>
    private void Triangles(Vector2[] vertices, Engine.Color[] colors, Vector2[]? texCoords, Engine.Texture2D? texture)
    {
        int count = vertices.Length / 3 * 3;
        if (count == 0) return;
        uint textureId = texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(texture).Id;
        // Begin first: starting a new kind of primitive resets the batch's texture to the default.
        Rlgl.Begin(GlTriangles);
        Rlgl.SetTexture(textureId);
        for (int i = 0; i < count; i++)
        {
            var (r, g, b, a) = (i < colors.Length ? colors[i] : Engine.Color.White).ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            if (texCoords is not null && i < texCoords.Length) Rlgl.TexCoord2f(texCoords[i].X, texCoords[i].Y);
            Rlgl.Vertex2f(vertices[i].X, vertices[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Hand these triangles over now: left in the shared batch, a list followed by many shapes
        // (a trail, then hundreds of falling flakes) could push the batch past its limit and the
        // flush there drew the rest of the frame with vertices out of step (streaks across the screen).
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        _check?.Dispose();
        _textures.Dispose();
    }
}
