using System.Net.WebSockets;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Network;

public sealed partial class NetworkClient
{
    /// <summary>
    /// A node of a cluster that does not hold the room sends the client to the one that does. The
    /// client connects there and asks again, once, without the game noticing: no disconnection or
    /// connection callbacks, the join's own outcome follows as usual. A second redirect fails the join.
    /// </summary>
    private void FollowRedirect(Redirect redirect)
    {
        var (mode, room, _) = _joining;
        string? problem = _redirected ? "the room moved again while the client followed it"
            : _enterRequest is null ? "no request to repeat"
            : !Uri.TryCreate(redirect.Address, UriKind.Absolute, out var target) || target.Scheme is not ("ws" or "wss") ? $"'{redirect.Address}' is not a WebSocket address"
            : null;
        if (problem is not null)
        {
            _state = _stateBeforeJoin;
            Warn($"{mode} room '{room}' failed: {problem}.");
            string text = $"The room's server could not be reached: {problem}.";
            if (mode == EnterMode.Create) Notify(c => c.OnCreateRoomFailed(ErrorCode.NoSuchRoom, text));
            else Notify(c => c.OnJoinRoomFailed(ErrorCode.NoSuchRoom, text));
            return;
        }
        _redirected = true;
        Info($"Room '{room}' is on {redirect.Address}; following it there.");
        var old = _connection;
        var conn = new Connection(++_generation) { Redirect = true, Address = redirect.Address };
        _connection = conn;
        if (old is not null)
        {
            old.Cause ??= DisconnectCause.DisconnectByClientLogic;
            if (old.Peer is { } peer) peer.Close(WebSocketCloseStatus.NormalClosure, "redirected");
            else old.Stop.Cancel();
        }
        _joining = (mode, room, Now); // the room's node gets the whole join time-out
        _abandonedJoins = 0; // those were the first node's to answer
        _ = Task.Run(() => RunConnectionAsync(conn, new Uri(redirect.Address)));
    }

    /// <summary>Connected to the room's node: back into its lobby if the join started there, then the same request again.</summary>
    private void OnRedirectWelcomed()
    {
        if (_stateBeforeJoin == ClientState.InLobby) Send(new JoinLobby());
        if (_enterRequest is { } request) Send(request);
    }

    /// <summary>The WebSocket address of the server this client is connected to (another node than the configured one after a redirect).</summary>
    public string ConnectedAddress => _connection?.Address ?? Settings.ServerAddress;
}
