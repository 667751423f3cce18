using MessagePack;

namespace Bhabhi.Network.Protocol;

/// <summary>
/// One message on the wire: one WebSocket binary message holds exactly one of these, MessagePack
/// with integer keys. The union tag says which. Fields a client cannot be trusted with (the sender,
/// an object's owner) are filled in by the server. Value arrays and property maps are written by
/// the formatters of <see cref="WireCodec"/> (typed wire values only).
/// </summary>
[Union(0, typeof(Hello))]
[Union(1, typeof(Welcome))]
[Union(2, typeof(Error))]
[Union(3, typeof(Ping))]
[Union(4, typeof(Pong))]
[Union(5, typeof(JoinLobby))]
[Union(6, typeof(JoinedLobby))]
[Union(7, typeof(RoomList))]
[Union(8, typeof(EnterRoom))]
[Union(9, typeof(JoinedRoom))]
[Union(10, typeof(LeaveRoom))]
[Union(11, typeof(LeftRoom))]
[Union(12, typeof(PlayerJoined))]
[Union(13, typeof(PlayerLeft))]
[Union(14, typeof(Create))]
[Union(15, typeof(Remove))]
[Union(16, typeof(Rpc))]
[Union(17, typeof(Event))]
[Union(18, typeof(SetProperties))]
[Union(19, typeof(PropertiesChanged))]
[Union(20, typeof(StreamTick))]
[Union(21, typeof(SetNickName))]
[Union(22, typeof(NickNameChanged))]
[Union(23, typeof(Redirect))]
[Union(24, typeof(ReturnToRoom))]
[Union(25, typeof(PlayerAway))]
[Union(26, typeof(PlayerBack))]
[Union(27, typeof(WatchersChanged))]
[Union(28, typeof(TakeSeat))]
public abstract class Msg
{
}

/// <summary>Client → server, first message: the protocol version the client speaks.</summary>
[MessagePackObject]
public sealed class Hello : Msg
{
    [Key(0)] public int Version { get; set; }
}

/// <summary>Server → client: the connection is accepted.</summary>
[MessagePackObject]
public sealed class Welcome : Msg
{
    [Key(0)] public int Version { get; set; }
    [Key(1)] public string Server { get; set; } = "";

    /// <summary>The WebSocket addresses of the cluster's nodes (null: one server on its own); a client falls back on them.</summary>
    [Key(2)] public string[]? Nodes { get; set; }
}

/// <summary>What a refusal answers.</summary>
public enum Operation : byte
{
    Connect = 0,
    CreateRoom = 1,
    JoinRoom = 2,
    Message = 3,
    Properties = 4,
    Other = 5,

    /// <summary>A watcher's request for a free seat (<see cref="TakeSeat"/>).</summary>
    TakeSeat = 6,
}

/// <summary>Server → client: a request was refused or a message was dropped.</summary>
[MessagePackObject]
public sealed class Error : Msg
{
    [Key(0)] public Operation Operation { get; set; }
    [Key(1)] public ErrorCode Code { get; set; }
    [Key(2)] public string Text { get; set; } = "";
}

/// <summary>Client → server every second; also the keep-alive.</summary>
[MessagePackObject]
public sealed class Ping : Msg
{
    [Key(0)] public long Stamp { get; set; }
}

/// <summary>Server → client: the ping's stamp, echoed.</summary>
[MessagePackObject]
public sealed class Pong : Msg
{
    [Key(0)] public long Stamp { get; set; }
}

[MessagePackObject]
public sealed class JoinLobby : Msg
{
}

[MessagePackObject]
public sealed class JoinedLobby : Msg
{
}

[MessagePackObject]
public sealed class RoomEntry
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public int PlayerCount { get; set; }
    [Key(2)] public int MaxPlayers { get; set; }
    [Key(3)] public bool Removed { get; set; }

    /// <summary>The room's properties, fixed when it was created (the room's card family, say).</summary>
    [Key(4)] public Dictionary<string, object?>? Properties { get; set; }

    /// <summary>Members watching the table without a seat (not counted in <see cref="PlayerCount"/>).</summary>
    [Key(5)] public int Watchers { get; set; }
}

/// <summary>Server → lobby members: the rooms that changed (all rooms right after joining the lobby).</summary>
[MessagePackObject]
public sealed class RoomList : Msg
{
    [Key(0)] public RoomEntry[] Rooms { get; set; } = [];
}

/// <summary>How a client wants into a room.</summary>
public enum EnterMode : byte
{
    Create = 0,
    Join = 1,
    JoinOrCreate = 2,
}

/// <summary>Client → server: create, join or join-or-create a room by name.</summary>
[MessagePackObject]
public sealed class EnterRoom : Msg
{
    [Key(0)] public EnterMode Mode { get; set; }
    [Key(1)] public string Name { get; set; } = "";
    [Key(2)] public string NickName { get; set; } = "";
    [Key(3)] public int MaxPlayers { get; set; } = 4;
    [Key(4)] public bool IsVisible { get; set; } = true;
    [Key(5)] public bool IsOpen { get; set; } = true;

    /// <summary>Properties of a room this request creates; a room that exists keeps its own.</summary>
    [Key(6)] public Dictionary<string, object?>? Properties { get; set; }

    /// <summary>The player's game-services session, when signed in: the server counts the table wins its referee sees on that account (a secret: never logged).</summary>
    [Key(7)] public string? ServicesToken { get; set; }

    /// <summary>
    /// Join to watch: without a seat, seeing what every member sees but no hand, sending nothing but
    /// a leave (or a <see cref="TakeSeat"/> between games). A watcher never creates a room.
    /// </summary>
    [Key(8)] public bool Watch { get; set; }
}

[MessagePackObject]
public sealed class PlayerEntry
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public string NickName { get; set; } = "";
    [Key(2)] public Dictionary<string, object?>? Properties { get; set; }
}

/// <summary>
/// Server → client: the client is in the room. The room's kept creations and messages follow,
/// in their original order, as ordinary <see cref="Create"/> and <see cref="Rpc"/> messages.
/// </summary>
[MessagePackObject]
public sealed class JoinedRoom : Msg
{
    [Key(0)] public string Name { get; set; } = "";
    [Key(1)] public int MaxPlayers { get; set; }
    [Key(2)] public bool IsOpen { get; set; }
    [Key(3)] public bool IsVisible { get; set; }
    [Key(4)] public int YourActor { get; set; }
    [Key(5)] public int MasterActor { get; set; }
    [Key(6)] public PlayerEntry[] Players { get; set; } = [];
    [Key(7)] public bool Created { get; set; }
    [Key(8)] public Dictionary<string, object?>? Properties { get; set; }

    /// <summary>
    /// What this player shows to take its seat back after its connection was lost (<see cref="ReturnToRoom"/>):
    /// a secret of this player's alone, good while the room keeps its seat.
    /// </summary>
    [Key(9)] public string SeatToken { get; set; } = "";

    /// <summary>The player came back to a seat it had (the room's replay rebuilds its table as it stands).</summary>
    [Key(10)] public bool Returned { get; set; }

    /// <summary>This client is in the room as a watcher: <see cref="YourActor"/> is not among <see cref="Players"/>.</summary>
    [Key(11)] public bool Watching { get; set; }

    /// <summary>The room's watchers (their numbers and nick names; null: none).</summary>
    [Key(12)] public PlayerEntry[]? Watchers { get; set; }
}

/// <summary>Server → room (players and watchers): who watches the table now, every watcher (their numbers and nick names).</summary>
[MessagePackObject]
public sealed class WatchersChanged : Msg
{
    [Key(0)] public PlayerEntry[] Watchers { get; set; } = [];
}

/// <summary>
/// Client → server, from a watcher: take a free seat of the room (only before its cards are dealt).
/// Answered with a <see cref="PlayerJoined"/> of this client to the whole room (itself included)
/// and the new <see cref="WatchersChanged"/>, or an error.
/// </summary>
[MessagePackObject]
public sealed class TakeSeat : Msg
{
}

/// <summary>
/// Client → server: take back the seat this player held in <see cref="Room"/> before its connection
/// was lost, showing the <see cref="JoinedRoom.SeatToken"/> it was given. Answered with
/// <see cref="JoinedRoom"/> (the same player number, then the room's replay) or an error.
/// </summary>
[MessagePackObject]
public sealed class ReturnToRoom : Msg
{
    [Key(0)] public string Room { get; set; } = "";
    [Key(1)] public string Token { get; set; } = "";
}

/// <summary>
/// Server → room: a seated player is away: its connection was lost (the room keeps its seat for
/// <see cref="Seconds"/> more, and the table's referee plays it meanwhile) or it has left for good
/// (<see cref="ForGood"/>: the referee plays the seat to the end of the game).
/// </summary>
[MessagePackObject]
public sealed class PlayerAway : Msg
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public int Seconds { get; set; }
    [Key(2)] public bool ForGood { get; set; }
}

/// <summary>Server → room: an away player has taken its seat back.</summary>
[MessagePackObject]
public sealed class PlayerBack : Msg
{
    [Key(0)] public int Actor { get; set; }
}

[MessagePackObject]
public sealed class LeaveRoom : Msg
{
}

[MessagePackObject]
public sealed class LeftRoom : Msg
{
}

[MessagePackObject]
public sealed class PlayerJoined : Msg
{
    [Key(0)] public PlayerEntry Player { get; set; } = new();
}

/// <summary>Server → room: a player left or dropped; its objects are gone; <see cref="MasterActor"/> is the master now.</summary>
[MessagePackObject]
public sealed class PlayerLeft : Msg
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public int MasterActor { get; set; }
}

/// <summary>A networked object created from a template (client → server, then relayed and kept).</summary>
[MessagePackObject]
public sealed class Create : Msg
{
    [Key(0)] public int Owner { get; set; }
    [Key(1)] public int ViewId { get; set; }
    [Key(2)] public string Template { get; set; } = "";
    [Key(3)] public float[] Position { get; set; } = [0, 0, 0];
    [Key(4)] public float[] EulerAngles { get; set; } = [0, 0, 0];
}

/// <summary>A networked object destroyed by its owner (or by the room master).</summary>
[MessagePackObject]
public sealed class Remove : Msg
{
    [Key(0)] public int Sender { get; set; }
    [Key(1)] public int ViewId { get; set; }
}

/// <summary>A table message through one view.</summary>
[MessagePackObject]
public sealed class Rpc : Msg
{
    [Key(0)] public int Sender { get; set; }
    [Key(1)] public int ViewId { get; set; }
    [Key(2)] public string Method { get; set; } = "";
    [Key(3)] public MessageTarget Target { get; set; }
    [Key(4)] public int TargetActor { get; set; }
    [Key(5)] public object?[] Args { get; set; } = [];
}

/// <summary>A raised event: a byte code and content, reliable, never kept.</summary>
[MessagePackObject]
public sealed class Event : Msg
{
    [Key(0)] public int Sender { get; set; }
    [Key(1)] public byte Code { get; set; }
    [Key(2)] public EventTarget Target { get; set; }
    [Key(3)] public object?[] Content { get; set; } = [];
}

/// <summary>Client → server: change a player's properties, optionally only if the expected values hold.</summary>
[MessagePackObject]
public sealed class SetProperties : Msg
{
    [Key(0)] public int TargetActor { get; set; }
    [Key(1)] public Dictionary<string, object?>? Properties { get; set; }
    [Key(2)] public Dictionary<string, object?>? Expected { get; set; }
}

/// <summary>Server → room (sender included): a change of a player's properties; null values removed keys.</summary>
[MessagePackObject]
public sealed class PropertiesChanged : Msg
{
    [Key(0)] public int TargetActor { get; set; }
    [Key(1)] public int Sender { get; set; }
    [Key(2)] public Dictionary<string, object?>? Properties { get; set; }
}

[MessagePackObject]
public sealed class StreamEntry
{
    [Key(0)] public int ViewId { get; set; }
    [Key(1)] public object?[] Values { get; set; } = [];
}

/// <summary>One tick of a device's per-tick streams: the values its owned views wrote.</summary>
[MessagePackObject]
public sealed class StreamTick : Msg
{
    [Key(0)] public int Sender { get; set; }
    [Key(1)] public StreamEntry[] Entries { get; set; } = [];
}

/// <summary>Client → server: the local player's nick name changed while in a room.</summary>
[MessagePackObject]
public sealed class SetNickName : Msg
{
    [Key(0)] public string NickName { get; set; } = "";
}

[MessagePackObject]
public sealed class NickNameChanged : Msg
{
    [Key(0)] public int Actor { get; set; }
    [Key(1)] public string NickName { get; set; } = "";
}

/// <summary>
/// Server → client, the answer to an <see cref="EnterRoom"/> on a node of a cluster that does not
/// hold the room: the room lives on the node at <see cref="Address"/>. The client connects there
/// and asks again (once).
/// </summary>
[MessagePackObject]
public sealed class Redirect : Msg
{
    [Key(0)] public string Room { get; set; } = "";

    /// <summary>The WebSocket address of the room's node (ws://host:port/path).</summary>
    [Key(1)] public string Address { get; set; } = "";
}
