/*
 * Seats four devices and checks that each one knows all four seats, not just its own.
 */
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

public class SmokeTests
{
    [Fact]
    public async Task Four_devices_take_their_seats()
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        for (int i = 0; i < 4; i++) Assert.Equal(4, table.Manager(i)!.EverySeat().Count);
    }
}
