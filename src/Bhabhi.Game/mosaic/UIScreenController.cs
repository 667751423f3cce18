using System.Numerics;
using Bhabhi.Engine;

namespace Mosaic;

/// <summary>
/// Shows one full-screen panel at a time, sliding panels in and out sideways (ease-out over
/// <see cref="animationSpeed"/> seconds), plus overlays that stay until hidden. A request while a
/// panel is sliding in is dropped, not queued.
/// </summary>
public sealed class UIScreenController : SingletonComponent<UIScreenController>
{
    public const string MainScreenId = "main";
    public const string GameScreenId = "game";

    /// <summary>Duration of a slide, in seconds.</summary>
    public float animationSpeed = 0.5f;

    public List<UIScreen> uiScreens = new();

    private UIScreen? currentUIScreen;
    private bool isAnimating;

    /// <summary>Raised on every switch with (from id or null, to id, overlay).</summary>
    public event Action<string?, string, bool>? OnSwitchingScreens;

    public float AnimationSpeed => animationSpeed;

    public string CurrentScreenId => currentUIScreen?.id ?? "";

    public bool IsAnimating => isAnimating;

    protected override void OnStart()
    {
        foreach (var screen in uiScreens)
        {
            screen.Initialize();
            screen.SceneObject.SetActive(true);
            HideUIScreen(screen, animate: false, back: false, onTweenFinished: null);
        }
        Show(MainScreenId, back: false, animate: false, overlay: false, onTweenFinished: null, data: "");
    }

    public void Show(string id, bool back = false, bool animate = true, bool overlay = false, Action? onTweenFinished = null, string data = "")
    {
        if (isAnimating) return;
        if (GetScreenInfo(id) is not { } screen)
        {
            Log.Error("[UIScreenController] No UIScreen exists with the id " + id);
            return;
        }
        ShowUIScreen(screen, animate, back, onTweenFinished, data);
        if (!overlay && currentUIScreen is { } current) HideUIScreen(current, animate, back, null);
        OnSwitchingScreens?.Invoke(currentUIScreen?.id, id, overlay);
        currentUIScreen = screen;
    }

    public void HideOverlay(string id, Action? onTweenFinished = null)
    {
        if (GetScreenInfo(id) is { } screen) HideUIScreen(screen, animate: true, back: false, onTweenFinished);
    }

    private UIScreen? GetScreenInfo(string id) => uiScreens.FirstOrDefault(s => s.id == id);

    private void ShowUIScreen(UIScreen screen, bool animate, bool back, Action? onTweenFinished, string data)
    {
        screen.OnShowing(data);
        isAnimating = animate;
        float w = screen.RectT.Size.X, world = Utilities.WorldWidth;
        float from = back ? -w : w, worldFrom = back ? -world : world;
        TransitionUIScreen(screen, from, 0, worldFrom, 0, animate, () =>
        {
            isAnimating = false;
            onTweenFinished?.Invoke();
        });
    }

    private void HideUIScreen(UIScreen screen, bool animate, bool back, Action? onTweenFinished)
    {
        float w = screen.RectT.Size.X, world = Utilities.WorldWidth;
        TransitionUIScreen(screen, 0, back ? w : -w, 0, back ? world : -world, animate, onTweenFinished);
    }

    /// <summary>Places the panel at <paramref name="fromX"/> and moves it to <paramref name="toX"/>; only the panel's slide carries the callback.</summary>
    private void TransitionUIScreen(UIScreen screen, float fromX, float toX, float worldFromX, float worldToX, bool animate,
        Action? onTweenFinished)
    {
        var rect = screen.RectT;
        void PanelX(float x) => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        PanelX(fromX);
        if (animate) Tween.Run(this, fromX, toX, animationSpeed, TweenStyle.EaseOut, TweenLoop.None, PanelX, onTweenFinished);
        else PanelX(toX); // placed at once: there is no slide to finish
        foreach (var obj in screen.worldObjects)
        {
            var t = obj.Transform;
            void WorldX(float x) => t.Position = new Vector3(x, t.Position.Y, t.Position.Z);
            WorldX(worldFromX);
            if (animate) Tween.Run(this, worldFromX, worldToX, animationSpeed, TweenStyle.EaseOut, TweenLoop.None, WorldX);
            else WorldX(worldToX);
        }
    }
}
