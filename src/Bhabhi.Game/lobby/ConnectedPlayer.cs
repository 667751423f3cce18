using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The roster of the players at the table, one row per player: this device's own row ("YOU: "
/// and the nick name, in green) and a row for every other player from the kept message
/// "UpdatePlayerList" (so a later arrival gets the rows of those who came before), removed when
/// that player leaves. The table shows it while Tab is held. One per table scene, on an object with
/// its own scene view, the same object on every device.
/// </summary>
public sealed class ConnectedPlayer : NetworkComponent
{
    /// <summary>The roster's fixed view id in the table scene.</summary>
    public const int ViewId = 11;

    public const string OwnPrefix = "YOU: ";

    public static readonly Color OwnColour = new(0.2f, 0.85f, 0.3f);

    /// <summary>A row with a text in it; set by the scene.</summary>
    public Template? CurrentPlayer_PREFAB;

    /// <summary>The rows are placed under it, in creation order; set by the scene.</summary>
    public SceneObject? CurrentPlayers_GRID;

    private readonly List<(SceneObject Row, Text Text)> _rows = new();

    /// <summary>The texts of the rows, in creation order.</summary>
    public IReadOnlyList<string> Rows => _rows.Select(r => r.Text.Value).ToList();

    /// <summary>After a watcher's name on the roster.</summary>
    public const string WatchingMark = " (watching)";

    /// <summary>Rows of watchers under the players at most.</summary>
    public const int WatcherRowsShown = 3;

    private Text? _own;
    private readonly List<(SceneObject Row, Text Text)> _watcherRows = new();

    /// <summary>This device's own row: "YOU: " and the local nick name, in green (and marked when this device only watches).</summary>
    public void AddLocalPlayer()
    {
        if (_own is { IsDestroyed: false } kept)
        {
            kept.Value = OwnText();
            return;
        }
        if (AddRow(OwnText()) is { } text)
        {
            text.Color = OwnColour;
            _own = text;
        }
        RefreshWatchers();
    }

    private static string OwnText() => OwnPrefix + Net.NickName + (Net.InRoom && Net.Client.IsWatching ? WatchingMark : "");

    /// <summary>
    /// The watchers under the players: one row each, "Ann (watching)", from the room's list (this
    /// device's own watcher is its "YOU: " row). Made anew whenever the list changes.
    /// </summary>
    public void RefreshWatchers()
    {
        if (_own is { IsDestroyed: false } own) own.Value = OwnText();
        foreach (var (row, _) in _watcherRows) SceneObject.Destroy(row);
        _watcherRows.Clear();
        if (!Net.InRoom || Net.CurrentRoom is not { } room || CurrentPlayer_PREFAB is null || CurrentPlayers_GRID is null) return;
        var others = room.Watchers.Where(w => !w.IsLocal).Select(w => w.NickName).ToList();
        // A few rows fit under the players; a crowd of watchers ends in a count.
        var lines = others.Count <= WatcherRowsShown ? others.Select(n => n + WatchingMark)
            : others.Take(WatcherRowsShown - 1).Select(n => n + WatchingMark).Append($"+{others.Count - WatcherRowsShown + 1} more watching");
        foreach (var line in lines)
        {
            var row = CurrentPlayer_PREFAB.Instantiate(CurrentPlayers_GRID.Transform);
            if (row.GetComponentInChildren<Text>(includeInactive: true) is not { } text) continue;
            text.Value = line;
            text.Color = UiTheme.MutedTextColor;
            _watcherRows.Add((row, text));
        }
    }

    /// <summary>The texts of the watchers' rows, in the room's order.</summary>
    public IReadOnlyList<string> WatcherRows => _watcherRows.Select(r => r.Text.Value).ToList();

    /// <summary>
    /// Another player's row. Sent by every player through the roster, so any member may send it;
    /// a name that is not a player of the room (a forged or stale line) adds nothing.
    /// </summary>
    [TableMessage(Sender = MessageSender.AnyMember)]
    public void UpdatePlayerList(string name)
    {
        if (!Net.InRoom || Net.PlayerList.All(p => p.NickName != name))
        {
            Log.Warn($"Roster: '{name}' is not in the room; no row.");
            return;
        }
        AddRow(name);
    }

    /// <summary>Removes every row whose text is exactly <paramref name="name"/> (the own row starts with "YOU: " and never matches).</summary>
    public void RemovePlayerList(string name)
    {
        foreach (var row in _rows.Where(r => r.Text.Value == name).ToList())
        {
            _rows.Remove(row);
            SceneObject.Destroy(row.Row);
        }
    }

    private Text? AddRow(string value)
    {
        // A player's row goes above the watchers' rows.
        var text = MakeRow(value);
        foreach (var (row, _) in _watcherRows) row.Transform.SetAsLastSibling();
        return text;
    }

    private Text? MakeRow(string value)
    {
        if (CurrentPlayer_PREFAB is null || CurrentPlayers_GRID is null)
        {
            Log.Warn("Roster: no row template or grid; the row is not shown.");
            return null;
        }
        var row = CurrentPlayer_PREFAB.Instantiate(CurrentPlayers_GRID.Transform);
        var text = row.GetComponentInChildren<Text>(includeInactive: true);
        if (text is null)
        {
            Log.Warn("Roster: the row template has no text.");
            return null;
        }
        text.Value = value;
        _rows.Add((row, text));
        return text;
    }
}
