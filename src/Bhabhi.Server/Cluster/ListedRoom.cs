using Orleans;

namespace Bhabhi.Server.Cluster;

/// <summary>
/// One room as the cluster's lobby lists it. Versions order the updates of one room: a new room of
/// the same name has a higher <see cref="Incarnation"/> (handed out by its name's grain), and every
/// change of a room raises <see cref="Seq"/>; an update that is not newer than the one held is
/// dropped, so updates that cross on the way never roll a room back.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record ListedRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] string Node,
    [property: Id(2)] long Incarnation,
    [property: Id(3)] long Seq,
    [property: Id(4)] int PlayerCount,
    [property: Id(5)] int MaxPlayers,
    [property: Id(6)] bool Removed,
    [property: Id(7)] byte[] ListBytes)
{
    /// <summary>The version a removal by the cluster (its node died) gets: above every change of that room.</summary>
    public const long Final = long.MaxValue;

    /// <summary>Newer than <paramref name="other"/> (or there is none).</summary>
    public bool IsNewerThan(ListedRoom? other) =>
        other is null || Incarnation > other.Incarnation || (Incarnation == other.Incarnation && Seq > other.Seq);
}

/// <summary>What one node tells the cluster about itself with every exchange.</summary>
[GenerateSerializer, Immutable]
public sealed record NodeReport(
    [property: Id(0)] string Node,
    [property: Id(1)] string Address,
    [property: Id(2)] int Rooms,
    [property: Id(3)] int Players,
    [property: Id(4)] int Connections,
    [property: Id(5)] long Redirects,
    [property: Id(6)] bool Draining,
    [property: Id(7)] double DirectoryMs);

/// <summary>The room list's changes since what a node had, and every node's last report.</summary>
[GenerateSerializer, Immutable]
public sealed record ListChanges(
    [property: Id(0)] Guid Generation,
    [property: Id(1)] long Seq,
    [property: Id(2)] bool Full,
    [property: Id(3)] ListedRoom[] Rooms,
    [property: Id(4)] NodeReport[] Nodes);
