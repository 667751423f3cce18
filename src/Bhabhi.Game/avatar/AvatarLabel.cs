using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Game.Avatar;

/// <summary>
/// The avatar's plate on the screen: its name and health bar, kept above the avatar as the strip's
/// camera shows it. Texts and bars are screen widgets, so the plate lives on the avatars' overlay
/// canvas (<see cref="OverlayName"/>) and follows the avatar each frame; it is hidden while the
/// avatar is dead and whenever the avatar is out of the strip's view. Anything else that belongs
/// above the avatar (a chat bubble) can hang under <see cref="Plate"/>.
/// </summary>
public sealed class AvatarLabel : Component
{
    public const string OverlayName = "AvatarCanvas";
    public static readonly Vector2 PlateSize = new(150, 34);

    /// <summary>World units from the avatar's middle up to the plate's bottom edge.</summary>
    public float HeightAbove = 0.8f;

    /// <summary>Canvas units between two names set side by side (avatars standing together).</summary>
    public const float NameGap = 8;

    private Text? _name;
    private bool _placed;
    private float _centre, _width;

    /// <summary>How far the name is moved sideways from over its avatar, so that it overlaps no other name (0 when apart).</summary>
    public float NameShift { get; private set; }

    /// <summary>The plate: its name text and bar hang under it.</summary>
    public SceneObject? Plate { get; private set; }

    public Image? Bar { get; private set; }

    /// <summary>Builds the plate on the overlay and moves the given name text onto it.</summary>
    public void Build(Text? name)
    {
        if (Plate is not null || SceneObject.Find(OverlayName) is not { } overlay) return;
        var plate = Ui.Object(overlay.Transform, $"AvatarPlate({SceneObject.Name})");
        plate.SetAnchors(Vector2.Zero, Vector2.Zero);
        plate.Pivot = new Vector2(0.5f, 0);
        plate.SizeDelta = PlateSize;
        Plate = plate.SceneObject;

        _name = name;
        if (name is not null)
        {
            name.Transform.SetParent(plate.Transform, worldPositionStays: false);
            var rect = name.Rect();
            rect.SetAnchors(new Vector2(0, 0.4f), Vector2.One);
            rect.SizeDelta = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            name.FontSize = 16;
        }
        var back = Ui.Panel(plate.Transform, "HealthBack", new Vector2(0.3f, 0.1f), new Vector2(0.7f, 0.3f), new Color(0, 0, 0, 0.6f), 3);
        back.RaycastTarget = false;
        Bar = Ui.Panel(back.Transform, "HealthFill", Vector2.Zero, Vector2.One, new Color(0.35f, 0.85f, 0.35f), 3);
        Bar.OutlineThickness = 0;
        Bar.RaycastTarget = false;
        Bar.FillMethod = FillMethod.Horizontal;
        Bar.FillAmount = 1;
        Place();
    }

    protected override void OnLateFrame() => Place();

    protected override void OnDestroy()
    {
        if (Plate is { IsDestroyed: false } plate) SceneObject.Destroy(plate);
    }

    private void Place()
    {
        if (Plate is not { IsDestroyed: false } plate) return;
        var camera = StripCamera.Showing(Device);
        var health = GetComponent<Health>();
        if (camera is null || health is { IsDead: true })
        {
            plate.SetActive(false);
            _placed = false;
            return;
        }
        var p = Transform.Position;
        var screen = camera.View.ToScreen(new Vector2(p.X, p.Y + HeightAbove));
        var strip = camera.PixelRect;
        bool inView = screen.X >= strip.X - 40 && screen.X <= strip.Right + 40;
        plate.SetActive(inView);
        var rect = plate.Rect();
        float scale = rect.Scale;
        if (scale <= 0) return;
        var at = new Vector2(screen.X / scale, (Device.Screen.Height - screen.Y) / scale);
        (_centre, _width, _placed) = (at.X, NameWidth(), inView);
        rect.AnchoredPosition = at;
        NameShift = SpreadShift();
        if (_name is not null) _name.Rect().AnchoredPosition = new Vector2(NameShift, 0); // the bar stays over the avatar
    }

    /// <summary>The name's width on the plate (the health bar is narrower), in canvas units.</summary>
    private float NameWidth() =>
        _name is { Value.Length: > 0 } name ? Math.Min(PlateSize.X, Device.TextMeasurer.Measure(name.Value, name.FontSize).X + 10) : 40;

    /// <summary>This name's sideways shift among the names shown (the others' places from their last step, at most a frame old).</summary>
    private float SpreadShift()
    {
        var shown = SceneObject.FindObjectsOfType<AvatarLabel>().Where(l => l._placed).ToList();
        int me = shown.IndexOf(this);
        if (me < 0 || shown.Count < 2) return 0;
        return NameSpread.Centres(shown.Select(l => (l._centre, l._width)).ToList(), NameGap)[me] - _centre;
    }
}
