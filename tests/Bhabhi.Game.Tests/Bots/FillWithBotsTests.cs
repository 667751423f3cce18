using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Testing.Lobby;
using Bhabhi.Game.Platform.Ads;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Bots;

public class FillWithBotsTests
{
    private sealed class Recorder : IBotFiller
    {
        public List<(string room, string name)> Asked { get; } = new();

        public string Add(string room, IReadOnlyCollection<string>? namesInUse = null)
        {
            // Takes the first name not in use; a null collection counts as no names in use, and
            // First throws if all ten are taken.
            string name = Enumerable.Range(1, 10).Select(i => $"Bot {i}").First(n => namesInUse?.Contains(n) != true);
            Asked.Add((room, name));
            return name;
        }
    }

    [Fact]
    public async Task The_waiting_panel_button_asks_for_bots_until_the_room_would_hold_four_then_hides()
    {
        await using var server = await TestServer.StartAsync();
        var person = LobbyDriver.Start(server, "Zoe");
        person.Device.Run(() => Advertising.Current = new RecordingAdvertising()); // no overlay over the table
        person.UntilNameScreen().EnterName("Zoe");
        person.Join("Solo");
        person.UntilTable();
        var bots = new Recorder();
        person.Device.Run(() => BotSeats.Filler = bots);
        // The filler is set once the table is already open, so a frame has to pass before the
        // button is looked up.
        person.Step();

        var button = person.Device.Run(() => SceneObject.Find("FillWithBotsButton"));
        Assert.NotNull(button);
        person.Click(button);
        person.Step();

        // Distinct names show that bots asked for but not yet present are passed on as names in
        // use; otherwise the recorder would answer "Bot 1" three times.
        Assert.Equal(new[] { ("Solo", "Bot 1"), ("Solo", "Bot 2"), ("Solo", "Bot 3") }, bots.Asked);
        Assert.False(button.ActiveInHierarchy); // the three are on their way: nothing more to fill
        Assert.Equal(0, person.Device.Run(() => BotSeats.FillRoom()));
    }

    /// <summary>
    /// A room name this device filled with bots before is a new room when it is joined again: the
    /// bots of the first visit are gone, so --bots asks for its count again and the button offers
    /// the seats left (a count kept under the name hid the button and made --bots ask for none).
    /// </summary>
    [Fact]
    public async Task Bots_fill_a_room_name_used_before_as_a_new_room()
    {
        await using var server = await TestServer.StartAsync();
        var person = LobbyDriver.Start(server, "Zoe");
        person.Device.Run(() => Advertising.Current = new RecordingAdvertising());
        var bots = new Recorder();
        person.Device.Run(() =>
        {
            BotSeats.Filler = bots;
            new SceneObject("Bots on join").AddComponent<BotsOnJoin>().Count = 2;
        });
        person.UntilNameScreen().EnterName("Zoe");

        for (int visit = 1; visit <= 2; visit++)
        {
            person.Join("Solo");
            person.UntilTable();
            person.Step(2);
            Assert.Equal(3 * visit - 1, bots.Asked.Count); // --bots 2 asked for two
            var button = person.Device.Run(() => SceneObject.Find("FillWithBotsButton"));
            Assert.True(button is { ActiveInHierarchy: true }, $"visit {visit}: Fill with bots is offered for the last seat");
            person.Click(button!);
            person.Step();
            Assert.Equal(3 * visit, bots.Asked.Count);
            Assert.False(button!.ActiveInHierarchy);

            // The recorder brings nobody; the person leaves the room and it goes.
            person.BackToLobby();
            await NetWait.UntilAsync("the room to go", () => server.Server.RoomCount == 0, person.Device);
            person.EnterName("Zoe");
        }
        Assert.All(bots.Asked, a => Assert.Equal("Solo", a.room));
    }

    /// <summary>
    /// No filler is set on this device, and the two frames give the panel the chance to show a
    /// button before its absence is checked.
    /// </summary>
    [Fact]
    public async Task A_device_that_cannot_bring_bots_shows_no_such_button()
    {
        await using var server = await TestServer.StartAsync();
        var person = LobbyDriver.Start(server, "Zoe").UntilNameScreen().EnterName("Zoe");
        person.Join("Solo");
        person.UntilTable();
        person.Step(2);

        Assert.Null(person.Device.Run(() => SceneObject.Find("FillWithBotsButton")));
    }
}
