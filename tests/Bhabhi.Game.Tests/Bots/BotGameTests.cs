/*
 * Plays whole games between bots, and between bots and a scripted person, and puts bots into
 * trouble: a full room and a lost server. RunUntilAsync steps the table's devices until its
 * condition holds or the frame limit is reached, and calls the callback along the way. The
 * callbacks collect what is visible only for a while, such as the winner text, or act for the
 * person; the assertions then read what was collected.
 */
using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Testing.Bots;
using Bhabhi.Game.Scenes;

namespace Bhabhi.Game.Tests.Bots;

public class BotGameTests
{
    [Fact]
    public async Task Four_bots_play_a_whole_game_and_return_to_the_lobby()
    {
        await using var table = await BotTable.StartAsync();
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", "Bots", seed: i);
        var winners = new Dictionary<string, string>();

        int frames = await table.RunUntilAsync("the game to end on every device", () => table.Bots.All(b => b.Stopped), 40_000, () =>
        {
            // The winner is noted while the game over screen is up, because the devices are back
            // in the lobby by the time the run ends. Keying by device name keeps one entry per
            // device however often the frame repeats.
            foreach (var d in table.Devices)
                if (table.Manager(d) is { GameOverScreen.ActiveInHierarchy: true } gm && gm._winningUI is { } w)
                    winners[d.Name] = w.Value;
            return Task.CompletedTask;
        });

        Assert.All(table.Bots, b => Assert.Equal("its table is over", b.StoppedBecause));
        Assert.Equal(4, winners.Count);
        // Four entries with one distinct text mean that every device named the same winner.
        Assert.Single(winners.Values.Distinct());
        Assert.StartsWith(" Winner is Bot ", winners.Values.First());
        Assert.All(table.Devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
        // A game that broke off early could still leave all bots stopped; the lower bound on
        // frames catches that.
        Assert.True(frames > 1500);
    }
}

/// <summary>
/// Mixes three bots with a person whose clicks go through the real screen input rather than through
/// a strategy.
/// </summary>
public class MixedTableTests
{
    /// <summary>A person at the table: the test taps the first card it may play whenever its seat holds the turn.</summary>
    [Fact]
    public async Task One_scripted_player_and_three_bots_play_to_the_end()
    {
        await using var table = await BotTable.StartAsync();
        var person = Bhabhi.Testing.Lobby.LobbyDriver.Start(table.Server, "Ann");
        person.UntilNameScreen().EnterName("Ann");
        person.Join("Mixed");
        person.UntilTable();
        // The person joined through its own driver; adding its device here makes the table step it
        // and count it together with the bots' devices.
        table.AddDevice(person.Device);
        for (int i = 0; i < 3; i++) table.AddBot($"Bot {i + 1}", "Mixed", seed: 10 + i);

        var winners = new Dictionary<string, string>();
        int taps = 0;
        // The person has no Stopped flag as the bots do, so its return to the lobby scene stands
        // for it.
        await table.RunUntilAsync("the game to end and everyone to be back in the lobby",
            () => table.Bots.All(b => b.Stopped) && person.Device.Scenes.ActiveIndex == GameScenes.LobbyIndex, 40_000, () =>
            {
                foreach (var d in table.Devices)
                    if (table.Manager(d) is { GameOverScreen.ActiveInHierarchy: true } over && over._winningUI is { } w)
                        winners[d.Name] = w.Value;
                // A click still being played out must finish before the next one is queued,
                // otherwise one turn could receive several taps.
                if (!person.Input.Idle || table.Manager(person.Device) is not { } gm) return Task.CompletedTask;
                person.Device.Run(() =>
                {
                    // Until Ready has been clicked there is no local player. The button's text is
                    // checked because it is clicked only while it reads "Ready".
                    if (gm.LocalPlayer is null)
                    {
                        if (gm._spawnPlayerButtonText?.Value == "Ready")
                            person.Input.Click(Bhabhi.Engine.SceneObject.Find("ReadyButton")!.Rect().ScreenRect.Center);
                        return;
                    }
                    var seat = gm.LocalPlayer.GetComponent<Bhabhi.Game.Table.CowBoy>();
                    // The pattern also fails on a null seat, so one test covers both a missing
                    // seat and another player's turn.
                    if (seat is not { _isCurrentPlayingCard: true }) return;
                    var card = Bhabhi.Engine.SceneObject.FindObjectsOfType<Bhabhi.Game.Cards.SuitCardProperty>()
                        .Select(p => p.SceneObject.GetComponent<Bhabhi.Engine.Button>())
                        .FirstOrDefault(b => b is { IsInteractable: true });
                    if (card is null) return;
                    // The layout is brought up to date first, since the click aims at the centre
                    // of the card's screen rectangle and an old rectangle could miss it.
                    foreach (var c in person.Device.Ui.Canvases) c.LayoutNow();
                    person.Input.Click(card.Rect().ScreenRect.Center);
                    taps++;
                });
                return Task.CompletedTask;
            });

        Assert.Equal(4, winners.Count);
        Assert.Single(winners.Values.Distinct());
        Assert.True(taps > 0);
        Assert.All(table.Devices, d => Assert.Equal(GameScenes.LobbyIndex, d.Scenes.ActiveIndex));
    }
}

/// <summary>
/// Covers bots that cannot go on: each must stop by itself and give a reason, without disturbing
/// the others.
/// </summary>
public class BotTroubleTests
{
    [Fact]
    public async Task A_bot_refused_by_a_full_room_stops_with_the_reason_and_the_table_goes_on()
    {
        await using var table = await BotTable.StartAsync();
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", "Full", seed: i);
        // The first four must be in the room before the fifth is added, or the fifth could take a
        // place and another bot would be refused.
        await table.RunUntilAsync("four bots at the table", () => table.Devices.All(table.AtTable), 3_000);
        var late = table.AddBot("Bot 5", "Full", seed: 5);

        await table.RunUntilAsync("the fifth bot to give up", () => late.Stopped, 3_000);
        // Only the first four devices are asked, because the fifth belongs to the refused bot and
        // never gets a local player.
        await table.RunUntilAsync("the four to take their seats", () => table.Devices.Take(4).All(d => table.Manager(d)?.LocalPlayer is not null), 3_000);

        Assert.StartsWith("the room refused it", late.StoppedBecause);
        Assert.True(table.Devices[4].Log.Contains("Bot 'Bot 5' stops"));
        Assert.All(table.Bots.Take(4), b => Assert.False(b.Stopped));
    }

    [Fact]
    public async Task Bots_that_lose_the_server_stop()
    {
        // The test closes the server itself in mid-run, so the table is not held by await using;
        // the finally block disposes the devices even when a wait fails.
        var table = await BotTable.StartAsync();
        try
        {
            for (int i = 0; i < 2; i++) table.AddBot($"Bot {i + 1}", "Gone", seed: i);
            await table.RunUntilAsync("both bots in the room", () => table.Devices.All(table.AtTable), 3_000);
            await table.Server.DisposeAsync();
            // Frames do not wait for the network, so 3,000 of them could pass before the loss is
            // noticed. Waiting up to 5 ms per frame for anything incoming gives the connections
            // real time to report it.
            await table.RunUntilAsync("both bots to stop", () => table.Bots.All(b => b.Stopped), 3_000, async () =>
                await Task.WhenAny(table.Devices.Select(d => d.Network().WaitForIncomingAsync(TimeSpan.FromMilliseconds(5)))));
            Assert.All(table.Bots, b => Assert.StartsWith("its connection was lost", b.StoppedBecause));
        }
        finally
        {
            foreach (var d in table.Devices) d.Dispose();
        }
    }
}
