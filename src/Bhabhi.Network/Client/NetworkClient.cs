using Bhabhi.Engine;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Network;

/// <summary>
/// A device's connection to the room server. Attach one per device
/// (<c>device.AddNetwork(settings)</c>); nothing attaches one by itself. Its receive loop runs in the
/// background; everything that arrives is applied on the device's thread, in arrival order, in
/// frame step 1 (<see cref="BeforeFrame"/>) or when <see cref="ReceiveNow"/> is called. Every
/// other member is called on the device's thread.
/// </summary>
public sealed partial class NetworkClient : IDeviceSystem
{
    private Device? _device;
    private ClientState _state = ClientState.Disconnected;
    private ClientState _stateBeforeJoin = ClientState.ConnectedToMaster;
    private DisconnectCause _lastCause;
    private string _nickName = "";
    private Room? _room;
    private NetPlayer _local;
    private bool _holding;
    private bool _shuttingDown;

    public NetworkClient(NetworkSettings? settings = null)
    {
        Settings = settings ?? new NetworkSettings();
        _local = new NetPlayer(this, -1, "", isLocal: true);
    }

    public NetworkSettings Settings { get; }

    /// <summary>The device this client serves (known once it has been used on it).</summary>
    public Device? Device => _device;

    public ClientState State => _state;

    /// <summary>Connected to the server (whether or not in the lobby or a room).</summary>
    public bool IsConnected => _state is not (ClientState.Disconnected or ClientState.Connecting);

    /// <summary>Connected and not in the middle of an operation: lobby and room requests may be made.</summary>
    public bool IsConnectedAndReady => _state is ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.InRoom;

    public bool InLobby => _state == ClientState.InLobby;
    public bool InRoom => _state == ClientState.InRoom;

    /// <summary>Why the last connection ended.</summary>
    public DisconnectCause LastDisconnectCause => _lastCause;

    /// <summary>
    /// The local nick name. Outside a room it is sent with the next join; inside one, the server
    /// checks it against the room's other names and relays it to every device.
    /// </summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            if (InRoom) Send(new Protocol.SetNickName { NickName = _nickName });
            else _local.NickName = _nickName;
        }
    }

    public Room? CurrentRoom => _room;

    /// <summary>The room's players by arrival number (the same order on every device); empty outside a room.</summary>
    public NetPlayer[] PlayerList => _room?.PlayerList ?? [];

    /// <summary>The local player: in a room, its entry there; outside, a player numbered -1.</summary>
    public NetPlayer LocalPlayer => _local;

    public NetPlayer? MasterClient => _room?.GetPlayer(_room.MasterClientId);

    public bool IsMasterClient => _room is not null && _room.MasterClientId == _local.ActorNumber;

    /// <summary>
    /// False while incoming messages are held (from joining a room until the next scene load has
    /// completed); held messages are applied in order once it is true again.
    /// </summary>
    public bool IsMessageQueueRunning
    {
        get => !_holding;
        set => _holding = !value;
    }

    /// <summary>
    /// The client of <paramref name="device"/>. A device without one is a setup fault: attaching a
    /// default client here would talk to whatever server listens on the default port.
    /// </summary>
    public static NetworkClient For(Device device) =>
        Find(device) ?? throw new InvalidOperationException(
            $"{device} has no network client. Attach one with device.AddNetwork(settings) (GameBootstrap.ConfigureDevice does) before using the network.");

    /// <summary>The client of <paramref name="device"/>, if one is attached.</summary>
    internal static NetworkClient? Find(Device device) => device.GetSystem<NetworkClient>()?.Bind(device);

    internal NetworkClient Bind(Device device)
    {
        if (_device is null) _device = device;
        else if (_device != device) throw new InvalidOperationException($"This network client belongs to {_device}, not {device}.");
        return this;
    }

    private Device Bound()
    {
        if (_device is { } bound) return bound;
        if (Device.CurrentOrNull is { } d && d.Systems.Contains(this)) return Bind(d)._device!;
        throw new InvalidOperationException("The network client is not attached to a device yet (use device.AddSystem and call it on that device).");
    }

    // ----- device frame -----

    public void BeforeFrame(Device device)
    {
        Bind(device);
        Drain();
    }

    public void AfterFrame(Device device)
    {
        Bind(device);
        SendStreams(device.Time.DeltaTime);
    }

    public void SceneLoaded(Device device, Scene scene)
    {
        Bind(device);
        if (!_holding) return;
        _holding = false;
        Drain();
    }

    public void Shutdown(Device device)
    {
        Bind(device);
        _shuttingDown = true;
        Disconnect();
    }

    /// <summary>Applies what has arrived, without stepping a frame (tests wait on the network this way).</summary>
    public void ReceiveNow()
    {
        using var _ = Bound().Enter();
        Drain();
    }

    private void Write(LogLevel level, string text)
    {
        if (_device is { } d) d.Log.Write(level, "[net] " + text);
    }

    private void Info(string text) => Write(LogLevel.Information, text);
    private void Warn(string text) => Write(LogLevel.Warning, text);
    private void Error(string text) => Write(LogLevel.Error, text);
}
