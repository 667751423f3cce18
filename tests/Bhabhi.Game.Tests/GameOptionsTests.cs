using Bhabhi.Game;

namespace Bhabhi.Game.Tests;

public class GameOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = GameOptions.Parse("--nick Ann --room Demo --bots 3 --autoplay --screenshot s.png --frames 90 --server ws://127.0.0.1:9000 --scene Gameplay".Split(' '));
        Assert.Equal(new GameOptions
        {
            Nick = "Ann", Room = "Demo", Bots = 3, Autoplay = true, Screenshot = "s.png", Frames = 90,
            Server = "ws://127.0.0.1:9000", Scene = "Gameplay",
        }, o);
    }

    [Theory]
    [InlineData("--bots 4", "0 to 3")]
    [InlineData("--bots many", "whole number")]
    [InlineData("--nick", "needs a value")]
    [InlineData("--nick --room", "needs a value")]
    [InlineData("--nick A", "two characters")]
    [InlineData("--server http://x", "ws://")]
    [InlineData("--colour red", "Unknown option")]
    public void Refuses_bad_options_with_a_reason(string args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
    }
}
