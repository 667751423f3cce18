using Bhabhi.Engine;

namespace Bhabhi.Game.Services;

/// <summary>
/// The current device's game-services provider: the local one unless the device was pointed at a
/// room server's with <see cref="UseServer"/> (the app does that for its window, so the address
/// follows <c>--server</c>; bots and tests stay local unless a test puts another in).
/// </summary>
public static class GameServices
{
    private static readonly DeviceLocal<IGameServices?> _current = new(() => null);
    private static readonly DeviceEvent<Action> _userAuthenticated = new(() => { });

    public static IGameServices Current
    {
        get => _current.Value ?? (Current = new LocalGameServices(Device.Current.Settings, MainThreadQueue.Of(Device.Current).Post));
        set
        {
            if (_current.Value is { } old) old.UserAuthenticated -= RaiseUserAuthenticated;
            _current.Value = value;
            value.UserAuthenticated += RaiseUserAuthenticated;
        }
    }

    /// <summary>Sign-in succeeded on the current provider, whichever it is now (on the device's main thread).</summary>
    public static event Action UserAuthenticated
    {
        add => _userAuthenticated.Add(value);
        remove => _userAuthenticated.Remove(value);
    }

    private static void RaiseUserAuthenticated() => _userAuthenticated.Handler();

    /// <summary>
    /// The current device uses the game services of the room server at <paramref name="serverAddress"/>
    /// (a ws:// address), signing in with this installation's key. Call before the lobby loads.
    /// </summary>
    public static HttpGameServices UseServer(string serverAddress)
    {
        var device = Device.Current;
        var http = HttpAddressFor(serverAddress) ?? throw new ArgumentException($"'{serverAddress}' is not a room server address.", nameof(serverAddress));
        var provider = new HttpGameServices(http, InstallKey.Of(device.Settings), MainThreadQueue.Of(device).Post);
        Current = provider;
        return provider;
    }

    /// <summary>ws://host:port/path → http://host:port/ (wss → https); null for anything else.</summary>
    public static Uri? HttpAddressFor(string webSocketAddress)
    {
        if (!Uri.TryCreate(webSocketAddress, UriKind.Absolute, out var ws)) return null;
        string? scheme = ws.Scheme switch { "ws" => "http", "wss" => "https", "http" or "https" => ws.Scheme, _ => null };
        return scheme is null ? null : new UriBuilder(scheme, ws.Host, ws.Port, "/").Uri;
    }
}
