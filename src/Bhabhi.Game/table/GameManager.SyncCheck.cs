using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// The sync check: after a move of its own player has come back from the referee, a device
// publishes its table digest as a property of its own player; every other device compares it with
// its own table when it arrives. Everything reaches every device in the room's one order, so the
// property comes after that move everywhere; a table that has applied more moves since is not
// compared. The first difference is logged at once. (The tests compare every device with the
// referee's own digest directly.)
public sealed partial class GameManager
{
    /// <summary>The player property under which a device publishes its table digest after its turn.</summary>
    public const string DigestPropertyKey = "TableDigest";

    private bool _divergenceLogged;
    private int _publishedAt = -1;

    /// <summary>Digests compared with another device's since the table started (a test reads it).</summary>
    public int SyncChecks { get; private set; }

    /// <summary>Publishes this device's digest once its own move has been applied, when the sync check is on.</summary>
    private void PublishDigest()
    {
        if (!SyncCheck.Enabled || !Net.InRoom || IsDestroyed || Core is not { } game) return;
        if (MovesSeen.Count == 0 || MovesSeen[^1].Move.Seat != LocalSeatNumber || _publishedAt == game.MovesApplied) return;
        _publishedAt = game.MovesApplied;
        Net.LocalPlayer.SetCustomProperties(new PropertyTable { [DigestPropertyKey] = TableDigest.Of(this).Text });
    }

    /// <summary>Another device's digest has arrived: compare it with this device's table.</summary>
    private void CheckDigest(NetPlayer player, PropertyTable changed)
    {
        if (!SyncCheck.Enabled || player.IsLocal || !changed.TryGet<string>(DigestPropertyKey, out var text)) return;
        var theirs = TableDigest.FromText(text);
        var mine = TableDigest.Of(this);
        if (mine.IsAheadOf(theirs) || theirs.IsAheadOf(mine)) return;
        SyncChecks++;
        if (mine.SameAs(theirs) || _divergenceLogged) return;
        _divergenceLogged = true;
        Log.Error($"The table is out of step with {player.NickName}'s: first difference (here | there) {mine.FirstDifference(theirs)}; " +
                  $"here {mine}; there {theirs}");
    }
}
