/*
 * Checks that a deferred texture runs its painter on first need, only once across threads, and
 * again after a result of the wrong size.
 */
namespace Bhabhi.Engine.Tests.Graphics;

public class DeferredTextureTests
{
    [Fact]
    public void A_deferred_texture_is_painted_once_when_first_read_however_many_threads_ask()
    {
        int paints = 0;
        var texture = Texture2D.Deferred(2, 2, "face", () =>
        {
            // A plain increment could lose counts if several threads did paint at once, and hide
            // just what the test looks for.
            Interlocked.Increment(ref paints);
            var t = new Texture2D(2, 2);
            t.SetPixel(1, 1, new Color(1, 0, 0));
            return t;
        });
        Assert.Equal(0, paints);

        Parallel.For(0, 8, _ => texture.EnsurePainted());
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(1, 1));
        Assert.Equal(1, paints);
    }

    [Fact]
    public void A_painter_of_the_wrong_size_is_refused_and_tried_again_on_the_next_read()
    {
        int calls = 0;
        var texture = Texture2D.Deferred(2, 2, "face", () => ++calls == 1 ? new Texture2D(3, 3) : new Texture2D(2, 2));
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        // 2 by 2 pixels with four entries each make 16.
        Assert.Equal(16, texture.Pixels.Length);
    }
}
