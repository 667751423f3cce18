using System.Collections.Concurrent;
using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Bots;

namespace Bhabhi.Game.Tests.Bots;

/// <summary>
/// A small family only this test knows: the holder of the Ace of Spades opens, any card may be
/// tapped, and the game ends with the eighth card. Its bots tap their lowest card and say so.
/// </summary>
[TableFamily("eight", "Eight cards")]
public sealed class EightCardsFamily : TableFamily
{
    /// <summary>The bots that played through this family's strategy, by nick name.</summary>
    public static readonly ConcurrentDictionary<string, int> Taps = new();

    public override bool OpensTheGame(CowBoy seat, IReadOnlyList<int> hand) => hand.Contains(TableConstants.AceOfSpades);

    public override bool CheckGameOver()
    {
        if (Table.CardsPutDown < 8 || Table.LocalSeat is not { } local) return false;
        local.DeclareWinner(local);
        foreach (var seat in Table.EverySeat()) seat.GameOver();
        return true;
    }

    public override IBotStrategy CreateBotStrategy() => new LowestCard();

    private sealed class LowestCard : IBotStrategy
    {
        public Selectable? NextClick(BotTurn turn)
        {
            if (!turn.HoldsTurn || turn.TappableCards.Count == 0) return null;
            Taps.AddOrUpdate(turn.Seat.OwnerName, 1, (_, n) => n + 1);
            return turn.TappableCards.MinBy(c => c.card).button;
        }
    }
}

public class FamilyBotTests
{
    static FamilyBotTests() => TableFamilies.Register(typeof(EightCardsFamily));

    [Fact]
    public async Task Bots_play_the_family_of_the_room_they_join_whatever_their_own_chooser_says()
    {
        await using var table = await BotTable.StartAsync();
        var maker = table.AddBot("Eight 1", "Eights", seed: 1, game: "eight");
        await table.RunUntilAsync("the room made with the family", () => maker.Device.Run(() => Bhabhi.Network.Net.InRoom), 2_000);
        for (int i = 2; i <= 4; i++) table.AddBot($"Eight {i}", "Eights", seed: i);

        await table.RunUntilAsync("the eighth card and the game over everywhere",
            () => table.Devices.All(d => table.Manager(d) is { IsGameOver: true }), 20_000);

        Assert.All(table.Devices, d => Assert.Equal("eight", d.Run(() => table.Manager(d)!.Family.Key)));
        Assert.All(table.Devices, d => Assert.Equal(8, table.Manager(d)!.CardsPutDown));
        // Two turns each, every one through the family's strategy (a tap that changed nothing is asked again).
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(EightCardsFamily.Taps.GetValueOrDefault($"Eight {i}") >= 2));
    }
}
