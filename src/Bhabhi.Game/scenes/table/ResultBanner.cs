using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The end of the game in one banner over everything else at the table (every sheet, the felt,
/// the hand): "You won!", "Bot 5 is the Bhabhi", "Bot 1 wins the match with 12.2", with a detail
/// line under it and the countdown back to the lobby. It comes up once the game is over and the
/// last trick has been seen (the trick view has let it go), and stays until the table is left.
/// What it says comes from a <see cref="TableResult"/>: <see cref="Show"/> takes one from anyone;
/// at today's table the game-over message feeds it the family's result.
/// </summary>
public sealed class ResultBanner : Component
{
    private const float Width = 720, TallHeight = 150, ShortHeight = 118;

    private GameManager? _table;
    private TrickView? _trickView;
    private SceneObject? _ribbon;
    private Text? _headline, _detail;

    /// <summary>The countdown line under the result; the table writes "Restart in : N" into it.</summary>
    public Text Countdown { get; private set; } = null!;

    /// <summary>Whether the banner is up.</summary>
    public bool Shown => _ribbon is { ActiveSelf: true };

    public string Headline => _headline?.Value ?? "";
    public string Detail => _detail?.Value ?? "";

    /// <summary>The result the banner shows (none until it is up).</summary>
    public TableResult? Result { get; private set; }

    public static ResultBanner Build(UiParent parent, GameManager table, TrickView? trickView)
    {
        var root = Ui.Object(parent, "ResultBanner").Anchors(Vector2.Zero, Vector2.One);
        var banner = root.SceneObject.AddComponent<ResultBanner>();
        banner._table = table;
        banner._trickView = trickView;

        var ribbon = Ui.Panel(root, "Ribbon", Vector2.Zero, Vector2.Zero, new Color(0.06f, 0.08f, 0.11f), 18);
        ribbon.Rect().Place(new Vector2(0.5f, 0.875f), new Vector2(Width, TallHeight));
        ribbon.Rect().Pivot = new Vector2(0.5f, 1);
        ribbon.OutlineColor = TableArt.Gold;
        ribbon.OutlineThickness = 3;
        ribbon.RaycastTarget = false; // the sheets under it keep their buttons
        banner._ribbon = ribbon.SceneObject;
        Ui.Text(ribbon, "Kicker", "GAME OVER", 15, TableArt.Gold.WithAlpha(0.8f)).At(new Vector2(0.5f, 1), new Vector2(300, 22), new Vector2(0, -8));
        banner._headline = Ui.Text(ribbon, "Headline", "", 40, TableArt.Gold).At(new Vector2(0.5f, 1), new Vector2(660, 50), new Vector2(0, -30));
        banner._headline.Wrap = false;
        banner._headline.AutoSize = true;
        banner._headline.MinFontSize = 22;
        banner._detail = Ui.Text(ribbon, "Detail", "", 21, UiTheme.TextColor).At(new Vector2(0.5f, 0), new Vector2(660, 28), new Vector2(0, 34));
        banner._detail.Wrap = false;
        banner._detail.AutoSize = true;
        banner._detail.MinFontSize = 14;
        banner.Countdown = Ui.Text(ribbon, "RestartTimer", "", 16, UiTheme.MutedTextColor).At(new Vector2(0.5f, 0), new Vector2(400, 22), new Vector2(0, 8));
        foreach (var t in ribbon.SceneObject.GetComponentsInChildren<Text>()) t.RaycastTarget = false;
        ribbon.SceneObject.SetActive(false);
        table._restartTimerText = banner.Countdown;
        return banner;
    }

    /// <summary>Puts <paramref name="result"/> on the banner, worded for this device's player, and shows it.</summary>
    public void Show(TableResult result)
    {
        Result = result;
        var (headline, detail) = result.LinesFor(Net.NickName);
        if (_headline is not null) _headline.Value = headline;
        if (_detail is not null)
        {
            _detail.Value = detail;
            _detail.SceneObject.SetActive(detail.Length > 0);
        }
        // Without a detail line the ribbon is shorter, so no gap opens between the headline and the countdown.
        if (_ribbon?.Rect() is { } rect) rect.SizeDelta = new Vector2(Width, detail.Length > 0 ? TallHeight : ShortHeight);
        _ribbon?.SetActive(true);
        Log.Info($"Result banner: {headline}{(detail.Length > 0 ? " - " + detail : "")}");
    }

    protected override void OnLateFrame()
    {
        if (Shown || _table is not { IsDestroyed: false, IsGameOver: true } table) return;
        if (_trickView is { Showing: true }) return; // the last trick is seen first
        Show(TableResults.Of(table));
    }
}
