using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// The game's door to the networking service: each member works on the current device's
/// <see cref="NetworkClient"/>, which must have been attached (<c>device.AddNetwork</c>); on a
/// device without one every member throws with a message that says so.
/// </summary>
public static class Net
{
    /// <summary>The current device's client.</summary>
    public static NetworkClient Client => NetworkClient.For(Device.Current);

    public static NetworkSettings Settings => Client.Settings;

    public static bool ConnectUsingSettings() => Client.ConnectUsingSettings();
    public static void Disconnect() => Client.Disconnect();
    public static bool IsConnected => Client.IsConnected;
    public static bool IsConnectedAndReady => Client.IsConnectedAndReady;
    public static bool InLobby => Client.InLobby;
    public static bool InRoom => Client.InRoom;
    public static bool JoinLobby() => Client.JoinLobby();

    public static string NickName
    {
        get => Client.NickName;
        set => Client.NickName = value;
    }

    public static bool CreateRoom(string name, RoomOptions? options = null) => Client.CreateRoom(name, options);
    public static bool JoinRoom(string name) => Client.JoinRoom(name);
    public static bool JoinOrCreateRoom(string name, RoomOptions? options = null) => Client.JoinOrCreateRoom(name, options);

    /// <summary>Joins the room to watch its table without a seat.</summary>
    public static bool WatchRoom(string name) => Client.WatchRoom(name);

    /// <summary>Leaves the room; <paramref name="becomeInactive"/> is accepted and has no effect.</summary>
    public static bool LeaveRoom(bool becomeInactive = true) => Client.LeaveRoom(becomeInactive);

    public static Room? CurrentRoom => Client.CurrentRoom;
    public static NetPlayer[] PlayerList => Client.PlayerList;
    public static NetPlayer LocalPlayer => Client.LocalPlayer;
    public static NetPlayer? MasterClient => Client.MasterClient;
    public static bool IsMasterClient => Client.IsMasterClient;

    public static SceneObject? Instantiate(string templateName, Vector3 position, Vector3 eulerAngles) =>
        Client.Instantiate(templateName, position, eulerAngles);

    public static void Destroy(SceneObject obj) => Client.Destroy(obj);

    public static bool RaiseEvent(byte code, object?[] content, EventTarget target) => Client.RaiseEvent(code, content, target);

    /// <summary>The last measured round trip to the server, in milliseconds.</summary>
    public static int GetPing() => Client.GetPing();

    public static bool IsMessageQueueRunning
    {
        get => Client.IsMessageQueueRunning;
        set => Client.IsMessageQueueRunning = value;
    }
}
