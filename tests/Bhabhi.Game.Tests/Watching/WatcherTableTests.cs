using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Rules;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Lobby;
using Cardgame;

namespace Bhabhi.Game.Tests.Watching;

/// <summary>
/// A watcher's device at a table of four bots: it comes from the lobby's watch button while the
/// game is under way, holds the referee's table after every move from then on, shows no hand and
/// no control that sends, is listed as watching on every roster, sees the result and goes back
/// to the lobby with the players; the server refuses nothing of it, because it sends nothing.
/// </summary>
public sealed class WatcherTableTests
{
    public static TheoryData<string> Families => new() { "bhabhi", "callbreak", "duel", "uno" };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task A_watcher_follows_a_bots_game_from_the_lobby_to_the_result_and_back(string family)
    {
        await using var table = await BotTable.StartAsync();
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", "Watched", seed: 40 + i, game: family);
        string Referee() => table.Server.Server.RefereeDigest("Watched") ?? "";
        int Moves() => System.Text.RegularExpressions.Regex.Match(Referee(), ";moves=(\\d+);") is { Success: true } m ? int.Parse(m.Groups[1].Value) : 0;
        await table.RunUntilAsync("a few moves of the bots' game", () => Moves() >= 3, 20_000);

        var watcher = LobbyDriver.Start(table.Server, "Watcher");
        watcher.UntilNameScreen().EnterName("Watcher");
        Assert.Equal("Watched ( 4/4 ) ", watcher.RowLabels().Single());
        watcher.WatchFromList("Watched");
        watcher.UntilTable();
        table.AddDevice(watcher.Device);
        var gm = watcher.Device.Run(() => GameManager.instance)!;
        await table.UntilAgreedWithRefereeAsync("Watched");
        // Every player's roster lists it under the players.
        Assert.All(table.Bots, b => Assert.Equal(["Watcher" + ConnectedPlayer.WatchingMark], b.Device.Run(() => table.Manager(b.Device)!.Roster!.WatcherRows)));

        int checks = 0, frame = 0;
        await table.RunUntilAsync("the game to end and everyone to be back in the lobby",
            () => table.Bots.All(b => b.Stopped) && watcher.Device.Scenes.ActiveIndex == GameScenes.LobbyIndex, 80_000, async () =>
            {
                if (++frame % 45 != 0 || watcher.Device.Scenes.ActiveIndex != GameScenes.TableIndex || gm.IsGameOver) return;
                await table.UntilAgreedWithRefereeAsync("Watched");
                watcher.Device.Run(() => AssertWatchersScreen(gm));
                checks++;
            });

        Assert.True(checks > 5, $"the watcher's table was compared {checks} times");
        Assert.Equal(GameScenes.LobbyIndex, watcher.Device.Scenes.ActiveIndex);
        Assert.False(table.Server.Log.Contains("a watcher"), "the server refused something of the watcher's");
        Assert.Contains(watcher.Device.Log.Lines, l => l.Contains("Result banner: ") && !l.Contains("Result banner: You"));
    }

    /// <summary>What a watcher's screen holds while the game is played: no seat, no hand, nothing to press but leave, and the roster's "watching".</summary>
    private static void AssertWatchersScreen(GameManager gm)
    {
        Assert.True(gm.IsWatching);
        Assert.Null(gm.LocalSeat);
        Assert.Equal(TableGame.Watcher, gm.Core!.Viewer);
        Assert.DoesNotContain(gm.HandButtons(), b => b.button.SceneObject.ActiveInHierarchy);
        Assert.False(gm.canvas!.ActiveSelf);
        Assert.False(gm._biddingObject?.ActiveInHierarchy ?? false);
        var bar = SceneObject.FindObjectOfType<WatcherBar>()!;
        Assert.True(bar.Shown);
        Assert.False(bar.OffersSeat);
        Assert.StartsWith(WatcherBar.Watching, bar.Text);
        Assert.Contains(ConnectedPlayer.OwnPrefix + "Watcher" + ConnectedPlayer.WatchingMark, gm.Roster!.Rows);
        // What is on the felt is the trick as the referee has it.
        for (int k = 0; k < gm.Core.Trick.Count; k++)
            Assert.NotEqual(gm._defaultSprite, gm.SlotOf(gm.Core.TrickSeats[k])!.GetComponent<Image>()!.Sprite);
        // Any control that could send is off: the duel's choice, the chat field.
        Assert.False(gm._heightObject is { IsInteractable: true, SceneObject.ActiveInHierarchy: true });
        Assert.False(SceneObject.Find("ChatInput")?.ActiveInHierarchy ?? false);
    }
}
