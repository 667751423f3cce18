namespace Bhabhi.Engine;

/// <summary>
/// Draws what each camera sees (sprites, meshes, trails, particles) into the frame's draw list.
/// Cameras draw in increasing <see cref="Camera.Depth"/>; each clears its viewport (or not), then
/// draws the renderers of its culling mask from back to front. With no camera the screen is only
/// cleared, so a scene of canvases alone still gets a clean background.
/// </summary>
public sealed class WorldDrawer
{
    private readonly Device _device;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<Renderer> _visible = new();
    private readonly HashSet<Renderer> _failed = new();

    internal WorldDrawer(Device device) => _device = device;

    /// <summary>What the screen shows where no camera clears it.</summary>
    public Color DefaultClearColor { get; set; } = new(0.1f, 0.12f, 0.15f);

    /// <summary>Enabled cameras in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers in creation order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    internal void Add(Camera c) => InsertByOrder(_cameras, c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Renderer r) => InsertByOrder(_renderers, r);
    internal void Remove(Renderer r)
    {
        _renderers.Remove(r);
        _failed.Remove(r);
    }

    private static void InsertByOrder<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > item.Order) i--;
        list.Insert(i, item);
    }

    internal void Draw(DrawList list)
    {
        _cameraOrder.Clear();
        foreach (var c in _cameras) if (c.IsActiveAndEnabled && c.SceneObject.Device == _device) _cameraOrder.Add(c);
        _cameraOrder.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));

        var screen = new RectF(0, 0, _device.Screen.Width, _device.Screen.Height);
        if (_cameraOrder.Count == 0 || !ClearsWholeScreen(_cameraOrder[0], screen))
            list.Add(new ClearScreen(DefaultClearColor));

        foreach (var camera in _cameraOrder) DrawCamera(camera, screen, list);
    }

    private static bool ClearsWholeScreen(Camera c, RectF screen) =>
        c.ClearFlags == CameraClearFlags.SolidColor && c.PixelRect == screen;

    private void DrawCamera(Camera camera, RectF screen, DrawList list)
    {
        var view = camera.View;
        if (view.PixelRect.Width <= 0 || view.PixelRect.Height <= 0 || view.PixelsPerUnit <= 0) return;
        bool whole = view.PixelRect == screen;

        if (camera.ClearFlags == CameraClearFlags.SolidColor)
            list.Add(whole ? new ClearScreen(camera.BackgroundColor) : new FillRect(view.PixelRect, camera.BackgroundColor));
        if (!whole) list.Add(new PushClip(view.PixelRect));

        _visible.Clear();
        foreach (var r in _renderers)
            if (r.Visible && r.IsActiveAndEnabled && camera.Sees(r.SceneObject.Layer)) _visible.Add(r);
        _visible.Sort(BackToFront);
        foreach (var r in _visible) DrawGuarded(r, view, list);
        if (camera.GetComponent<CameraBlur>() is { IsActiveAndEnabled: true } blur) list.Add(new FillRect(view.PixelRect, blur.VeilColor));

        if (!whole) list.Add(new PopClip());
    }

    /// <summary>One broken renderer must not blank the frame: it is skipped, and logged once.</summary>
    private void DrawGuarded(Renderer r, in WorldView view, DrawList list)
    {
        try { r.Draw(view, list); }
        catch (Exception e)
        {
            if (_failed.Add(r)) Log.Error($"{r} failed to draw: {e}");
        }
    }

    private static int BackToFront(Renderer a, Renderer b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (za != zb) return zb.CompareTo(za);
        return a.Order.CompareTo(b.Order);
    }
}
