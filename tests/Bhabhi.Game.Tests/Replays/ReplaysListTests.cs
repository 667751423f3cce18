/*
 * Saves two seeded matches to the replay library, then walks a lobby device from the name screen
 * to the replay list, into the viewer and back. The list's text lines and its clickable rows share
 * an index, so the test finds a match by its room name and clicks the row at that place.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Replays;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Replay;
using Bhabhi.Testing.Lobby;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Replays;

namespace Bhabhi.Game.Tests.Replays;

/// <summary>The room screen's Replays: the player's saved replays, newest first, each opening the viewer.</summary>
public sealed class ReplaysListTests
{
    [Fact]
    public async Task The_room_screen_lists_the_saved_replays_newest_first_and_opens_one()
    {
        // Six random hex digits follow the word, so these rooms can be told apart from any other
        // replays in the library.
        string older = $"Older {Guid.NewGuid():N}"[..12], newer = $"Newer {Guid.NewGuid():N}"[..12];
        var saved = new[]
        {
            ReplayLibrary.Save(SeededMatch.Play("duel", seed: 1, room: older)),
            ReplayLibrary.Save(SeededMatch.Play("callbreak", seed: 2, room: newer)),
        };
        try
        {
            await using var server = await TestServer.StartAsync();
            var lobby = LobbyDriver.Start(server, "Ann");
            lobby.UntilNameScreen().EnterName("Ann");
            lobby.Click(lobby.Device.Run(() => SceneObject.Find("ReplaysButton")!.GetComponent<Button>())!);
            var panel = lobby.Device.Run(() => SceneObject.FindObjectOfType<ReplaysPanel>())!;
            Assert.True(panel.IsOpen);
            var lines = panel.Lines.ToList();
            // FindIndex gives -1 for a missing line, so n >= 0 with o > n proves that both are
            // listed. Other replays may stand between them.
            int n = lines.FindIndex(l => l.Contains(newer)), o = lines.FindIndex(l => l.Contains(older));
            Assert.True(n >= 0 && o > n, string.Join(" | ", lines));
            Assert.Contains("CallBreak", lines[n]);
            Assert.Contains("Ann, Bob, Cai, Dee", lines[n]);

            lobby.Step(); // the rows made as it opened are laid out
            lobby.Click(panel.Rows[n]);
            lobby.Step(2);
            var viewer = lobby.Device.Run(() => SceneObject.FindObjectOfType<ReplayViewer>())!;
            Assert.Equal(newer, viewer.Player.File.Room);

            // The way back is the lobby, as it was left.
            lobby.Click(lobby.Device.Run(() => SceneObject.Find("LobbyButton")!.GetComponent<Button>())!);
            lobby.UntilNameScreen();
            Assert.Equal(GameScenes.LobbyIndex, lobby.Device.Scenes.ActiveIndex);
        }
        finally
        {
            // These files are in the library itself, not a temporary folder, so they are removed
            // even when an assertion fails.
            foreach (var path in saved) File.Delete(path);
        }
    }
}
