/*
 * Checks how command-line words become a GameOptions value. Each test hands Parse an array of
 * words and then reads the resulting properties, or catches the ArgumentException and looks for a
 * fragment of its message. No state is shared between tests; literals are mostly cut at spaces, so
 * a value that itself holds a space must be passed as a ready array.
 */
using Bhabhi.Game;

namespace Bhabhi.Game.Tests;

public class GameOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = GameOptions.Parse("--nick Ann --room Demo --bots 3 --autoplay --screenshot s.png --frames 90 --server ws://127.0.0.1:9000 --scene Gameplay".Split(' '));
        // Compares the whole object by value, so an option that also altered a property not named
        // here would fail the test.
        Assert.Equal(new GameOptions
        {
            Nick = "Ann", Room = "Demo", Bots = 3, Autoplay = true, Screenshot = "s.png", Frames = 90,
            Server = "ws://127.0.0.1:9000", Scene = "Gameplay",
        }, o);
    }

    [Fact]
    public void Several_servers_repeated_or_in_a_comma_list_are_one_clusters_nodes_in_order()
    {
        var o = GameOptions.Parse(["--server", "ws://a:7350, ws://b:7350", "--server", "ws://c:7350"]);
        Assert.Equal("ws://a:7350", o.Server);
        Assert.Equal(["ws://b:7350", "ws://c:7350"], o.MoreServers);
        // The bad address stands second in its list, which proves that entries after the first are
        // checked too.
        Assert.Contains("ws://", Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--server", "ws://a:7350,http://b"])).Message);
    }

    [Fact]
    public void Reads_the_rooms_family_and_the_sync_check()
    {
        var o = GameOptions.Parse("--game Bhabhi --check-sync".Split(' '));
        // The family is given as "Bhabhi" and comes back in lower case.
        Assert.Equal("bhabhi", o.Game);
        Assert.True(o.CheckSync);
        Assert.Null(GameOptions.Parse([]).Game);
    }

    [Fact]
    public void Help_lists_every_option_and_names_the_scenes()
    {
        Assert.True(GameOptions.Parse(["--help"]).Help);
        foreach (var option in new[] { "--server", "--port", "--nick", "--room", "--game", "bhabhi|callbreak|uno|duel", "--bots", "--autoplay", "--check-sync", "--replay", "--screenshot", "--frames", "--scene", "--version" })
            Assert.Contains(option, GameOptions.Usage);
        // Scene names come from the real registration calls, so a newly registered scene that the
        // usage text omits fails here.
        var registry = Bhabhi.Game.Scenes.ContentScene.Register(Bhabhi.Game.Scenes.GameScenes.Register(new Bhabhi.Engine.SceneRegistry()));
        for (int i = 0; i < registry.Count; i++)
            // The table is reached by joining a room, the replay viewer with a replay (--replay), neither by name.
            if (registry[i].name is not (Bhabhi.Game.Scenes.GameScenes.TableName or Bhabhi.Game.Scenes.GameScenes.ReplayName))
                Assert.Contains(registry[i].name + " (", GameOptions.Usage);
    }

    [Fact]
    public void A_replay_to_open_must_be_a_file_that_exists()
    {
        // GetTempFileName also creates the file, so this path exists while the same path with
        // ".gone" added does not.
        string path = Path.GetTempFileName();
        try
        {
            Assert.Equal(path, GameOptions.Parse(["--replay", path]).Replay);
            var refused = Assert.Throws<ArgumentException>(() => GameOptions.Parse(["--replay", path + ".gone"]));
            Assert.Contains("no file", refused.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Version_and_port_are_read()
    {
        Assert.True(GameOptions.Parse(["--version"]).Version);
        Assert.Equal(7400, GameOptions.Parse(["--port", "7400"]).Port);
        Assert.Null(GameOptions.Parse([]).Port);
        Assert.StartsWith("Bhabhi ", GameOptions.VersionText());
    }

    /// <summary>
    /// In "--nick --room" the second option must not be swallowed as the nickname. In the last case
    /// both options are valid alone and only their combination is refused.
    /// </summary>
    [Theory]
    [InlineData("--game chess", "one of bhabhi, callbreak, uno, duel")]
    [InlineData("--game", "needs a value")]
    [InlineData("--frames 0", "1 to 10000000")]
    [InlineData("--bots 4", "0 to 3")]
    [InlineData("--bots many", "whole number")]
    [InlineData("--nick", "needs a value")]
    [InlineData("--nick --room", "needs a value")]
    [InlineData("--nick A", "two characters")]
    [InlineData("--server http://x", "ws://")]
    [InlineData("--colour red", "Unknown option")]
    [InlineData("--port 0", "1 to 65535")]
    [InlineData("--port 7400 --server ws://127.0.0.1:9000", "with --server it has no use")]
    public void Refuses_bad_options_with_a_reason(string args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
    }
}
