using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Game.Table;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Table;

/// <summary>
/// A seat kept through a player's lost connection, at the four-seat table of every family: the
/// other three play on with the referee's bot in the seat, the player comes back to the same seat
/// with the same hand (after its network came back, or with its app started again), and every
/// device holds the referee's table after every move to the end. After the grace time, or after a
/// clean leave, the bot plays the seat to the end.
/// </summary>
public class KeptSeatTableTests
{
    private const int FramesPerSecond = 60;

    /// <summary>The seat of the device cut off is made to act first, so the bot's takeover is timed from the moment it must.</summary>
    private static async Task<int> PlayUntilSomeoneMustActAsync(FourSeatTable table, Random random, int movesFirst)
    {
        await table.PlayOnAsync(random, until: () => table.MovesApplied(0) >= movesFirst && table.PresentIndexes.Any(table.HasMove));
        return table.PresentIndexes.First(table.HasMove);
    }

    /// <summary>Frames from now until the other devices have applied a move of <paramref name="seat"/>.</summary>
    private static async Task<int> FramesUntilSeatMovesAsync(FourSeatTable table, int seat)
    {
        var witness = table.PresentIndexes.First();
        int Moves() => table.Manager(witness)!.MovesSeen.Count(m => m.Move.Seat == seat);
        int before = Moves(), frames = 0;
        await table.StepUntilAsync($"a move of seat {seat}", () =>
        {
            frames++;
            return Moves() > before;
        }, 10 * FramesPerSecond);
        return frames - 1;
    }

    [Theory]
    [InlineData(TableFamilies.Bhabhi, false)]
    [InlineData(TableFamilies.Bhabhi, true)]
    [InlineData(TableFamilies.CallBreak, false)]
    [InlineData(TableFamilies.CallBreak, true)]
    [InlineData(TableFamilies.Duel, false)]
    [InlineData(TableFamilies.Duel, true)]
    [InlineData(TableFamilies.Uno, false)]
    [InlineData(TableFamilies.Uno, true)]
    public async Task A_player_cut_off_mid_game_comes_back_to_its_seat_and_hand_while_a_bot_played_it(string game, bool appKilled)
    {
        await using var table = await FourSeatTable.AtTableAsync(game: game);
        await table.SeatAllAsync();
        var random = new Random(26);
        int cut = await PlayUntilSomeoneMustActAsync(table, random, movesFirst: 6);
        int seat = table.SeatNumberOf(cut);
        int actor = table.ActorOf(cut);

        await table.DropAsync(cut, appKilled);
        // The seat must act: the referee's bot plays it within two seconds of the server noticing.
        Assert.InRange(await FramesUntilSeatMovesAsync(table, seat), 0, 2 * FramesPerSecond);
        Assert.All(table.PresentIndexes, i => Assert.Contains(" lost connection, back in ", AwayLine(table, i, actor)));
        await table.PlayOnAsync(random, until: () => table.Manager(table.PresentIndexes.First())!.MovesSeen.Count(m => m.Move.Seat == seat) >= 3);

        await table.ComeBackAsync(cut);
        Assert.Equal(seat, table.SeatNumberOf(cut));
        Assert.Equal(actor, table.ActorOf(cut));
        Assert.Equal(table.Server.Server.RefereeHands(table.RoomName)![seat], table[cut].Run(() => table.Manager(cut)!.Core!.Hands[seat].Cards.ToArray()));
        await table.UntilPresentAgreeWithRefereeAsync();
        Assert.All(table.PresentIndexes, i => Assert.Null(AwayLine(table, i, actor)));
        Assert.False(table[cut].Run(() => table.Manager(cut)!.canvas!.ActiveSelf), "the returned player sees the table, not the waiting panel");

        await table.PlayOnAsync(random);
        Assert.All(table.PresentIndexes, i => Assert.True(table.Manager(i)!.Core!.IsOver));
    }

    /// <summary>
    /// A lost connection moves a client on to its next server (another node), where the room is
    /// not: the return goes to the server that holds the kept seat all the same.
    /// </summary>
    [Fact]
    public async Task The_return_goes_to_the_server_of_the_kept_seat_whatever_the_failover_order_says()
    {
        await using var other = await Bhabhi.Testing.Network.TestServer.StartAsync();
        await using var table = await FourSeatTable.AtTableAsync();
        table[1].Network().Addresses!.Learn([other.Address]);
        await table.SeatAllAsync();
        var random = new Random(30);
        await table.PlayOnAsync(random, until: () => table.MovesApplied(0) >= 3);
        int seat = table.SeatNumberOf(1);

        await table.DropAsync(1);
        await table.ComeBackAsync(1);
        Assert.Equal(seat, table.SeatNumberOf(1));
        Assert.Equal(table.Server.Address, table[1].Network().ConnectedAddress);
        Assert.Equal(0, other.Server.PlayerCount);
        // What takes the seat back is a secret: no device wrote it to its log.
        string token = table[1].Network().SeatToken;
        Assert.All(table.Devices, d => Assert.DoesNotContain(d.Log.Lines, l => l.Contains(token, StringComparison.Ordinal)));
        await table.PlayOnAsync(random);
    }

    public static TheoryData<string> Families => new() { TableFamilies.Bhabhi, TableFamilies.CallBreak, TableFamilies.Uno, TableFamilies.Duel };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task After_the_grace_time_the_bot_finishes_the_game_and_the_late_return_lands_in_the_lobby_saying_so(string game)
    {
        await using var table = await FourSeatTable.AtTableAsync(game: game, server: o => o.SeatGraceTime = TimeSpan.FromSeconds(2));
        await table.SeatAllAsync();
        var random = new Random(27);
        int cut = await PlayUntilSomeoneMustActAsync(table, random, movesFirst: 4);
        int actor = table.ActorOf(cut);
        string nick = FourSeatTable.NickOf(cut);

        await table.DropAsync(cut);
        // The others wait for nobody: only the bot's moves take game time until the grace time is over.
        await table.StepUntilAsync("the grace time to end", () => table.PresentIndexes.All(i => table.SeesAway(i, actor, forGood: true)), 4 * FramesPerSecond);
        Assert.All(table.PresentIndexes, i => Assert.Equal(nick + " (bot)", AwayLine(table, i, actor)));

        // Its network back after the grace time, the lobby asks for the seat, is refused, and says why.
        var device = table.Reconnect(cut);
        var menu = () => device.Run(() => Bhabhi.Engine.SceneObject.FindObjectOfType<Bhabhi.Game.Lobby.MenuManager>());
        await table.StepUntilAsync("the refusal on the room screen", () => menu() is { ConnectScreen.ActiveSelf: true, RoomStatusText.Value: var line }
            && line == Bhabhi.Game.Lobby.MenuManager.SeatGoneText(table.RoomName));
        Assert.Equal(GameScenes.LobbyIndex, device.Scenes.ActiveIndex);
        Assert.Null(Bhabhi.Game.Lobby.KeptSeat.Load(device.Settings));
        table.SetAside(cut);

        await table.PlayOnAsync(random);
        Assert.All(table.PresentIndexes, i => Assert.True(table.Manager(i)!.Core!.IsOver));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_clean_leave_mid_game_hands_the_seat_to_the_bot_at_once_and_keeps_nothing_to_return_to(string game)
    {
        await using var table = await FourSeatTable.AtTableAsync(game: game);
        await table.SeatAllAsync();
        var random = new Random(28);
        int leaver = await PlayUntilSomeoneMustActAsync(table, random, movesFirst: 5);
        int actor = table.ActorOf(leaver);
        Assert.NotNull(Bhabhi.Game.Lobby.KeptSeat.Load(table[leaver].Settings));

        table[leaver].Run(() => table.Manager(leaver)!.LeaveRoom());
        table.SetAside(leaver);
        await table.UntilAsync("the seat the referee's for good", () => table.PresentIndexes.All(i => table.SeesAway(i, actor, forGood: true)));
        Assert.Null(Bhabhi.Game.Lobby.KeptSeat.Load(table[leaver].Settings));
        Assert.InRange(await FramesUntilSeatMovesAsync(table, table.Manager(table.PresentIndexes.First())!.SeatOfActor(actor)), 0, 2 * FramesPerSecond);

        await table.PlayOnAsync(random);
        Assert.All(table.PresentIndexes, i => Assert.True(table.Manager(i)!.Core!.IsOver));
    }

    /// <summary>
    /// The app of player 1 runs two bots (devices 3 and 4) besides its own player. When it quits,
    /// its bots leave their tables (their seats are the referee's at once) and its player's seat is
    /// kept; when it is killed, all three connections simply go. Either way the last person at the
    /// table plays on and the game finishes with every one of those seats played.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task When_the_app_that_hosts_bots_quits_or_is_killed_its_seats_pass_to_the_referee_and_the_game_finishes(bool killed)
    {
        await using var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        var random = new Random(29);
        await table.PlayOnAsync(random, until: () => table.MovesApplied(1) >= 4);
        int[] hosted = [0, 2, 3];
        var seats = hosted.Select(table.SeatNumberOf).ToArray();
        var actors = hosted.Select(table.ActorOf).ToArray();
        int movesBefore = table.MovesApplied(1);

        if (killed)
            foreach (int i in hosted) await table.DropAsync(i, killApp: true);
        else
        {
            foreach (int bot in hosted.Skip(1)) await table.CloseAsync(bot, Bhabhi.Game.Bots.BotHost.Quit);
            Assert.All(actors.Skip(1), a => Assert.True(table.SeesAway(1, a, forGood: true), "a bot that left is not waited for"));
            await table.CloseAsync(0);
            Assert.False(table.SeesAway(1, actors[0], forGood: true), "the person's seat is kept for its grace time");
        }

        await table.PlayOnAsync(random);
        var gm = table.Manager(1)!;
        Assert.True(gm.Core!.IsOver);
        var after = gm.MovesSeen.Skip(movesBefore).Select(m => m.Move.Seat).ToHashSet();
        Assert.All(seats, s => Assert.Contains(s, after));
    }

    /// <summary>The away line device <paramref name="i"/> shows for the player numbered <paramref name="actor"/>, or null when none.</summary>
    private static string? AwayLine(FourSeatTable table, int i, int actor) => table[i].Run(() =>
    {
        var gm = table.Manager(i)!;
        int place = gm._sequenceOfPlayers.IndexOf(gm.SeatOfActor(actor));
        var plates = Bhabhi.Engine.SceneObject.FindObjectOfType<AwayPlates>()!;
        return place >= 0 && plates.Lines[place].Line.ActiveSelf ? plates.Lines[place].Text.Value.Replace('\n', ' ') : null;
    });
}
