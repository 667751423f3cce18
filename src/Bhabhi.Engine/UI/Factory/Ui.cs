using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>
/// Builds widgets for scene builders with the default look (<see cref="UiTheme"/>). Every call makes
/// a UI object under the given parent and returns its main component; chain <see cref="UiExtensions"/>
/// to place it (<c>.At(anchor, size, position)</c>, <c>.Fill(margin)</c>, <c>.Anchors(min, max)</c>).
/// Panels, texts, images and layout containers fill their parent by default (under a layout they
/// start at <see cref="UiTheme.LayoutItemSize"/>); controls (buttons, inputs, sliders, toggles)
/// have a fixed size at the parent's centre.
/// </summary>
public static class Ui
{
    /// <summary>A screen canvas on the current device (1280x720 reference, scaled to the window).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Stretch();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// An empty UI object (a container to hang children or a layout on). It fills its parent, except
    /// under a layout, where it starts at <see cref="UiTheme.LayoutItemSize"/> for the layout to place.
    /// </summary>
    public static RectTransform Object(UiParent parent, string name)
    {
        var o = SceneObject.CreateChild(parent.Transform, name);
        var rt = o.AddComponent<RectTransform>();
        return parent.Transform.SceneObject.GetComponent<LayoutGroup>() is not null
            ? rt.Place(new Vector2(0, 1), UiTheme.LayoutItemSize)
            : rt.Stretch();
    }

    /// <summary>A rounded dark panel filling the part of the parent between two anchors.</summary>
    public static Image Panel(UiParent parent, string name, Vector2 anchorMin, Vector2 anchorMax, Color? color = null,
        float cornerRadius = UiTheme.PanelRadius)
    {
        var image = Object(parent, name).SetAnchors(anchorMin, anchorMax).SceneObject.AddComponent<Image>();
        image.Color = color ?? UiTheme.PanelColor;
        image.CornerRadius = cornerRadius;
        image.OutlineThickness = 1;
        image.OutlineColor = UiTheme.PanelOutline;
        return image;
    }

    /// <summary>A panel that fills its parent.</summary>
    public static Image Panel(UiParent parent, string name, Color? color = null) =>
        Panel(parent, name, Vector2.Zero, Vector2.One, color);

    /// <summary>A text filling its parent.</summary>
    public static Text Text(UiParent parent, string name, string value, float size = UiTheme.TextSize, Color? color = null,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var text = Object(parent, name).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? UiTheme.TextColor;
        text.Alignment = align;
        return text;
    }

    /// <summary>A picture filling its parent (a plain colour rectangle without a sprite).</summary>
    public static Image Image(UiParent parent, string name, Sprite? sprite, Color? color = null, bool preserveAspect = true)
    {
        var image = Object(parent, name).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = preserveAspect && sprite is not null;
        return image;
    }

    /// <summary>A rounded button with a caption, in the accent colour unless given another.</summary>
    public static Button Button(UiParent parent, string name, string label, Action? onClick = null, Color? color = null,
        float fontSize = UiTheme.ButtonTextSize)
    {
        var rt = Object(parent, name).Place(new Vector2(0.5f, 0.5f), UiTheme.ButtonSize);
        var image = rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        var (normal, highlighted, pressed, disabled) = UiArt.ButtonStates(color ?? UiTheme.Accent);
        image.Sprite = normal;
        button.TargetGraphic = image;
        button.Colors = ColorBlock.None;
        button.NormalSprite = normal;
        button.HighlightedSprite = highlighted;
        button.SelectedSprite = highlighted;
        button.PressedSprite = pressed;
        button.DisabledSprite = disabled;

        var caption = Text(rt, "Label", label, fontSize, Color.White);
        caption.Rect().Stretch(10, 4, 10, 4);
        caption.AutoSize = true;
        caption.MinFontSize = 12;
        button.Label = caption;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button that is a picture (a card in the hand): it brightens under the pointer and darkens when pressed.</summary>
    public static Button ImageButton(UiParent parent, string name, Sprite? sprite, Action? onClick = null)
    {
        var rt = Object(parent, name).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 140));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = sprite is not null;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(1f, 0.97f, 0.86f), new Color(0.75f, 0.75f, 0.75f),
            new Color(1f, 0.97f, 0.86f), new Color(0.55f, 0.55f, 0.55f, 0.7f));
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A one-line text field with a placeholder shown while it is empty.</summary>
    public static TextInput TextInput(UiParent parent, string name, string placeholder = "", int characterLimit = 0,
        Action<string>? onValueChanged = null, float fontSize = UiTheme.TextSize)
    {
        var rt = Object(parent, name).Place(new Vector2(0.5f, 0.5f), UiTheme.InputSize);
        var background = rt.SceneObject.AddComponent<Image>();
        background.Color = UiTheme.FieldColor;
        background.CornerRadius = UiTheme.ControlRadius;
        background.OutlineThickness = 1.5f;
        background.OutlineColor = UiTheme.FieldBorder;
        rt.SceneObject.AddComponent<RectMask>();

        var input = rt.SceneObject.AddComponent<TextInput>();
        input.TargetGraphic = background;
        input.Colors = new ColorBlock(Color.White, new Color(0.93f, 0.96f, 1f), new Color(0.9f, 0.9f, 0.9f), Color.White,
            new Color(1, 1, 1, 0.5f));
        input.FocusOutlineColor = UiTheme.FieldFocusBorder;

        var hint = Text(rt, "Placeholder", placeholder, fontSize, UiTheme.MutedTextColor, TextAlign.MiddleLeft);
        hint.Rect().Stretch(14, 2, 14, 2);
        hint.Wrap = false;
        var value = Text(rt, "Text", "", fontSize, UiTheme.TextColor, TextAlign.MiddleLeft);
        value.Rect().Stretch(14, 2, 14, 2);
        value.Wrap = false;
        input.Placeholder = hint;
        input.TextComponent = value;
        input.CharacterLimit = characterLimit;
        input.RefreshTexts();
        if (onValueChanged is not null) input.OnValueChanged.AddListener(onValueChanged);
        return input;
    }

    /// <summary>A horizontal slider: a track, a fill up to the value and a round handle.</summary>
    public static Slider Slider(UiParent parent, string name, float min, float max, float value, bool wholeNumbers = false,
        Action<float>? onValueChanged = null)
    {
        var rt = Object(parent, name).Place(new Vector2(0.5f, 0.5f), UiTheme.SliderSize);
        var track = rt.SceneObject.AddComponent<Image>();
        track.Color = Color.Clear; // the whole height takes the pointer; the visible track is thinner

        Shape(rt, "Track", UiTheme.TrackColor, 6).Rect().SetAnchors(0, 0.3f, 1, 0.7f);
        var fill = Shape(rt, "Fill", UiTheme.Accent, 6);
        fill.Rect().SetAnchors(0, 0.3f, 0, 0.7f);
        var handle = Shape(rt, "Handle", Color.White, 13);
        handle.Rect().Place(new Vector2(0, 0.5f), new Vector2(26, 26)).Pivot = new Vector2(0.5f, 0.5f);
        handle.RaycastTarget = true; // at either end half the knob lies beyond the track: a press there still grabs it

        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.Rect();
        slider.HandleRect = handle.Rect();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onValueChanged is not null) slider.OnValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>A check box with a caption; the whole row takes the click.</summary>
    public static Toggle Toggle(UiParent parent, string name, string label, bool isOn = false, Action<bool>? onValueChanged = null)
    {
        var rt = Object(parent, name).Place(new Vector2(0.5f, 0.5f), UiTheme.ToggleSize);
        var row = rt.SceneObject.AddComponent<Image>();
        row.Color = Color.Clear;

        var box = Shape(rt, "Box", UiTheme.FieldColor, 6);
        box.Rect().Place(new Vector2(0, 0.5f), new Vector2(28, 28));
        box.OutlineThickness = 1.5f;
        box.OutlineColor = UiTheme.FieldBorder;
        var check = Shape(box, "Check", UiTheme.Accent, 3);
        check.Rect().Stretch(5);
        var caption = Text(rt, "Label", label, UiTheme.TextSize, UiTheme.TextColor, TextAlign.MiddleLeft);
        caption.Rect().Stretch(40, 0, 0, 0);

        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Label = caption;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged is not null) toggle.OnValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>
    /// A scrolling list filling its parent: add rows under <see cref="Engine.ScrollList.Content"/>; they
    /// stack from the top, fill the width and keep their own heights (or a <see cref="LayoutElement"/>'s).
    /// </summary>
    public static ScrollList ScrollList(UiParent parent, string name, float spacing = 8, Color? background = null)
    {
        var rt = Object(parent, name);
        var viewport = rt.SceneObject.AddComponent<Image>();
        viewport.Color = background ?? UiTheme.FieldColor.WithAlpha(0.55f);
        viewport.CornerRadius = UiTheme.ControlRadius;
        var list = rt.SceneObject.AddComponent<ScrollList>();

        var content = Object(rt, "Content");
        content.SetAnchors(0, 1, 1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.Padding = UiPadding.All(8);
        layout.FitContentHeight = true;
        list.Content = content;
        return list;
    }

    /// <summary>A rounded colour shape that is only looked at (the pointer goes to the widget it belongs to).</summary>
    private static Image Shape(UiParent parent, string name, Color color, float cornerRadius)
    {
        var image = Image(parent, name, null, color);
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A container that stacks its children from the top.</summary>
    public static VerticalLayout Column(UiParent parent, string name, float spacing = 12, float padding = 0)
    {
        var layout = Object(parent, name).SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.Padding = UiPadding.All(padding);
        return layout;
    }

    /// <summary>A container that lines its children up from the left.</summary>
    public static HorizontalLayout Row(UiParent parent, string name, float spacing = 12, float padding = 0)
    {
        var layout = Object(parent, name).SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.Padding = UiPadding.All(padding);
        return layout;
    }

    /// <summary>A container of equal cells in rows; <paramref name="columns"/> 0 fits as many as the width allows.</summary>
    public static GridLayout Grid(UiParent parent, string name, Vector2 cellSize, Vector2 spacing = default, int columns = 0)
    {
        var layout = Object(parent, name).SceneObject.AddComponent<GridLayout>();
        layout.CellSize = cellSize;
        layout.Spacing = spacing;
        layout.ConstraintColumnCount = columns;
        return layout;
    }
}
