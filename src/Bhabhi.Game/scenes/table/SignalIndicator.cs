using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The connection's quality in the table's top-left corner, the way players know it from other
/// online games: four rising bars, lit by the round trip to the server, with the milliseconds in
/// small print beside them. No bar is lit while the device is not connected.
/// </summary>
public sealed class SignalIndicator : Component
{
    /// <summary>The round trips (ms) up to which 4, 3 and 2 bars are lit; anything slower lights one.</summary>
    public static readonly int[] BarLimits = [80, 150, 300];

    private static readonly Color Lit = new(0.45f, 0.86f, 0.5f);
    private static readonly Color Weak = new(0.98f, 0.7f, 0.25f);
    private static readonly Color Poor = new(0.93f, 0.35f, 0.3f);
    private static readonly Color Unlit = new(1, 1, 1, 0.18f);

    private readonly List<Image> _bars = new();
    private Text? _ms;

    public static SignalIndicator Build(UiParent parent)
    {
        var root = Ui.Object(parent, "Signal").Place(new Vector2(0, 1), new Vector2(120, 26), new Vector2(16, -14));
        var indicator = root.SceneObject.AddComponent<SignalIndicator>();
        for (int i = 0; i < 4; i++)
        {
            float height = 7 + 5 * i;
            var bar = Ui.Image(root, $"Bar{i}", null, Unlit);
            bar.Rect().SetAnchors(new Vector2(0, 0), new Vector2(0, 0));
            bar.Rect().Pivot = new Vector2(0, 0);
            bar.Rect().SizeDelta = new Vector2(5, height);
            bar.Rect().AnchoredPosition = new Vector2(7 * i, 3);
            bar.CornerRadius = 1.5f;
            bar.RaycastTarget = false;
            indicator._bars.Add(bar);
        }
        indicator._ms = Ui.Text(root, "Milliseconds", "", 14, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(new Vector2(0, 0.5f), new Vector2(80, 24), new Vector2(34, 0));
        indicator._ms.RaycastTarget = false;
        indicator._ms.Wrap = false;
        return indicator;
    }

    /// <summary>Bars lit for a round trip of <paramref name="ms"/> milliseconds; 0 when not connected.</summary>
    public static int Bars(bool connected, int ms)
    {
        if (!connected) return 0;
        for (int i = 0; i < BarLimits.Length; i++)
            if (ms <= BarLimits[i]) return 4 - i;
        return 1;
    }

    protected override void OnLateFrame()
    {
        bool connected = Net.Client.State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Disconnecting);
        int ms = connected ? Net.GetPing() : 0;
        int lit = Bars(connected, ms);
        var colour = lit >= 3 ? Lit : lit == 2 ? Weak : Poor;
        for (int i = 0; i < _bars.Count; i++)
        {
            var c = i < lit ? colour : Unlit;
            if (_bars[i].Color != c) _bars[i].Color = c;
        }
        string text = connected ? ms.ToString(CultureInfo.InvariantCulture) + " ms" : "offline";
        if (_ms is not null && _ms.Value != text) _ms.Value = text;
    }
}
