using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>The deal through the player properties: five games, four disjoint hands each, one deal standing.</summary>
public class TableDealTests
{
    /// <summary>Every device sees the same five deals, each four disjoint hands of 13 that make the whole deck.</summary>
    private static void AssertOneDealPerGame(FourSeatTable table)
    {
        for (int game = 0; game < Dealing.Games; game++)
        {
            var hands = table.DealtHands(0, game);
            Assert.All(hands, h => Assert.Equal(Dealing.HandSize, h.Length));
            Assert.Equal(Enumerable.Range(0, Dealing.DeckSize), hands.SelectMany(h => h).Order());
            for (int i = 1; i < table.Devices.Count; i++)
                Assert.Equal(hands, table.DealtHands(i, game));
        }
    }

    private static bool Same(int[][] a, int[][] b) => a.Length == b.Length && a.Zip(b).All(p => p.First.SequenceEqual(p.Second));

    [Fact]
    public async Task The_fourth_arrival_deals_five_games_to_all_four_players()
    {
        await using var table = await FourSeatTable.StartAsync();
        await table.JoinAsync(0, 1, 2);
        // Three players at table start: no device deals.
        Assert.All(table.DealtHands(0), h => Assert.Empty(h));

        await table.JoinAsync(3);
        await table.UntilDealtAsync();
        AssertOneDealPerGame(table);
        Assert.True(table[3].Log.Contains("Hands for game") is false, "the fourth device found no earlier deal");
    }

    [Theory]
    [InlineData(2)] // the third and fourth devices join before either table starts
    [InlineData(4)] // every device joins before any table starts
    public async Task One_deal_stands_when_several_tables_start_with_four_players(int startingTogether)
    {
        await using var table = await FourSeatTable.StartAsync();
        int first = 4 - startingTogether;
        for (int i = 0; i < first; i++) await table.JoinAsync(i);
        for (int i = first; i < 4; i++) await table.JoinWithoutTableAsync(i);
        for (int i = first; i < 4; i++) table.LoadTable(i);

        await table.UntilDealtAsync();
        table.Step(5);
        await table.UntilAsync("the deal to settle", () => table.EveryDevice(i => Same(table.DealtHands(i), table.DealtHands(0))));
        AssertOneDealPerGame(table);

        await table.SeatAllAsync();
        var dealt = table.DealtHands(0);
        for (int i = 0; i < 4; i++)
            for (int seat = 0; seat < 4; seat++)
                Assert.Equal(dealt[seat], table.SeatOn(i, seat)!._playerCardsInsideRoom);
    }
}
