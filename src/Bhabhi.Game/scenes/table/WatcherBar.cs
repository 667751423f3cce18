using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// Where a player's hand lies, a watcher reads that it watches (and who else does) and finds
/// "Take a seat" while the cards are not dealt and a seat is free. It shows only on a watcher's
/// table; a watcher who takes a seat gets the table's "Ready" instead.
/// </summary>
public sealed class WatcherBar : Component
{
    public const string Watching = "You are watching this table";
    public const string TakeSeatCaption = "Take a seat";

    private static readonly Color RefusalColour = new(1, 0.6f, 0.55f);

    private SceneObject? _bar;
    private Text? _line, _others, _notice;
    private Button? _takeSeat;

    public static WatcherBar Build(UiParent parent)
    {
        var root = Ui.Object(parent, "WatcherBar").Anchors(Vector2.Zero, new Vector2(1, 0.235f));
        var bar = root.SceneObject.AddComponent<WatcherBar>();
        var card = Ui.Panel(root, "Card", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f), 12).At(new Vector2(0.5f, 0.5f), new Vector2(640, 112), new Vector2(0, -4));
        card.RaycastTarget = false;
        bar._line = Ui.Text(card, "Line", Watching, UiTheme.TextSize, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(600, 34), new Vector2(0, -10));
        bar._others = Ui.Text(card, "Others", "", UiTheme.SmallTextSize * 0.9f, UiTheme.MutedTextColor).At(new Vector2(0.5f, 1), new Vector2(600, 26), new Vector2(0, -44));
        bar._others.Wrap = false;
        bar._others.Ellipsis = true;
        bar._takeSeat = Ui.Button(card, "TakeSeatButton", TakeSeatCaption, () => GameManager.instance?.TakeSeat(), UiTheme.Success, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(200, 36), new Vector2(0, 8));
        bar._notice = Ui.Text(card, "Notice", "", UiTheme.SmallTextSize * 0.85f, new Color(1, 0.6f, 0.55f)).At(new Vector2(0.5f, 0), new Vector2(600, 26), new Vector2(0, 12));
        foreach (var t in card.SceneObject.GetComponentsInChildren<Text>()) t.RaycastTarget = false;
        bar._bar = card.SceneObject;
        bar._takeSeat.SceneObject.SetActive(false);
        card.SceneObject.SetActive(false);
        return bar;
    }

    /// <summary>Whether the bar is up (this device watches).</summary>
    public bool Shown => _bar is { ActiveSelf: true };

    /// <summary>Whether "Take a seat" is offered now.</summary>
    public bool OffersSeat => Shown && _takeSeat is { SceneObject.ActiveSelf: true };

    /// <summary>The bar's lines as a player reads them.</summary>
    public string Text => string.Join(" / ", new[] { _line?.Value, _others?.Value, _notice?.Value }.Where(t => !string.IsNullOrEmpty(t)));

    public Button? TakeSeatButton => _takeSeat;

    protected override void OnLateFrame()
    {
        var table = GameManager.instance is { IsDestroyed: false } t ? t : null;
        bool watching = table?.IsWatching == true && !table.IsLeaving;
        if (_bar is null || _bar.ActiveSelf != watching) _bar?.SetActive(watching);
        if (!watching || table is null) return;
        var others = Net.CurrentRoom?.Watchers.Where(w => !w.IsLocal).Select(w => w.NickName).ToList() ?? [];
        Set(_others, others.Count switch
        {
            0 => "Nobody else is watching",
            1 => others[0] + " watches too",
            _ => string.Join(", ", others) + " watch too",
        });
        bool offer = table.MayTakeSeat;
        if (_takeSeat is not null && _takeSeat.SceneObject.ActiveSelf != offer) _takeSeat.SceneObject.SetActive(offer);
        // Once dealt, the notice says why there is no seat; a refusal says what the room answered.
        bool refused = !offer && table.TakeSeatRefusal.Length > 0;
        Set(_notice, offer ? "" : refused ? table.TakeSeatRefusal
            : table.Core is null ? "Every seat is taken" : table.IsGameOver ? "The game is over" : "The cards are dealt: you see what every player sees, but no hand");
        var colour = refused ? RefusalColour : UiTheme.MutedTextColor;
        if (_notice is not null && _notice.Color != colour) _notice.Color = colour;
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value) text.Value = value;
    }
}
