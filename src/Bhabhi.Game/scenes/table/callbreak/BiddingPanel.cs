using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// The bidding panel: a slider over the bid range, the chosen bid as a whole number beside it, and
/// the button that sends it. It sits on the lower felt, where the own trick slot is still empty
/// during the bidding round, so the score sheet above it stays readable.
/// </summary>
public sealed record BiddingPanel(SceneObject Panel, Slider Slider, Text Value, Button Send)
{
    public const string SendCaption = "Bid";

    public static BiddingPanel Build(UiParent parent, CallBreakSettings settings, Action<float> onValueChanged, Action onSend)
    {
        var panel = Ui.Panel(parent, "BiddingObject", new Vector2(0.33f, 0.315f), new Vector2(0.67f, 0.5f));
        Ui.Text(panel, "Title", "How many tricks will you take?", UiTheme.SmallTextSize, TableArt.Gold)
            .At(new Vector2(0.5f, 1), new Vector2(400, 30), new Vector2(0, -8));
        var slider = Ui.Slider(panel, "BidSlider", settings.MinBid, settings.MaxBid, settings.MinBid, wholeNumbers: true, onValueChanged)
            .At(new Vector2(0, 0.5f), new Vector2(230, 32), new Vector2(22, -4));
        var value = Ui.Text(panel, "SilderTextValue", BidDisplay.SliderText(settings.MinBid), UiTheme.TitleSize, Color.White)
            .At(new Vector2(0, 0.5f), new Vector2(50, 44), new Vector2(258, -4));
        var send = Ui.Button(panel, "SendBidButton", SendCaption, onSend, UiTheme.Success)
            .At(new Vector2(1, 0.5f), new Vector2(108, 50), new Vector2(-14, -4));
        Ui.Text(panel, "Range", $"{settings.MinBid} to {settings.MaxBid}", UiTheme.SmallTextSize * 0.8f, UiTheme.MutedTextColor)
            .At(new Vector2(0, 0), new Vector2(230, 22), new Vector2(22, 8));
        panel.SceneObject.SetActive(false);
        return new BiddingPanel(panel.SceneObject, slider, value, send);
    }
}
