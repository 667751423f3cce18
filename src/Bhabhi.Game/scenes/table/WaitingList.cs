using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// The waiting panel's list of who is in the room, in room order, each marked "Ready" once that
/// player has pressed it (its seat is at the table) or "not ready yet". A player deciding whether
/// to wait sees who the table is waiting for.
/// </summary>
public sealed class WaitingList : Component
{
    public const string ReadyMark = "Ready";
    public const string NotReadyMark = "not ready yet";

    private readonly List<(Text Name, Text Mark)> _rows = new();

    public static WaitingList Build(UiParent card, Vector2 top)
    {
        var root = Ui.Object(card, "WaitingList");
        var list = root.SceneObject.AddComponent<WaitingList>();
        for (int i = 0; i < TableConstants.Seats; i++)
        {
            var row = Ui.Object(root, $"Row{i}").Place(top, new Vector2(380, 28), new Vector2(0, -30 * i));
            var name = Ui.Text(row, "Name", "", UiTheme.SmallTextSize, UiTheme.TextColor, TextAlign.MiddleLeft);
            name.Rect().Stretch(0, 0, 140, 0);
            name.Wrap = false;
            name.Ellipsis = true;
            var mark = Ui.Text(row, "Mark", "", UiTheme.SmallTextSize, UiTheme.MutedTextColor, TextAlign.MiddleRight);
            mark.Rect().Stretch(245, 0, 0, 0);
            list._rows.Add((name, mark));
        }
        return list;
    }

    /// <summary>The players of the room in room order, each with whether its seat is at the table.</summary>
    public static IReadOnlyList<(string Name, bool Ready)> Rows(IReadOnlyList<NetPlayer> players, IReadOnlyList<CowBoy> seats) =>
        players.Select(p => (p.NickName, seats.Any(s => s.OwnerName == p.NickName))).ToList();

    protected override void OnLateFrame()
    {
        var rows = Net.InRoom && GameManager.instance is { IsDestroyed: false } table
            ? Rows(Net.PlayerList, table.EverySeat())
            : [];
        for (int i = 0; i < _rows.Count; i++)
        {
            var (name, mark) = _rows[i];
            bool shown = i < rows.Count;
            Set(name, shown ? rows[i].Name : "");
            Set(mark, shown ? (rows[i].Ready ? ReadyMark : NotReadyMark) : "");
            var colour = shown && rows[i].Ready ? UiTheme.Success : UiTheme.MutedTextColor;
            if (mark.Color != colour) mark.Color = colour;
        }
    }

    private static void Set(Text text, string value)
    {
        if (text.Value != value) text.Value = value;
    }
}
