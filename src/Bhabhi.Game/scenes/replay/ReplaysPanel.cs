/*
 * Fills a panel with one button per saved replay and shows it over the room screen. Build runs
 * first: it makes the opening button, the hidden panel and the list, and stores them in the
 * component that Open, Close and OnFrame share. Open throws away the old rows, asks ReplayLibrary
 * for the current replays and words each row through Line. Clicking a row hands its path to
 * ReplayScene, which loads the viewer. Close only hides the panel, so the rows stay until the next
 * Open.
 */
using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Replays;
using Bhabhi.Game.Scenes.Table;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>
/// The room screen's list of this player's replays, newest first: when, which game, where, who
/// played and how it ended; a row opens the replay in the viewer. Read from the replay folder each
/// time it opens.
/// </summary>
public sealed class ReplaysPanel : Component
{
    public const string Empty = "No replay yet: every game you play to its end is kept here.";

    /// <summary>Rows shown at most (the folder keeps more).</summary>
    public const int Shown = 50;

    private SceneObject? _panel;
    private ScrollList? _list;
    private Text? _empty;
    private readonly List<Button> _rows = new();

    /// <summary>
    /// False as well while the panel field is still null, since the pattern needs an object whose
    /// ActiveSelf is true.
    /// </summary>
    public bool IsOpen => _panel is { ActiveSelf: true };

    /// <summary>The rows' texts as shown, top first.</summary>
    public IReadOnlyList<string> Lines => _rows.Select(r => r.Label?.Value ?? "").ToList();

    /// <summary>
    /// The live list, not a copy: the next Open empties and refills it, and destroys the buttons it
    /// held.
    /// </summary>
    public IReadOnlyList<Button> Rows => _rows;

    /// <summary>The button on the room screen and the panel it opens over the screen.</summary>
    public static ReplaysPanel Build(UiParent screen, Canvas canvas)
    {
        // The component sits on its own object rather than on the panel, so hiding the panel does
        // not deactivate the component's object.
        var host = new SceneObject("ReplaysPanel").AddComponent<ReplaysPanel>();
        Ui.Button(screen, "ReplaysButton", "Replays", host.Open, UiTheme.Accent, UiTheme.SmallTextSize)
            .At(new Vector2(0, 0), new Vector2(116, 48), new Vector2(444, 28));
        var panel = Ui.Panel(canvas, "Replays", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        panel.Rect().SizeDelta = new Vector2(900, 520);
        panel.Rect().AnchoredPosition = new Vector2(0, -80);
        Ui.Text(panel, "Heading", "Replays of your games", UiTheme.TitleSize * 0.85f, Color.White).At(new Vector2(0.5f, 1), new Vector2(600, 44), new Vector2(0, -20));
        Ui.Text(panel, "Hint", "Click one to watch it again, every hand face up", UiTheme.SmallTextSize * 0.9f, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 1), new Vector2(600, 26), new Vector2(0, -62));
        var holder = Ui.Object(panel, "ListArea");
        holder.Stretch(24, 84, 24, 96);
        host._list = Ui.ScrollList(holder, "ReplayList", spacing: 6);
        host._list.Rect().Stretch(0);
        host._empty = Ui.Text(holder, "Empty", Empty, UiTheme.SmallTextSize, UiTheme.MutedTextColor);
        host._empty.RaycastTarget = false;
        Ui.Button(panel, "CloseReplaysButton", "Close", host.Close, UiTheme.Secondary, UiTheme.SmallTextSize)
            .At(new Vector2(0.5f, 0), new Vector2(180, 46), new Vector2(0, 24));
        host._panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        return host;
    }

    public void Open()
    {
        // The scroll list outlives each opening, so without this the new rows would be added to
        // the old ones.
        foreach (var row in _rows) SceneObject.Destroy(row.SceneObject);
        _rows.Clear();
        var replays = ReplayLibrary.Newest(Shown);
        foreach (var replay in replays)
        {
            // The click handler captures this row's path alone, so it does not hold on to the
            // whole replay.
            string path = replay.Path;
            var button = Ui.Button(_list!.Content!, "ReplayRow", Line(replay), () => ReplayScene.Open(path), Color.FromHex("#2D3A4C"), UiTheme.SmallTextSize * 0.85f)
                .LayoutSize(preferredHeight: 44);
            button.Label!.Alignment = TextAlign.MiddleLeft;
            button.Label.Rect().Stretch(14, 2, 14, 2);
            button.Label.Wrap = false;
            button.Label.Ellipsis = true;
            _rows.Add(button);
        }
        // Set both ways on each opening, so the message goes once there is a first replay.
        _empty?.SceneObject.SetActive(replays.Count == 0);
        _list?.ScrollToTop();
        _panel?.SetActive(true);
        _panel?.Transform.SetAsLastSibling();
    }

    public void Close() => _panel?.SetActive(false);

    /// <summary>"3 Jan 23:05 · CallBreak · Blue · Ann, Bob, Cai, Dee · Ann wins".</summary>
    public static string Line(SavedReplay replay)
    {
        var f = replay.File;
        string family = Bhabhi.Game.Table.TableFamilies.DisplayName(f.Family) + (f.Rule is null ? "" : " (classic)");
        // The invariant culture keeps month names in English whatever the device's language, while
        // the hour follows its time zone.
        return string.Join(" \u00b7 ", f.Finished.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture), family, f.Room,
            string.Join(", ", f.Players), ReplayLines.Result(f.Result.Winners, f.Result.Loser, f.Players, f.Family));
    }

    protected override void OnFrame()
    {
        // Escape is acted on only while the panel is open.
        if (IsOpen && Device.Input.GetKeyDown(Key.Escape)) Close();
    }
}
