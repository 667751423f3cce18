using Bhabhi.Network.Protocol;

namespace Bhabhi.Network;

/// <summary>
/// What a decoded message from the server must hold before the client applies it: the coding
/// lets any field be nil, and a peer's message relayed by the server can carry anything. A message
/// with a problem is dropped with one log line; the game goes on.
/// </summary>
internal static class InboundShape
{
    /// <summary>Null when the message can be applied; otherwise what is wrong with it.</summary>
    public static string? Problem(Msg msg) => msg switch
    {
        Welcome w when w.Server is null => "a welcome without a server name",
        Error e when e.Text is null => "a refusal without a text",
        RoomList l when l.Rooms is null || l.Rooms.Any(r => r?.Name is null) => "a room list with a missing room",
        JoinedRoom j when j.Name is null || j.Players is null || j.Players.Any(BadPlayer) => "a room entry with a missing player",
        PlayerJoined pj when BadPlayer(pj.Player) => "a joining player without an entry",
        Create c when c.Template is null || c.Position is null || c.EulerAngles is null => "a creation without a template, position or rotation",
        Rpc r when r.Method is null || r.Args is null => "a table message without a method name or arguments",
        Event e when e.Content is null => "an event without content",
        StreamTick t when t.Entries is null || t.Entries.Any(e => e?.Values is null) => "a stream tick with a missing entry",
        NickNameChanged n when n.NickName is null => "a nick-name change without a name",
        Redirect r when r.Room is null || r.Address is null => "a redirect without a room or an address",
        WatchersChanged w when w.Watchers is null || w.Watchers.Any(BadPlayer) => "a list of watchers with a missing watcher",
        _ => null,
    };

    private static bool BadPlayer(PlayerEntry? p) => p?.NickName is null;
}
