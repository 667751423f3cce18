using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.Bots;
using Bhabhi.Server;
using Bhabhi.Testing.Table;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.Table;

/// <summary>
/// The room's kept log never fills in play: a whole seeded five-game CallBreak match and the
/// longest of 200 seeded Bhabhi bot games, played move by move at the four-seat table, stay well
/// inside the room's bound after every move (each new deal forgets what only the earlier game
/// needed), and a player who comes back at the end rebuilds the table exactly from what is kept.
/// </summary>
public class KeptLogBoundTests(ITestOutputHelper output)
{
    /// <summary>A match as the referee plays it with these deals and each family's bots: its moves in order.</summary>
    private static List<Move> Record(string family, long seed)
    {
        var game = TableRules.Create(family, null, TableGame.Referee)!;
        var deals = new SeededDealRandom(seed);
        var choices = new Random((int)seed);
        var chooser = MoveChoosers.For(family)!;
        var moves = new List<Move>();
        game.Start(game.Deal(deals));
        while (!game.IsOver)
        {
            if (game.Phase == TablePhase.Between)
            {
                game.Start(game.Deal(deals));
                continue;
            }
            var move = Enumerable.Range(0, Seats.Count).Select(s => chooser.Choose(game, s, choices)).First(m => m is not null)!.Value;
            Assert.True(game.Apply(move).Accepted);
            moves.Add(move);
        }
        return moves;
    }

    public static TheoryData<string, long> Matches()
    {
        // The longest Bhabhi game of 200 seeded bot games (by moves), and one seeded CallBreak match.
        long longest = Enumerable.Range(1, 200).MaxBy(seed => Record(TableFamilies.Bhabhi, seed).Count);
        return new() { { TableFamilies.Bhabhi, longest }, { TableFamilies.CallBreak, 5 } };
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public async Task A_whole_match_stays_inside_the_kept_log_bound_and_a_player_back_at_its_end_rebuilds_the_table(string family, long seed)
    {
        var moves = Record(family, seed);
        var bounds = new RoomServerOptions();
        await using var table = await FourSeatTable.AtTableAsync(game: family, server: o => o.Referee.DealSeed = seed);
        await table.SeatAllAsync();

        // The seat whose last move comes first among the last trick's is cut off after it: it has
        // nothing more to do, and comes back once the match is over.
        int last = moves.Count - 1;
        int dropSeat = Enumerable.Range(0, Seats.Count).Where(s => s != moves[last].Seat).MaxBy(s => moves.FindLastIndex(m => m.Seat == s));
        int dropAfter = moves.FindLastIndex(m => m.Seat == dropSeat);
        int dropped = table.DeviceAt(dropSeat);

        int maxEntries = 0;
        long maxBytes = 0;
        for (int n = 0; n < moves.Count; n++)
        {
            int mover = table.DeviceAt(moves[n].Seat);
            int before = table.MovesApplied(mover);
            Assert.True(table[mover].Run(() => table.Manager(mover)!.SendMove(moves[n])), $"move {n}: {moves[n]} was not sent");
            await table.UntilMoveBackAsync(mover, before);
            await table.UntilPresentAgreeWithRefereeAsync();
            var (entries, bytes) = table.Server.Server.KeptSize(table.RoomName)!.Value;
            maxEntries = Math.Max(maxEntries, entries);
            maxBytes = Math.Max(maxBytes, bytes);
            if (n == dropAfter) await table.DropAsync(dropped);
        }
        output.WriteLine($"{family} seed {seed}: {moves.Count} moves; the kept log held at most {maxEntries} entries and {maxBytes} bytes " +
            $"(bound {bounds.MaxKeptMessagesPerRoom} entries, {bounds.MaxKeptBytesPerRoom} bytes).");
        Assert.InRange(maxEntries, 1, bounds.MaxKeptMessagesPerRoom / 10);
        Assert.InRange(maxBytes, 1, bounds.MaxKeptBytesPerRoom / 10);
        Assert.True(table.Manager(table.PresentIndexes.First())!.Core!.IsOver);

        await table.ComeBackAsync(dropped);
        await table.UntilPresentAgreeWithRefereeAsync();
        Assert.True(table.Manager(dropped)!.Core!.IsOver);
        Assert.Equal(table.Server.Server.RefereeHands(table.RoomName)![dropSeat], table[dropped].Run(() => table.Manager(dropped)!.Core!.Hands[dropSeat].Cards.ToArray()));
    }
}
