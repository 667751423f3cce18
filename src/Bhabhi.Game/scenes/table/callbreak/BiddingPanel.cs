using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// The bidding panel: a slider over the bid range with the chosen bid as a whole number beside it,
/// a row of number buttons under it (a click picks that bid, as players know from other card apps),
/// and the button that sends the bid. The arrow keys move the bid too. It sits over the middle of
/// the felt (the trick slots are empty during the bidding round), between the left and right
/// plates, so every seat's bid stays in view.
/// </summary>
public sealed record BiddingPanel(SceneObject Panel, Slider Slider, Text Value, Button Send)
{
    public const string SendCaption = "Bid";

    /// <summary>The number buttons, one per bid of the range, lowest first.</summary>
    public List<Button> Numbers { get; } = new();

    public static BiddingPanel Build(UiParent parent, CallBreakSettings settings, Action<float> onValueChanged, Action onSend)
    {
        // Between the left and right plates, so every seat's bid stays in view.
        var panel = Ui.Panel(parent, "BiddingObject", new Vector2(0.33f, 0.405f), new Vector2(0.67f, 0.6f), UiTheme.PanelColor, 14);
        panel.OutlineColor = TableArt.Gold.WithAlpha(0.7f);
        panel.OutlineThickness = 2;
        var title = Ui.Text(panel, "Title", "Your bid: how many tricks will you take?", 18, TableArt.Gold, TextAlign.MiddleLeft)
            .At(new Vector2(0, 1), new Vector2(400, 26), new Vector2(16, -8));
        title.Wrap = false;
        title.AutoSize = true;
        title.MinFontSize = 13;
        var slider = Ui.Slider(panel, "BidSlider", settings.MinBid, settings.MaxBid, settings.MinBid, wholeNumbers: true, onValueChanged)
            .At(new Vector2(0, 1), new Vector2(236, 36), new Vector2(24, -42));
        var value = Ui.Text(panel, "SilderTextValue", BidDisplay.SliderText(settings.MinBid), UiTheme.TitleSize * 0.9f, Color.White)
            .At(new Vector2(0, 1), new Vector2(54, 44), new Vector2(268, -38));
        var send = Ui.Button(panel, "SendBidButton", SendCaption, onSend, UiTheme.Success)
            .At(new Vector2(1, 1), new Vector2(100, 44), new Vector2(-14, -36));
        var bidding = new BiddingPanel(panel.SceneObject, slider, value, send);

        // The number row: as wide as the panel allows, each button a bid.
        int count = settings.MaxBid - settings.MinBid + 1;
        var row = Ui.Object(panel, "Numbers").Anchors(new Vector2(0, 0), new Vector2(1, 0));
        row.Rect().Pivot = new Vector2(0.5f, 0);
        row.Rect().SizeDelta = new Vector2(-24, 40);
        row.Rect().AnchoredPosition = new Vector2(0, 12);
        for (int i = 0; i < count; i++)
        {
            int bid = settings.MinBid + i;
            var button = Ui.Button(row, $"Bid{bid}", bid.ToString(CultureInfo.InvariantCulture), () => slider.Value = bid, UiTheme.Secondary, 17);
            if (button.Label is { } label) label.Rect().Stretch(1, 2, 1, 2); // two digits fit the narrow button
            float w = 1f / count;
            button.Rect().SetAnchors(new Vector2(i * w, 0), new Vector2((i + 1) * w, 1));
            button.Rect().SizeDelta = new Vector2(-4, 0);
            button.Rect().AnchoredPosition = Vector2.Zero;
            bidding.Numbers.Add(button);
        }
        panel.SceneObject.AddComponent<BiddingKeys>().Panel = bidding;
        panel.SceneObject.SetActive(false);
        return bidding;
    }
}

/// <summary>
/// While the bidding panel is up: the arrow keys move the bid (Left / Down one less, Right / Up
/// one more) unless a text field has the keyboard, and the number button of the chosen bid is lit.
/// </summary>
public sealed class BiddingKeys : Component
{
    public BiddingPanel? Panel { get; set; }

    private static readonly Color Chosen = TableArt.Gold;

    protected override void OnFrame()
    {
        if (Panel is not { } panel) return;
        var input = Device.Input;
        // A focused slider reads the keys itself; a text field (the chat) keeps them.
        if (Device.Ui.Focused is null)
        {
            if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Down)) panel.Slider.Value -= 1;
            if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Up)) panel.Slider.Value += 1;
        }
    }

    protected override void OnLateFrame()
    {
        if (Panel is not { } panel) return;
        int bid = (int)panel.Slider.Value;
        for (int i = 0; i < panel.Numbers.Count; i++)
        {
            var label = panel.Numbers[i].Label;
            bool chosen = (int)panel.Slider.MinValue + i == bid;
            var colour = chosen ? Chosen : Color.White;
            if (label is not null && label.Color != colour) label.Color = colour;
            var outline = chosen ? 2.5f : 0f;
            if (panel.Numbers[i].TargetGraphic is Image image && image.OutlineThickness != outline)
            {
                image.OutlineThickness = outline;
                image.OutlineColor = Chosen;
            }
        }
    }
}
