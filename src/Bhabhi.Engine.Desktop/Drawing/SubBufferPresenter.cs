using System.Runtime.InteropServices;

namespace Bhabhi.Engine.Desktop;

/// <summary>
/// Shows parts of the back buffer without swapping buffers (GLX_MESA_copy_sub_buffer, which Mesa's
/// software renderers offer under X): the back buffer is then never exchanged, so it keeps the
/// whole last picture, a frame draws only its damaged rectangles into it, and only those are
/// copied to the window. Under Xvfb with llvmpipe a swap copies and converts the whole
/// 1280x720 buffer (about 4 ms a frame); a walking avatar changes a strip of it.
/// </summary>
/// <remarks>
/// Made only for a software renderer (llvmpipe, softpipe, swrast) whose context is current on a GLX
/// display that lists the extension: a GPU draws a whole frame in no time and its swap waits for
/// the screen's refresh, which a copy does not. Elsewhere (a GPU, Wayland, Windows, macOS)
/// <see cref="TryCreate"/> gives null and the window swaps whole frames as before.
/// BHABHI_WHOLE_FRAMES=1 turns it off.
/// </remarks>
internal sealed unsafe class SubBufferPresenter
{
    private const string Gl = "libGL.so.1", X11 = "libX11.so.6";
    private const int GlRenderer = 0x1F01;
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    private SubBufferPresenter(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    public static SubBufferPresenter? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("BHABHI_WHOLE_FRAMES") == "1") return null;
        try
        {
            nint display = glXGetCurrentDisplay();
            nuint drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? "";
            if (!SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase))) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies a rectangle (screen pixels, origin top left) of the back buffer to the window; flushes what was drawn first.</summary>
    public void Show(RectF r, int bufferHeight)
    {
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        if (w <= 0 || h <= 0) return;
        _copy(_display, _drawable, x, bufferHeight - (y + h), w, h); // GL counts rows from the bottom
    }

    [DllImport(Gl)] private static extern nint glGetString(int name);
    [DllImport(Gl)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(Gl, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern nint glXGetProcAddressARB(string name);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);
}
