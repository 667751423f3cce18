using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// The sync check: after its turn the acting device publishes its table digest as a property of its
// own player; every other device compares it with its own table when it arrives. The property
// travels behind that device's messages of the turn, so a receiver has applied them all by then;
// it may have gone further (the next seat plays as soon as the turn arrives, and the digest can
// come a moment later): a table that has put down more cards or passed more turns is not
// compared, and a device also keeps its digests from just before its own recent moves. The first
// difference is logged at once.
public sealed partial class GameManager
{
    /// <summary>The player property under which a device publishes its table digest after its turn.</summary>
    public const string DigestPropertyKey = "TableDigest";

    private const int KeptOwnMoves = 16;
    private readonly Queue<string> _beforeOwnMoves = new();
    private bool _divergenceLogged;

    /// <summary>Digests compared with another device's since the table started (a test reads it).</summary>
    public int SyncChecks { get; private set; }

    /// <summary>Publishes this device's digest after its turn, when the sync check is on.</summary>
    private void PublishDigest()
    {
        if (!SyncCheck.Enabled || !Net.InRoom || IsDestroyed) return;
        Net.LocalPlayer.SetCustomProperties(new PropertyTable { [DigestPropertyKey] = TableDigest.Of(this).Text });
    }

    /// <summary>This device is about to send a table message: remember the table as it stood before.</summary>
    internal void NoteOwnMove()
    {
        if (!SyncCheck.Enabled) return;
        string text = TableDigest.Of(this).Text;
        if (_beforeOwnMoves.Count > 0 && _beforeOwnMoves.Last() == text) return;
        _beforeOwnMoves.Enqueue(text);
        while (_beforeOwnMoves.Count > KeptOwnMoves) _beforeOwnMoves.Dequeue();
    }

    /// <summary>Another device's digest has arrived: compare it with this device's table.</summary>
    private void CheckDigest(NetPlayer player, PropertyTable changed)
    {
        if (!SyncCheck.Enabled || player.IsLocal || !changed.TryGet<string>(DigestPropertyKey, out var text)) return;
        var theirs = TableDigest.FromText(text);
        // A hand whose deal came in this same batch of messages loads on the seat's next frame; the
        // sender has loaded it, so load it now as that frame will (else a busy device, which takes
        // the deal and the digest in one batch, reports a divergence that is not there).
        foreach (var seat in EverySeat()) seat.LoadHandIfEmpty();
        var mine = TableDigest.Of(this);
        if (mine.IsAheadOf(theirs) || !mine.KnowsTheSameSeatsAs(theirs)) return;
        SyncChecks++;
        if (mine.SameAs(theirs) || _beforeOwnMoves.Contains(theirs.Text) || _divergenceLogged) return;
        _divergenceLogged = true;
        Log.Error($"The table is out of step with {player.NickName}'s: first difference (here | there) {mine.FirstDifference(theirs)}; " +
                  $"here {mine}; there {theirs}");
    }
}
