using Bhabhi.Engine;

namespace Bhabhi.Network;

/// <summary>
/// The network identity of an object that exists once per device: its view id (equal on every
/// device), its owner, and the channel its table messages and per-tick stream travel through.
/// Objects created with <see cref="Net.Instantiate"/> get their id and owner before their creation
/// hooks run; an object built by a scene gets the fixed <see cref="SceneViewId"/> the builder sets.
/// </summary>
public sealed class NetworkView : Component
{
    private NetworkClient? _client;
    private int _sceneViewId;
    private bool _created;

    /// <summary>The id on the wire; 0 until the view is registered.</summary>
    public int ViewId { get; internal set; }

    /// <summary>
    /// For objects built by a scene: the fixed id (1..999), set by the scene builder before the
    /// object is created (or, outside a build, right after adding the view).
    /// </summary>
    public int SceneViewId
    {
        get => _sceneViewId;
        set
        {
            _sceneViewId = value;
            if (_created && ViewId == 0 && value != 0)
            {
                ViewId = value;
                Client?.RegisterView(this);
            }
        }
    }

    /// <summary>The owner's actor number (0 for a scene view, which belongs to the room master).</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>
    /// Built from the room's message rather than by this device: another player's object, or this
    /// player's own one replayed to it when it took its kept seat back.
    /// </summary>
    public bool FromRoom { get; internal set; }

    public bool IsSceneView => OwnerActorNumber == 0;

    /// <summary>The owning player; for a scene view the room master. Null outside a room.</summary>
    public NetPlayer? Owner => Client is { CurrentRoom: { } room } c
        ? IsSceneView ? c.MasterClient : room.GetPlayer(OwnerActorNumber)
        : null;

    /// <summary>Whether this copy is the owner's: the local player owns it (a scene view: the local player is the room master).</summary>
    public bool IsMine => Client is { InRoom: true } c && (IsSceneView ? c.IsMasterClient : c.LocalPlayer.ActorNumber == OwnerActorNumber);

    /// <summary>Components whose state travels in the per-tick stream (written by the owner, read by the others).</summary>
    public List<IStreamObserver> Observed { get; } = new();

    internal NetworkClient? Client => _client ??= NetworkClient.Find(Device);

    /// <summary>Sends a table message through this view.</summary>
    public void Rpc(string method, MessageTarget target, params object?[] args)
    {
        if (target == MessageTarget.One)
            throw new ArgumentException("Target One needs a player: use Rpc(method, player, args).", nameof(target));
        Send(method, target, null, args);
    }

    /// <summary>Sends a table message to one player's device (target <see cref="MessageTarget.One"/>).</summary>
    public void Rpc(string method, NetPlayer target, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        Send(method, MessageTarget.One, target, args);
    }

    private void Send(string method, MessageTarget target, NetPlayer? to, object?[]? args)
    {
        var client = Client;
        if (client is null)
        {
            Log.Warn($"Table message '{method}' on view {ViewId} not sent: this device has no network client.");
            return;
        }
        client.SendRpc(this, method, target, to, args ?? []);
    }

    protected override void OnCreate()
    {
        _created = true;
        if (ViewId == 0 && SceneViewId != 0) ViewId = SceneViewId;
        if (ViewId != 0) Client?.RegisterView(this);
    }

    protected override void OnDestroy() => _client?.UnregisterView(this);

    public override string ToString() => $"NetworkView({ViewId}, {Name})";
}
