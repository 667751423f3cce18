using Orleans;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Bhabhi.Server.Cluster.Names;

/// <summary>A node of the cluster: its silo (for the membership's verdict) and the address its clients use.</summary>
[GenerateSerializer, Immutable]
public sealed record NodeRef([property: Id(0)] SiloAddress Silo, [property: Id(1)] string Address)
{
    public string Id => Silo.ToParsableString();
}

/// <summary>
/// Who holds a room name: its node and the incarnation of the room (a new room of that name gets a
/// higher one). <see cref="Authority"/> is the activation of the name's grain that answered; a node
/// takes a fresh grant only from the activation that last surveyed it.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RoomClaim(
    [property: Id(0)] NodeRef Owner,
    [property: Id(1)] long Incarnation,
    [property: Id(2)] bool Fresh,
    [property: Id(3)] Guid Authority);

/// <summary>
/// One room name of the cluster (the grain's key): which node holds the room. It decides between
/// nodes that create the same name at once (the first claim wins, the others are sent to its node).
/// It keeps nothing in storage: the nodes are the truth about their rooms, and every activation
/// first asks each living node what it holds (<see cref="INodeNamesGrain"/>), so a name survives
/// the loss of its grain's silo or a deactivation.
/// </summary>
public interface IRoomNameGrain : IGrainWithStringKey
{
    /// <summary>
    /// The room's node, claiming the name for <paramref name="caller"/> when no living node holds it.
    /// A caller that asks holds no such room, so a claim of its own is renewed (a fresh incarnation).
    /// </summary>
    [ResponseTimeout("00:00:06")]
    Task<RoomClaim> Claim(NodeRef caller);

    /// <summary>The room's node, or null when no living node holds the name.</summary>
    [ResponseTimeout("00:00:06")]
    Task<RoomClaim?> Find();

    /// <summary>The room of that incarnation is gone from <paramref name="node"/>; a later claim does not match and stays.</summary>
    [ResponseTimeout("00:00:03")]
    Task Release(string node, long incarnation);
}

// Kept active while a node holds the name: its only state is the claim, learnt again from the nodes on activation.
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class RoomNameGrain(IClusterMembershipService membership, IGrainFactory grains, ILogger<RoomNameGrain> log) : Grain, IRoomNameGrain
{
    /// <summary>How long an activation asks the nodes before it gives up (a node that does not answer may be dying).</summary>
    internal static readonly TimeSpan SurveyPatience = TimeSpan.FromSeconds(4.5);

    private readonly Guid _authority = Guid.NewGuid();
    private RoomClaim? _claim;
    private long _lastIncarnation;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        string name = this.GetPrimaryKeyString();
        var found = await NameSurvey.AskAsync(membership, grains, name, _authority, SurveyPatience, cancellationToken);
        if (found.Count > 1)
            log.LogWarning("Room name '{Room}' is held by {Count} nodes; the newest room keeps it.", Bhabhi.Network.WireText.Escape(name), found.Count);
        if (found.Count > 0 && found.MaxBy(f => f.Incarnation) is var holder)
        {
            _claim = new RoomClaim(holder.Node, holder.Incarnation, Fresh: false, _authority);
            _lastIncarnation = holder.Incarnation;
        }
    }

    public Task<RoomClaim> Claim(NodeRef caller)
    {
        if (_claim is { } held && held.Owner.Silo != caller.Silo && Alive(held.Owner)) return Task.FromResult(held with { Fresh = false });
        // Ticks keep incarnations rising across activations.
        _lastIncarnation = Math.Max(_lastIncarnation + 1, DateTime.UtcNow.Ticks);
        _claim = new RoomClaim(caller, _lastIncarnation, Fresh: true, _authority);
        return Task.FromResult(_claim);
    }

    public Task<RoomClaim?> Find()
    {
        if (_claim is { } held && Alive(held.Owner)) return Task.FromResult<RoomClaim?>(held with { Fresh = false });
        _claim = null;
        DeactivateOnIdle(); // nothing to keep; a later call asks the nodes again
        return Task.FromResult<RoomClaim?>(null);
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
