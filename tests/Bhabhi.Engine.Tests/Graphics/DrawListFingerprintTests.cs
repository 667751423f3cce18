/*
 * Tests the value that stands for a draw list together with the window size: the same picture must
 * give the same value, and a changed one another value. Scene builds a fresh list of five
 * commands, altered by an optional callback, and the tests compare results of
 * DrawListFingerprint.Of.
 */
using System.Numerics;

namespace Bhabhi.Engine.Tests.Graphics;

/// <summary>The window skips drawing when the fingerprint repeats, so every visible change must move it.</summary>
public class DrawListFingerprintTests
{
    /// <summary>
    /// Shared by the lists of all tests. One test changes its pixels for good, so the others
    /// compare two lists built side by side and never a stored number.
    /// </summary>
    private static readonly Texture2D Card = new(4, 4, "card");

    /// <summary>
    /// The callback edits the commands before they go into the DrawList. Changes addresses them by
    /// index, 1 for the rectangle up to 4 for the triangles, so reordering them here breaks its
    /// rows.
    /// </summary>
    private static DrawList Scene(Action<List<DrawCommand>>? change = null)
    {
        var commands = new List<DrawCommand>
        {
            new ClearScreen(new Color(0, 0.3f, 0)),
            new FillRect(new RectF(10, 10, 100, 40), new Color(1, 1, 1), 4),
            new DrawText("Blue ( 2/4 ) ", new Vector2(12, 12), 18, new Color(0, 0, 0)),
            new DrawTexture(Card, new RectF(0, 0, 4, 4), new RectF(50, 50, 40, 60), new Color(1, 1, 1)),
            new DrawTriangles([new(0, 0), new(10, 0), new(0, 10)], [new Color(1, 0, 0), new Color(1, 0, 0), new Color(1, 0, 0)]),
        };
        change?.Invoke(commands);
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    [Fact]
    public void The_same_picture_built_again_gives_the_same_fingerprint()
    {
        // The two lists share no command objects, so the value must come from the content of the
        // commands and not from their identity.
        Assert.Equal(DrawListFingerprint.Of(Scene(), 1280, 720), DrawListFingerprint.Of(Scene(), 1280, 720));
    }

    /// <summary>
    /// The order row keeps the same commands and swaps two of them, so a plain sum over the
    /// commands would fail it.
    /// </summary>
    public static TheoryData<string, Action<List<DrawCommand>>> Changes => new()
    {
        { "text", c => c[2] = new DrawText("Blue ( 3/4 ) ", new Vector2(12, 12), 18, new Color(0, 0, 0)) },
        { "colour", c => c[1] = new FillRect(new RectF(10, 10, 100, 40), new Color(1, 1, 0.9f), 4) },
        { "moved by a pixel", c => c[3] = new DrawTexture(Card, new RectF(0, 0, 4, 4), new RectF(51, 50, 40, 60), new Color(1, 1, 1)) },
        { "triangle vertex", c => c[4] = new DrawTriangles([new(0, 0), new(10, 0), new(0, 11)], ((DrawTriangles)c[4]).Colors) },
        { "order", c => (c[1], c[2]) = (c[2], c[1]) },
        { "one command more", c => c.Add(new DrawLine(new(0, 0), new(5, 5), 2, new Color(1, 1, 1))) },
        { "one command less", c => c.RemoveAt(4) },
        { "a clip", c => { c.Insert(1, new PushClip(new RectF(0, 0, 20, 20))); c.Add(new PopClip()); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_visible_change_gives_another_fingerprint(string what, Action<List<DrawCommand>> change)
    {
        // The row's name is passed as the message, so a failure tells which change went unnoticed.
        Assert.True(DrawListFingerprint.Of(Scene(), 1280, 720) != DrawListFingerprint.Of(Scene(change), 1280, 720), what);
    }

    [Fact]
    public void New_pixels_in_a_texture_or_a_resized_window_give_another_fingerprint()
    {
        var before = DrawListFingerprint.Of(Scene(), 1280, 720);
        Assert.NotEqual(before, DrawListFingerprint.Of(Scene(), 1000, 720));
        // The list still refers to the same texture object, so the fingerprint has to reflect the
        // texture's state as well as its reference.
        Card.SetPixel(0, 0, new Color(1, 0, 0));
        Card.Apply();
        Assert.NotEqual(before, DrawListFingerprint.Of(Scene(), 1280, 720));
    }
}
