using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Network.Tests.Referee;

/// <summary>
/// Whole matches of every family at a refereed table, four players speaking the wire with the
/// rules core: the referee deals each player its own hand alone, every player's table agrees with
/// the referee's after every move, and the deal is published at the end.
/// </summary>
public sealed class RefereedTableTests
{
    public static TheoryData<string, string?> Families => new()
    {
        { "bhabhi", null }, { "bhabhi", "classic" }, { "callbreak", null }, { "uno", null }, { "duel", null },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_whole_match_agrees_with_the_referee_and_no_hand_reaches_another_player(string family, string? rule)
    {
        await using var server = await TestServer.StartAsync(o => o.Referee.DealSeed = 11);
        await using var table = await WireTable.StartAsync(server.Address, "T", family, rule);
        await table.PlayOutAsync(new Random(5), () =>
        {
            string referee = server.Server.RefereeDigest("T")!;
            foreach (var p in table.Players) Assert.Equal(referee, p.Game!.Digest());
            return Task.CompletedTask;
        });
        foreach (var p in table.Players)
        {
            Assert.Empty(p.Problems);
            Assert.True(p.Game!.IsOver);
            Assert.Equal(p.Game.Games, p.PublishedDeals!.Count);
            // No other player's hand ever reached this player as a property.
            foreach (var other in table.Players.Where(o => o != p))
                Assert.DoesNotContain(p.PropertiesOf(other.Actor).Keys, TableWire.IsHandKey);
            AssertNoOtherHandIn(p);
        }
    }

    /// <summary>
    /// Reads every frame one player received until the deal was published: another player's hand
    /// never came as a property, the cards the referee shows one seat alone came only through this
    /// player's own seat, and no game's start named any hand.
    /// </summary>
    private static void AssertNoOtherHandIn(WireSeat p)
    {
        int published = p.Received.FindIndex(m => m is Rpc { Method: TableWire.DealPublished });
        Assert.True(published > 0, "the deal is published at the end");
        foreach (var m in p.Received.Take(published))
        {
            switch (m)
            {
                case PropertiesChanged pc when pc.TargetActor != p.Actor:
                    Assert.DoesNotContain(pc.Properties?.Keys.ToList() ?? [], TableWire.IsHandKey);
                    break;
                case JoinedRoom joined:
                    Assert.All(joined.Players.Where(e => e.Actor != p.Actor), e => Assert.DoesNotContain(e.Properties?.Keys.ToList() ?? [], TableWire.IsHandKey));
                    break;
                case PlayerJoined pj when pj.Player.Actor != p.Actor:
                    Assert.DoesNotContain(pj.Player.Properties?.Keys.ToList() ?? [], TableWire.IsHandKey);
                    break;
                case Rpc { Method: TableWire.CardDrawn or TableWire.CardsDrawn or TableWire.HandSwapped } shown:
                    Assert.Equal(p.SeatViewId, shown.ViewId);
                    break;
                case Rpc { Method: TableWire.BeginGame } begin:
                    // [seats' players], [format, game, four counts, length, the family's start]: counts and at most one card turned up.
                    Assert.True(begin.Args[1] is int[] start && start.Length <= 3 + 4 + 2 + 4 * 5, "a game's start names no hand");
                    break;
            }
        }
    }

    [Fact]
    public async Task A_move_out_of_turn_or_of_a_card_not_held_is_refused_and_reaches_nobody()
    {
        await using var server = await TestServer.StartAsync(o => o.Referee.DealSeed = 3);
        await using var table = await WireTable.StartAsync(server.Address, "T", "callbreak");
        var game = table.Players[0].Game!;
        int turn = game.TurnSeat, other = Seats.After(turn);
        Assert.False(await table.PlayAsync(Move.Bid(other, 3)));
        Assert.Contains("turn", table.AtSeat(other).Refusals[^1].Text);
        Assert.False(await table.PlayAsync(Move.Bid(turn, 14)));
        Assert.True(await table.PlayAsync(Move.Bid(turn, 3)));
        Assert.All(table.Players, p => Assert.Equal(1, p.Game!.MovesApplied));
        Assert.Equal(server.Server.RefereeDigest("T"), table.Players[0].Game!.Digest());
    }

    [Fact]
    public async Task No_player_writes_a_hand_or_another_player_s_property()
    {
        await using var server = await TestServer.StartAsync();
        await using var table = await WireTable.StartAsync(server.Address, "T");
        var cheat = table.Players[1];
        int refused = cheat.Refusals.Count;
        await cheat.SendAsync(new SetProperties { TargetActor = cheat.Actor, Properties = new() { ["Cards"] = Enumerable.Range(39, 13).ToArray() } });
        await cheat.SendAsync(new SetProperties { TargetActor = table.Players[2].Actor, Properties = new() { ["Nick"] = "x" } });
        await cheat.UntilAsync(p => p.Refusals.Count >= refused + 2);
        Assert.Contains("dealt by the table", cheat.Refusals[refused].Text);
        Assert.Contains("only its own", cheat.Refusals[refused + 1].Text);
    }
}
