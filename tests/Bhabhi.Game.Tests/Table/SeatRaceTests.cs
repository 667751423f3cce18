using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

public class SeatRaceTests
{
    /// <summary>
    /// The opener takes its seat last and plays at once; the others receive its seat and its card in
    /// one go, before their copy of that seat has had a frame to load its hand. The card must still
    /// leave the hand there, or the devices disagree on the opener's cards for the rest of the game.
    /// </summary>
    [Fact]
    public async Task A_card_that_arrives_with_its_seat_still_leaves_the_hand_on_every_device()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.RigHandsAsync(FourSeatTable.HandsHolding([], [], [39], []));
        const int opener = 2;
        for (int i = 0; i < 4; i++)
            if (i != opener) Assert.True(table.PressReady(i));
        await table.UntilAsync("the three seats on the opener's device", () => table.Manager(opener)!.EverySeat().Count == 3);

        Assert.True(table.PressReady(opener));
        table[opener].Step(); // its own hand loads; it holds the Ace of Spades and opens
        table.Click(table[opener], table.HandButton(opener, 39)!);

        // The others only receive: the opener's seat, its opening messages and its card in one batch.
        await table.UntilAsync("the card on every table", () => table.EveryDevice(i => table.View(i).Trick.SequenceEqual([39])));
        table.Step();
        await table.UntilAgreedAsync(opener);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(12, table.View(i).CardsBySeat[opener]));
    }
}
