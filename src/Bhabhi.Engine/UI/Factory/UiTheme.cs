namespace Bhabhi.Engine;

/// <summary>The default look of the factory's widgets: a dark, rounded style with readable text.</summary>
public static class UiTheme
{
    /// <summary>Panels are opaque: what lies under a settings or score panel never shows through its text.</summary>
    public static readonly Color PanelColor = Color.FromHex("#1C2330");
    public static readonly Color PanelOutline = Color.FromHex("#FFFFFF1A");
    public static readonly Color TextColor = Color.FromHex("#ECEFF4");
    public static readonly Color MutedTextColor = Color.FromHex("#8D97A8");
    public static readonly Color Accent = Color.FromHex("#3B82F6");
    public static readonly Color Secondary = Color.FromHex("#3A4454");
    public static readonly Color Danger = Color.FromHex("#DC4C4C");
    public static readonly Color Success = Color.FromHex("#2FA36B");
    public static readonly Color DisabledColor = Color.FromHex("#4A505A");
    public static readonly Color FieldColor = Color.FromHex("#0F141B");
    public static readonly Color FieldBorder = Color.FromHex("#3A4555");
    public static readonly Color FieldFocusBorder = Color.FromHex("#5B9BFF");
    public static readonly Color TrackColor = Color.FromHex("#2A3240");

    /// <summary>
    /// These must stay const because Ui uses several as default parameter values; colours cannot
    /// be, so there a null argument falls back to the theme.
    /// </summary>
    public const float PanelRadius = 14;
    public const float ControlRadius = 10;
    public const float TextSize = 24;
    public const float ButtonTextSize = 24;
    public const float TitleSize = 36;
    public const float SmallTextSize = 20;

    public static readonly System.Numerics.Vector2 ButtonSize = new(220, 56);
    public static readonly System.Numerics.Vector2 InputSize = new(340, 52);
    /// <summary>
    /// The track spans 0.3 to 0.7 of this height, so 32 gives 12.8 units, just enough for its
    /// corner radius of 6, and the 26-unit handle still fits.
    /// </summary>
    public static readonly System.Numerics.Vector2 SliderSize = new(300, 32);
    public static readonly System.Numerics.Vector2 ToggleSize = new(260, 40);

    /// <summary>The first size of a panel, text or image made under a layout (which then places it).</summary>
    public static readonly System.Numerics.Vector2 LayoutItemSize = new(160, 40);
}
