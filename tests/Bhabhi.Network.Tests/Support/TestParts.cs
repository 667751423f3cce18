using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Network.Tests.Support;

/// <summary>What happened on one device, in order: creations, handler runs, callbacks.</summary>
public static class Journal
{
    private static readonly DeviceLocal<List<string>> Lines = new(() => new List<string>());

    public static void Add(string line) => Lines.Value.Add(line);

    public static List<string> Of(Device device) => device.Run(() => Lines.Value);
}

/// <summary>
/// A networked test object: marked handlers of each argument kind (any member may send them), one
/// handler per sender rule, and one unmarked method. It says who holds the turn from
/// <see cref="TurnHolder"/>, which a test sets alike on every device, as a game's state would be.
/// </summary>
public sealed class Seat : Component, ITurnGate
{
    public NetworkView View => SceneObject.GetComponent<NetworkView>()!;

    /// <summary>The actor that holds the turn on this device (0: nobody).</summary>
    public int TurnHolder { get; set; }

    public bool HoldsTurn(int actorNumber) => actorNumber == TurnHolder;

    protected override void OnCreate() => Journal.Add($"create {View.ViewId} mine={View.IsMine}");

    [TableMessage(Sender = MessageSender.AnyMember)] private void Note(int n, string text) => Journal.Add($"{View.ViewId} Note {n} {text}");

    [TableMessage(Sender = MessageSender.AnyMember)] public void Numbers(int[] values) => Journal.Add($"{View.ViewId} Numbers {string.Join(",", values)}");

    [TableMessage(Sender = MessageSender.AnyMember)] public void Mixed(float f, bool b) => Journal.Add($"{View.ViewId} Mixed {f} {b}");

    [TableMessage(Sender = MessageSender.AnyMember)] public void Count(int sender, int sequence) => Journal.Add($"count {sender} {sequence}");

    [TableMessage] public void OwnerOnly(int n) => Journal.Add($"{View.ViewId} OwnerOnly {n}");

    [TableMessage(Sender = MessageSender.TurnHolder)] public void TurnOnly(int n) => Journal.Add($"{View.ViewId} TurnOnly {n}");

    [TableMessage(Sender = MessageSender.Owner | MessageSender.TurnHolder)] public void OwnerInTurn(int n) => Journal.Add($"{View.ViewId} OwnerInTurn {n}");

    public void Secret() => Journal.Add("secret ran");
}

/// <summary>A per-tick observer: the owner writes a flag and a position, the others read them.</summary>
public sealed class Bubble : Component, IStreamObserver
{
    public bool Shown { get; set; }
    public Vector3 Spot { get; set; }

    protected override void OnCreate() => SceneObject.GetComponent<NetworkView>()!.Observed.Add(this);

    public void OnStreamTick(NetStream stream, NetworkView view, bool isWriting)
    {
        if (isWriting)
        {
            stream.SendNext(Shown);
            stream.SendNext(Spot);
        }
        else
        {
            Shown = stream.ReceiveNext<bool>();
            Spot = stream.ReceiveNext<Vector3>();
        }
    }
}

/// <summary>Writes every network callback into the device's journal.</summary>
public sealed class Recorder : NetworkComponent
{
    public List<string> Seen { get; } = new();

    private void Add(string line)
    {
        Seen.Add(line);
        Journal.Add(line);
    }

    public override void OnConnectedToMaster() => Add("connected");
    public override void OnJoinedLobby() => Add("lobby");
    /// <summary>Also handed every room-list update and every refused create, for tests that read more than the journal line.</summary>
    public Action<IReadOnlyList<RoomInfo>>? RoomList { get; set; }
    public Action<ErrorCode, string>? CreateFailed { get; set; }

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        foreach (var r in rooms) Add($"list {r}");
        RoomList?.Invoke(rooms);
    }
    public override void OnJoinedRoom() => Add("joined");
    public override void OnCreateRoomFailed(ErrorCode code, string message)
    {
        Add($"create failed {code}");
        CreateFailed?.Invoke(code, message);
    }
    public override void OnJoinRoomFailed(ErrorCode code, string message) => Add($"join failed {code}");
    public override void OnPlayerEnteredRoom(NetPlayer player) => Add($"entered {player.NickName}");
    public override void OnPlayerLeftRoom(NetPlayer player) => Add($"left {player.NickName}");
    public override void OnLeftRoom() => Add("left room");
    public override void OnDisconnected(DisconnectCause cause) => Add($"disconnected {cause}");
    public override void OnMasterClientSwitched(NetPlayer newMaster) => Add($"master {newMaster.NickName}");
    public override void OnPlayerPropertiesUpdate(NetPlayer player, PropertyTable changed) => Add($"props {player.NickName} {changed}");
    public override void OnEvent(byte code, object?[] content, int senderActor) =>
        Add($"event {code} from #{senderActor}: {string.Join(",", content.Select(c => c is int[] a ? "[" + string.Join(",", a) + "]" : $"{c}:{c?.GetType().Name}"))}");
}

public static class TestScenes
{
    public const int RosterViewId = 7;

    /// <summary>
    /// The devices' scenes: 0 "Room" with a scene view (id 7) carrying a <see cref="Seat"/>,
    /// and the networked template "Seat" (a view, a seat and a bubble).
    /// </summary>
    public static void Prepare(Device device)
    {
        device.Scenes.Registry.Add("Room", (_, _) =>
        {
            var roster = new SceneObject("Roster");
            roster.AddComponent<NetworkView>().SceneViewId = RosterViewId;
            roster.AddComponent<Seat>();
            new SceneObject("Listener").AddComponent<Recorder>();
        });
        device.Templates.Register("Seat", _ =>
        {
            var o = new SceneObject("Seat");
            o.AddComponent<NetworkView>();
            o.AddComponent<Seat>();
            o.AddComponent<Bubble>();
            return o;
        });
    }

    /// <summary>A recorder outside any scene load (for devices that stay in the lobby).</summary>
    public static Recorder AddRecorder(Device device) => device.Run(() =>
    {
        var o = new SceneObject("Recorder");
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<Recorder>();
    });

    public static Seat Roster(Device device) => device.Run(() => SceneObject.Find("Roster")!.GetComponent<Seat>()!);
}
