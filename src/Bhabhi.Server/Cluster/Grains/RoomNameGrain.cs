using Orleans;
using Orleans.Concurrency;
using Orleans.Runtime;

namespace Bhabhi.Server.Cluster.Grains;

/// <summary>A node of the cluster: its silo (for the membership's verdict) and the address its clients use.</summary>
[GenerateSerializer, Immutable]
public sealed record NodeRef([property: Id(0)] SiloAddress Silo, [property: Id(1)] string Address)
{
    public string Id => Silo.ToParsableString();
}

/// <summary>Who holds a room name: its node and the incarnation of the room (a new room of that name gets a higher one).</summary>
[GenerateSerializer, Immutable]
public sealed record RoomClaim([property: Id(0)] NodeRef Owner, [property: Id(1)] long Incarnation, [property: Id(2)] bool Fresh);

/// <summary>
/// One room name of the cluster (the grain's key): which node holds the room. The grain decides
/// between nodes that create the same name at once: the first claim wins, the others are sent to
/// its node.
/// </summary>
public interface IRoomNameGrain : IGrainWithStringKey
{
    /// <summary>
    /// The room's node, claiming the name for <paramref name="caller"/> when no living node holds it.
    /// A caller that asks holds no such room, so a claim of its own is renewed (a fresh incarnation).
    /// </summary>
    Task<RoomClaim> Claim(NodeRef caller);

    /// <summary>The room's node, or null when no living node holds the name.</summary>
    [ReadOnly]
    Task<RoomClaim?> Find();

    /// <summary>
    /// The caller still holds the room of that incarnation (told after a node died, which may have
    /// taken this grain's claim with it): taken back unless a living node claimed the name meanwhile.
    /// True when the claim is the caller's.
    /// </summary>
    Task<bool> Reclaim(NodeRef caller, long incarnation);

    /// <summary>The room of that incarnation is gone from <paramref name="node"/>; a later claim does not match and stays.</summary>
    Task Release(string node, long incarnation);
}

// Kept active while a node holds the name: its only state is the claim.
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class RoomNameGrain(IClusterMembershipService membership) : Grain, IRoomNameGrain
{
    private RoomClaim? _claim;
    private long _lastIncarnation;

    public Task<RoomClaim> Claim(NodeRef caller)
    {
        if (_claim is { } held && held.Owner.Silo != caller.Silo && Alive(held.Owner)) return Task.FromResult(held with { Fresh = false });
        // Ticks keep incarnations rising even if this grain was lost with its silo and starts again.
        _lastIncarnation = Math.Max(_lastIncarnation + 1, DateTime.UtcNow.Ticks);
        _claim = new RoomClaim(caller, _lastIncarnation, Fresh: true);
        return Task.FromResult(_claim);
    }

    public Task<RoomClaim?> Find() => Task.FromResult(_claim is { } held && Alive(held.Owner) ? held with { Fresh = false } : null);

    public Task<bool> Reclaim(NodeRef caller, long incarnation)
    {
        if (_claim is { } held && Alive(held.Owner) && !(held.Owner.Silo == caller.Silo && held.Incarnation <= incarnation))
            return Task.FromResult(held.Owner.Silo == caller.Silo && held.Incarnation == incarnation);
        _lastIncarnation = Math.Max(_lastIncarnation, incarnation);
        _claim = new RoomClaim(caller, incarnation, Fresh: false);
        return Task.FromResult(true);
    }

    public Task Release(string node, long incarnation)
    {
        if (_claim is { } held && held.Owner.Id == node && held.Incarnation == incarnation)
        {
            _claim = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    private bool Alive(NodeRef node) => membership.CurrentSnapshot.GetSiloStatus(node.Silo) is not (SiloStatus.Dead or SiloStatus.None);
}
