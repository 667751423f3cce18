using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// A device's connection to the room server. Attach one per device
/// (<c>device.AddSystem(new NetworkClient(settings))</c>). Its receive loop runs in the
/// background; everything that arrives is applied on the device's thread, in arrival order, in
/// frame step 1 (<see cref="BeforeFrame"/>) or when <see cref="ReceiveNow"/> is called.
/// </summary>
public sealed partial class NetworkClient : IDeviceSystem
{
    public NetworkClient(NetworkSettings? settings = null) => Settings = settings ?? new NetworkSettings();

    public NetworkSettings Settings { get; }

    public ClientState State => throw new NotImplementedException();
    public bool IsConnected => throw new NotImplementedException();
    public bool IsConnectedAndReady => throw new NotImplementedException();
    public bool InLobby => throw new NotImplementedException();
    public bool InRoom => throw new NotImplementedException();
    public DisconnectCause LastDisconnectCause => throw new NotImplementedException();

    public string NickName { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    public Room? CurrentRoom => throw new NotImplementedException();
    public NetPlayer[] PlayerList => throw new NotImplementedException();
    public NetPlayer LocalPlayer => throw new NotImplementedException();
    public NetPlayer? MasterClient => throw new NotImplementedException();
    public bool IsMasterClient => throw new NotImplementedException();

    public bool IsMessageQueueRunning { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    public bool ConnectUsingSettings() => throw new NotImplementedException();
    public void Disconnect() => throw new NotImplementedException();
    public bool JoinLobby() => throw new NotImplementedException();
    public bool CreateRoom(string name, RoomOptions? options = null) => throw new NotImplementedException();
    public bool JoinRoom(string name) => throw new NotImplementedException();
    public bool JoinOrCreateRoom(string name, RoomOptions? options = null) => throw new NotImplementedException();
    public bool LeaveRoom(bool becomeInactive = true) => throw new NotImplementedException();
    public SceneObject? Instantiate(string templateName, Vector3 position, Vector3 eulerAngles) => throw new NotImplementedException();
    public void Destroy(SceneObject obj) => throw new NotImplementedException();
    public bool RaiseEvent(byte code, object?[] content, EventTarget target) => throw new NotImplementedException();
    public int GetPing() => throw new NotImplementedException();
    public void ReceiveNow() => throw new NotImplementedException();
    public Task WaitForIncomingAsync(TimeSpan timeout) => throw new NotImplementedException();

    internal static NetworkClient? Find(Device device) => throw new NotImplementedException();
    public static NetworkClient For(Device device) => throw new NotImplementedException();
    internal bool SetPlayerProperties(NetPlayer player, PropertyTable props, PropertyTable? expected) => throw new NotImplementedException();
    internal void SendRpc(NetworkView view, string method, MessageTarget target, NetPlayer? to, object?[] args) => throw new NotImplementedException();
    internal void RegisterView(NetworkView view) => throw new NotImplementedException();
    internal void UnregisterView(NetworkView view) => throw new NotImplementedException();

    public void BeforeFrame(Device device) => throw new NotImplementedException();
    public void AfterFrame(Device device) => throw new NotImplementedException();
    public void SceneLoaded(Device device, Scene scene) => throw new NotImplementedException();
    public void Shutdown(Device device) => throw new NotImplementedException();
}
