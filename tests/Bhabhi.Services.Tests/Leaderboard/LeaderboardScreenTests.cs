/*
 * Drives the lobby's leaderboard screen on one headless device against a real table server. The
 * first test fills the board through the server's own store, signs the device in, clicks through
 * the lobby and compares the rows shown; the second points the device at a closed port and reads
 * the reason on the screen. Work on scene objects goes through me.Run, and StepUntilAsync steps
 * the table between actions, because sign-in and board loading finish some frames after they are
 * started.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Services;
using Bhabhi.Testing.Table;

namespace Bhabhi.Services.Tests.Leaderboard;

/// <summary>The lobby's leaderboard, opened with its button, over the real server's game services.</summary>
public class LeaderboardScreenTests
{
    [Fact]
    public async Task The_button_opens_the_top_of_the_board_with_the_players_own_row_and_rank()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 1);
        var me = table[0];
        var http = table.Server.Host.HttpAddress;
        // The board counts the wins the server's referees saw: the server's store takes them here.
        var store = table.Server.Host.Services;
        // Adds one win per call, so a player with 9 wins takes 9 calls, and fails at once if the
        // store refuses one.
        async Task WinAsync(string name, int wins)
        {
            for (int i = 0; i < wins; i++) Assert.True(await store.AddWinAsync(name, "High Score"));
        }
        // Each player signs in before getting wins. The counts 9, 7 and 1 leave a gap in which the
        // device's own 3 wins land at rank 3.
        foreach (var (name, wins) in new[] { ("Meera", 9), ("Kabir", 7), ("Dev", 1) })
        {
            using var other = new HttpGameServices(http, "install-key-of-" + name.ToLowerInvariant() + "-0000", a => a());
            await other.SignInAsync(name);
            await WinAsync(name, wins);
        }
        // A name belongs to the install key that first used it. The earlier sign-in therefore uses
        // the device's own key; with another one the device would be refused its name later on.
        string key = me.Run(() => InstallKey.Of(me.Settings));
        using (var earlier = new HttpGameServices(http, key, a => a()))
        {
            await earlier.SignInAsync(FourSeatTable.NickOf(0));
            await WinAsync(FourSeatTable.NickOf(0), 3);
        }

        var board = me.Run(() =>
        {
            GameServices.UseServer(table.Server.Address);
            return SceneObject.FindObjectOfType<LeaderboardScreen>()!;
        });
        await table.StepUntilAsync("the sign-in", () => me.Run(() => GameServices.Current.IsSignedIn), maxFrames: 500);

        // The room screen, where the button is, comes once the name is confirmed.
        var button = me.Run(() =>
        {
            var menu = SceneObject.FindObjectOfType<MenuManager>()!;
            menu.UserNameInput!.Text = FourSeatTable.NickOf(0);
            menu.OnClick_CreateNameBtn();
            return SceneObject.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Name == "LeaderboardButton");
        });
        table.Click(me, button);
        Assert.True(board.IsOpen);
        // Waits for both texts, since the board arrives after the click and either one alone could
        // still be from before the answer.
        await table.StepUntilAsync("the board", () => board.RankText!.Value.Length > 0 && board.StatusText!.Value != "Loading...", maxFrames: 500);

        Assert.Equal("Player1, you are #3 with 3 games won.", board.RankText!.Value);
        // Only active rows count as shown: with four players the fifth row, Rows[4], exists but
        // stays inactive. A single win reads "1 game", without the plural.
        var shown = board.Rows.Where(r => r.Name.SceneObject.ActiveSelf).Select(r => (r.Rank.Value, r.Name.Value, r.Score.Value)).ToList();
        Assert.Equal([("#1", "Meera", "9 games"), ("#2", "Kabir", "7 games"), ("#3", "Player1", "3 games"), ("#4", "Dev", "1 game")], shown);
        Assert.Equal(board.OwnRowColor, board.Rows[2].Name.Color);
        Assert.Equal(board.RowColor, board.Rows[0].Name.Color);
        Assert.False(board.Rows[4].Name.SceneObject.ActiveSelf);

        var close = me.Run(() => SceneObject.Find("CloseLeaderboardButton")!.GetComponent<Button>()!);
        table.Click(me, close);
        Assert.False(board.IsOpen);
    }

    [Fact]
    public async Task Without_a_sign_in_the_screen_says_why_and_an_unreachable_board_says_so()
    {
        await using var table = await FourSeatTable.StartAsync(devices: 1);
        var me = table[0];
        var board = me.Run(() =>
        {
            // Services that never answer: the port was free a moment ago.
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            GameServices.UseServer($"ws://127.0.0.1:{port}/bhabhi");
            return SceneObject.FindObjectOfType<LeaderboardScreen>()!;
        });
        // The screen is opened only after the failure is recorded, because the status text is
        // expected to give its reason.
        await table.StepUntilAsync("the failed sign-in", () => me.Run(() => SignInOnNickName.Instance!.LastProblem.Length > 0), maxFrames: 500);
        me.Run(board.Open);
        // Only the start is compared, as the port differs from run to run.
        Assert.StartsWith("Not signed in: The game services at http://127.0.0.1:", board.StatusText!.Value);
        Assert.Equal("", board.RankText!.Value);
    }
}
