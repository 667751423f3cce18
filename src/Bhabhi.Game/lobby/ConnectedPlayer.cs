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

    /// <summary>This device's own row: "YOU: " and the local nick name, in green.</summary>
    public void AddLocalPlayer()
    {
        if (AddRow(OwnPrefix + Net.NickName) is { } text) text.Color = OwnColour;
    }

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
