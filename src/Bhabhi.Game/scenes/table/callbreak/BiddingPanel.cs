using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Scenes.Table.CallBreak;

/// <summary>
/// The bidding panel: a slider over the bid range, the chosen bid as a whole number beside it, and
/// the button that sends it. It sits just above the own name plate, over the own trick slot (still
/// empty during the bidding round), so the other plates and their bids stay in view.
/// </summary>
public sealed record BiddingPanel(SceneObject Panel, Slider Slider, Text Value, Button Send)
{
    public const string SendCaption = "Bid";

    public static BiddingPanel Build(UiParent parent, CallBreakSettings settings, Action<float> onValueChanged, Action onSend)
    {
        var panel = Ui.Panel(parent, "BiddingObject", new Vector2(0.31f, 0.432f), new Vector2(0.69f, 0.546f));
        Ui.Text(panel, "Title", "Your bid: how many tricks will you take?", UiTheme.SmallTextSize * 0.9f, TableArt.Gold)
            .At(new Vector2(0, 1), new Vector2(330, 26), new Vector2(20, -6));
        var slider = Ui.Slider(panel, "BidSlider", settings.MinBid, settings.MaxBid, settings.MinBid, wholeNumbers: true, onValueChanged)
            .At(new Vector2(0, 0), new Vector2(250, 32), new Vector2(22, 12));
        var value = Ui.Text(panel, "SilderTextValue", BidDisplay.SliderText(settings.MinBid), UiTheme.TitleSize, Color.White)
            .At(new Vector2(0, 0), new Vector2(56, 44), new Vector2(284, 6));
        var send = Ui.Button(panel, "SendBidButton", SendCaption, onSend, UiTheme.Success)
            .At(new Vector2(1, 0.5f), new Vector2(110, 56), new Vector2(-14, 0));
        panel.SceneObject.SetActive(false);
        return new BiddingPanel(panel.SceneObject, slider, value, send);
    }
}
