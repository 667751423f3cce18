using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Bhabhi.Engine;

/// <summary>
/// The device's own answer to "could I reach a network at all?", asked without the networking
/// service: a device whose server is down but whose network is up is reachable.
/// </summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>A device that always has a network (headless devices, bots and tests unless they switch it).</summary>
public sealed class AlwaysReachable : INetworkReachability
{
    public static readonly AlwaysReachable Instance = new();
    public bool IsReachable => true;
}

/// <summary>A switch for tests: the network is there until a test turns it off.</summary>
public sealed class SwitchableReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}

/// <summary>
/// A desktop's network test: reachable while any network interface other than loopback is up,
/// or at all times when the server is on this computer (loopback carries everything then: a
/// laptop offline still plays with bots on its own server). The interfaces are looked at no more
/// often than <see cref="RefreshInterval"/> (the question is asked every frame; listing interfaces
/// costs system calls).
/// </summary>
public sealed class InterfaceReachability : INetworkReachability
{
    private readonly Stopwatch _since = new();
    private bool _last = true;

    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Set when the server is on this computer: no other interface is needed to reach it.</summary>
    public bool ServerOnThisComputer { get; init; }

    /// <summary>The test for a device that plays on the server at <paramref name="serverAddress"/> (a ws:// address).</summary>
    public static InterfaceReachability ForServer(string serverAddress) => new() { ServerOnThisComputer = IsLoopback(serverAddress) };

    /// <summary>Whether the address names this computer (localhost or a loopback IP).</summary>
    public static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        string host = uri.IdnHost;
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));
    }

    public bool IsReachable
    {
        get
        {
            if (ServerOnThisComputer) return true;
            if (_since.IsRunning && _since.Elapsed < RefreshInterval) return _last;
            _last = AnyInterfaceUp();
            _since.Restart();
            return _last;
        }
    }

    /// <summary>Whether an interface other than loopback is up now.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return true; // a device that cannot tell is not told it is offline
        }
    }
}
