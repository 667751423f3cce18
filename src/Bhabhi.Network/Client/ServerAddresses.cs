namespace Bhabhi.Network;

/// <summary>A connection to <see cref="Address"/> that was up is gone (the game did not ask for it).</summary>
public readonly record struct ConnectionLost(string Address, DisconnectCause Cause);

/// <summary>
/// The room servers a client may connect to, in the order it tries them: the configured ones
/// (<see cref="NetworkSettings.ServerAddress"/> first, then <see cref="NetworkSettings.MoreServerAddresses"/>)
/// and the other nodes of a cluster as the servers name them. A connection goes to
/// <see cref="Current"/>; an address that fails hands over to the next (<see cref="MoveOn"/>), so a
/// client whose node died reaches another node. Whatever reconnects (the lobby's retry, a kept seat
/// asked for again) starts from <see cref="ConnectionLost"/> and connects again: the order is here.
/// Used on the device's thread.
/// </summary>
public sealed class ServerAddresses
{
    /// <summary>Addresses kept at most (the configured ones and those learnt); a server cannot make a client hold more.</summary>
    public const int MaxAddresses = 16;

    private readonly List<string> _addresses = new();
    private int _current;

    public ServerAddresses(IEnumerable<string> configured)
    {
        foreach (var a in configured) Add(a);
        if (_addresses.Count == 0) throw new ArgumentException("A client needs at least one server address.", nameof(configured));
    }

    /// <summary>Where the next connection goes.</summary>
    public string Current => _addresses[_current];

    public int Count => _addresses.Count;

    /// <summary>Every address, from <see cref="Current"/> on, in the order they are tried.</summary>
    public IReadOnlyList<string> InOrder => _addresses.Skip(_current).Concat(_addresses.Take(_current)).ToArray();

    /// <summary>Raised when a connection that was up is lost, after <see cref="Current"/> has moved on to the next address.</summary>
    public event Action<ConnectionLost>? ConnectionLost;

    /// <summary><paramref name="failed"/> did not answer or went away: the next address becomes current.</summary>
    public string MoveOn(string failed)
    {
        if (string.Equals(_addresses[_current], failed, StringComparison.Ordinal)) _current = (_current + 1) % _addresses.Count;
        return Current;
    }

    /// <summary>
    /// Makes <paramref name="address"/> current when it is one of these (a kept seat waits on the
    /// node that holds its room, wherever the last failover left the order); false otherwise.
    /// </summary>
    public bool Prefer(string address)
    {
        int at = _addresses.IndexOf(address);
        if (at < 0) return false;
        _current = at;
        return true;
    }

    /// <summary>Adds the addresses a server named (its cluster's nodes) after the known ones; anything not a ws:// or wss:// address is ignored.</summary>
    public void Learn(IEnumerable<string>? addresses)
    {
        if (addresses is null) return;
        foreach (var a in addresses) Add(a);
    }

    internal void Lost(string address, DisconnectCause cause)
    {
        MoveOn(address);
        ConnectionLost?.Invoke(new ConnectionLost(address, cause));
    }

    private void Add(string? address)
    {
        if (_addresses.Count >= MaxAddresses || !IsWebSocketAddress(address) || _addresses.Contains(address!, StringComparer.Ordinal)) return;
        _addresses.Add(address!);
    }

    public static bool IsWebSocketAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss";
}
