using Orleans;
namespace Bhabhi.Server.Cluster.Names;

/// <summary>
/// The names this node holds: each room of its own, from the moment the directory granted the name
/// until the room is gone. The node is the truth about its names; a name's grain that lost its
/// memory (its silo died, it was deactivated) learns them again from here (<see cref="Survey"/>).
/// A survey also makes the asking activation the name's only authority on this node, so a stale
/// second activation of the same grain cannot grant the name to anyone after a newer one has asked.
/// </summary>
public sealed class NameClaims
{
    /// <summary>How long a survey's authority is remembered; a stale activation lives seconds, not minutes.</summary>
    public static readonly TimeSpan AuthorityAge = TimeSpan.FromMinutes(5);

    private const int PruneAbove = 10_000;

    private readonly object _gate = new();
    private readonly Dictionary<string, long> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Guid Authority, DateTime At)> _authorities = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;

    public NameClaims(TimeProvider? time = null) => _time = time ?? TimeProvider.System;

    /// <summary>Names held now.</summary>
    public int Count
    {
        get { lock (_gate) return _held.Count; }
    }

    /// <summary>The incarnation of the room this node holds under <paramref name="name"/>, or 0.</summary>
    public long Held(string name)
    {
        lock (_gate) return _held.GetValueOrDefault(name);
    }

    /// <summary>A name's grain asks what this node holds; from now on only <paramref name="authority"/> may grant that name here.</summary>
    public long Survey(string name, Guid authority)
    {
        var now = _time.GetUtcNow().UtcDateTime;
        lock (_gate)
        {
            if (_authorities.Count > PruneAbove) Prune(now);
            _authorities[name] = (authority, now);
            return _held.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Takes a grant of the directory: false when a newer activation of the name's grain has asked
    /// this node since the granting one did (the grant is stale and must be asked for again).
    /// </summary>
    public bool Accept(string name, long incarnation, Guid authority)
    {
        lock (_gate)
        {
            if (_authorities.TryGetValue(name, out var known) && known.Authority != authority) return false;
            _held[name] = incarnation;
            return true;
        }
    }

    /// <summary>The room of that incarnation is gone (or was never made): the name is no longer held here.</summary>
    public void Drop(string name, long incarnation)
    {
        lock (_gate)
            if (_held.TryGetValue(name, out long held) && held == incarnation) _held.Remove(name);
    }

    private void Prune(DateTime now)
    {
        foreach (var (name, (_, at)) in _authorities.ToArray())
            if (now - at > AuthorityAge) _authorities.Remove(name);
    }
}
