using System.Numerics;

namespace Bhabhi.Engine;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One drawing command in screen pixels (origin top left, y down).</summary>
public abstract record DrawCommand;

/// <summary>A filled rectangle, optionally with rounded corners (radius in pixels).</summary>
public sealed record FillRect(RectF Rect, Color Color, float CornerRadius = 0) : DrawCommand;

/// <summary>A rectangle outline.</summary>
public sealed record OutlineRect(RectF Rect, Color Color, float Thickness = 1, float CornerRadius = 0) : DrawCommand;

/// <summary>
/// Part of a texture stretched into a destination, rotated by <paramref name="RotationDegrees"/>
/// (clockwise on screen) about <paramref name="Origin"/> (pixels from the destination's top left).
/// </summary>
public sealed record DrawTexture(Texture2D Texture, RectF Source, RectF Dest, Color Tint,
    float RotationDegrees = 0, Vector2 Origin = default, bool FlipX = false, bool FlipY = false) : DrawCommand;

/// <summary>A line of text; <paramref name="Position"/> is the top left of the line box.</summary>
public sealed record DrawText(string Text, Vector2 Position, float Size, Color Color) : DrawCommand;

/// <summary>Triangles in screen pixels (three vertices each), one colour per vertex.</summary>
public sealed record DrawTriangles(Vector2[] Vertices, Color[] Colors) : DrawCommand;

/// <summary>
/// Textured triangles in screen pixels (three vertices each): texture coordinates 0..1 with (0, 0)
/// at the texture's top-left pixel, and a tint per vertex. Counter-clockwise on screen, like
/// <see cref="DrawTriangles"/>.
/// </summary>
public sealed record DrawTexturedTriangles(Texture2D Texture, Vector2[] Vertices, Vector2[] TexCoords, Color[] Colors) : DrawCommand;

public sealed record DrawLine(Vector2 From, Vector2 To, float Thickness, Color Color) : DrawCommand;

public sealed record DrawCircle(Vector2 Center, float Radius, Color Color) : DrawCommand;

/// <summary>Clears the whole surface (the first camera does this).</summary>
public sealed record ClearScreen(Color Color) : DrawCommand;

/// <summary>Limits the following commands to a rectangle until the matching <see cref="PopClip"/>.</summary>
public sealed record PushClip(RectF Rect) : DrawCommand;

public sealed record PopClip : DrawCommand;

/// <summary>
/// What a device wants drawn this frame, in order. The scene's cameras and canvases fill it; the
/// window only executes it, so everything up to this list runs (and is tested) headless.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void Add(DrawCommand command) => _commands.Add(command);
}

/// <summary>Measures text in pixels; the window provides the real font's metrics.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size);

    /// <summary>
    /// Where a caret before the character at <paramref name="index"/> (after the text at its
    /// length) stands, in pixels from the line's left edge. In right-to-left text that is not the
    /// width of what comes before it: the line grows to the left.
    /// </summary>
    float CaretX(string text, int index, float size) => Measure(text[..index], size).X;
}

/// <summary>A measurer for headless devices: average glyph widths of a sans-serif font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 Measure(string text, float size) => new(text.Length * size * 0.55f, size * 1.2f);
}
