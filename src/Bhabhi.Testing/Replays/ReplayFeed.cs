using Bhabhi.Rules;
using Bhabhi.Rules.Replay;
using Bhabhi.Testing.Table;

namespace Bhabhi.Testing.Replays;

/// <summary>
/// Plays a replay into four headless devices at a table of the real room server: the referee
/// deals the replay's deals, and each move goes from the device of the seat that made it (a move
/// the referee made itself, a pass after a drawn card that does not fit, it makes again itself).
/// After every move each device's table must have the digest the replay recorded.
/// </summary>
public static class ReplayFeed
{
    /// <summary>Four devices at a table of the replay's family, its deals fixed at the referee, seated and dealt.</summary>
    public static async Task<FourSeatTable> TableFor(ReplayFile replay)
    {
        var table = await FourSeatTable.AtTableAsync("Replayed", replay.Family, replay.Rule);
        try
        {
            table.Server.Server.RigDeals(table.RoomName, game => game < replay.Deals.Count ? replay.Deals[game] : null);
            await table.SeatAllAsync();
            return table;
        }
        catch
        {
            await table.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Feeds moves <paramref name="from"/>..<paramref name="to"/> (exclusive) of the replay into the
    /// table; after each, every device's digest is checked against the replay's (<paramref name="afterMove"/>
    /// sees the move's number).
    /// </summary>
    public static async Task PlayAsync(FourSeatTable table, ReplayFile replay, int from = 0, int? to = null, Action<int>? afterMove = null)
    {
        int end = to ?? replay.Moves.Count;
        // Each device's digest the moment it has applied a move (a game's last move brings the next deal at once).
        var seen = new List<ulong>[table.Devices.Count];
        for (int d = 0; d < seen.Length; d++)
        {
            var digests = seen[d] = new List<ulong>();
            var gm = table.Manager(d)!;
            table[d].Run(() => gm.TableChanged += () =>
            {
                while (digests.Count < gm.MovesSeen.Count) digests.Add(digests.Count == gm.MovesSeen.Count - 1 ? ReplayDigest.Of(gm.Core!) : 0);
            });
        }
        for (int i = from; i < end; i++)
        {
            var (_, move, byReferee) = replay.Moves[i];
            bool refereesOwn = byReferee && move.Kind == MoveKind.Pass;
            int device = table.DeviceAt(move.Seat);
            if (!refereesOwn)
            {
                bool sent = table[device].Run(() => table.Manager(device)!.SendMove(move));
                if (!sent) throw new InvalidOperationException($"Move {i + 1} ({move}) could not be sent from {table[device].Name}.");
            }
            await table.UntilAsync($"move {i + 1} ({move}) on every device", () => table.EveryDevice(d => Applied(table, d) >= i + 1));
            for (int d = 0; d < seen.Length; d++)
                if (seen[d].Count <= i || seen[d][i] != replay.Digests[i])
                    throw new InvalidOperationException($"After move {i + 1} ({move}) {table[d].Name}'s table was not the replay's: now {table[d].Run(() => table.Manager(d)!.Core!.Digest())}");
            afterMove?.Invoke(i + 1);
        }
    }

    /// <summary>Moves device <paramref name="d"/> has applied since the match began (every game's).</summary>
    private static int Applied(FourSeatTable table, int d) => table[d].Run(() => table.Manager(d)?.MovesSeen.Count ?? 0);
}
