/*
 * Sends one kind of message after another from a watcher's connection and checks that each is
 * refused without a trace at the table. WatchedTable builds the server, four players and the
 * watcher once, and the cases share it, so each case must leave the table and the watcher as it
 * found them. A case builds its message from the live fixture, sends it, waits for a new refusal,
 * lets the table settle, and then compares the referee's digest and searches what the players
 * received.
 */
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Network.Tests.Referee;

/// <summary>A dealt CallBreak table of four wire players and a watcher (which may run any client it likes).</summary>
public sealed class WatchedTable : IAsyncLifetime
{
    /// <summary>
    /// These three are null until InitializeAsync has run, which xUnit does before the first test
    /// of the class.
    /// </summary>
    public TestServer Server { get; private set; } = null!;
    public WireTable Table { get; private set; } = null!;
    public WireSeat Watcher { get; private set; } = null!;

    /// <summary>
    /// The order matters: the players' room must exist before anyone can watch it. The last wait
    /// makes sure the watcher has seen the deal, so the cases start from a game in play.
    /// </summary>
    public async Task InitializeAsync()
    {
        Server = await TestServer.StartAsync(o => o.Referee.DealSeed = 2);
        Table = await WireTable.StartAsync(Server.Address, "T", "callbreak");
        Watcher = (await WireSeat.WatchAsync(Server.Address, "T", "Watcher")).Watcher!;
        await Watcher.UntilAsync(w => w.Game is { Phase: TablePhase.Playing });
    }

    /// <summary>
    /// The clients go first and the server last, so they close their connections while it is still
    /// there to answer.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Watcher.DisposeAsync();
        await Table.DisposeAsync();
        await Server.DisposeAsync();
    }
}

/// <summary>
/// A watcher sends whatever it likes: everything but a leave is refused, to it alone, and the
/// table and its players see nothing of it.
/// </summary>
public sealed class WatcherRefusalTests(WatchedTable fixture) : IClassFixture<WatchedTable>
{
    /// <summary>
    /// The seat to move, as the first player's own copy of the game has it. No case makes a valid
    /// move, so it stays the same from case to case.
    /// </summary>
    private static int Turn(WatchedTable t) => t.Table.Players[0].Game!.TurnSeat;

    /// <summary>
    /// Each entry holds a function, not a message, because view ids, actor numbers and tokens exist
    /// only once the fixture is running; the test calls it with the live table. The text names the
    /// case in a failure.
    /// </summary>
    public static TheoryData<string, Func<WatchedTable, Msg>> Messages => new()
    {
        { "a bid through the seat whose turn it is", t => Rpc(t.Table.AtSeat(Turn(t)).SeatViewId, TableWire.Bid, MessageTarget.AllKeptViaServer, 3) },
        { "a bid through a view of its own", t => Rpc(t.Watcher.SeatViewId, TableWire.Bid, MessageTarget.AllKeptViaServer, 3) },
        { "a chat line through a seat", t => Rpc(t.Table.Players[0].SeatViewId, "SendMsg", MessageTarget.AllViaServer, "hello all") },
        { "a line of the roster", t => Rpc(TableWire.RosterViewId, "UpdatePlayerList", MessageTarget.OthersKept, "Watcher") },
        { "a referee's message", t => Rpc(TableWire.TableViewId, TableWire.BeginGame, MessageTarget.AllKept, new[] { 1, 2, 3, 4 }, new[] { 1 }) },
        { "a seat of its own", t => new Create { ViewId = t.Watcher.SeatViewId, Template = TableWire.SeatTemplate, Position = [0, 0, 0], EulerAngles = [0, 0, 0] } },
        { "a shot of an avatar", t => new Create { ViewId = t.Watcher.SeatViewId + 1, Template = TableWire.BulletTemplate, Position = [0, 0, 0], EulerAngles = [0, 0, 0] } },
        { "a player's seat taken away", t => new Remove { ViewId = t.Table.Players[1].SeatViewId } },
        { "an event", _ => new Event { Code = 7, Target = EventTarget.All, Content = [1] } },
        { "a property of its own", t => new SetProperties { TargetActor = t.Watcher.Actor, Properties = new() { ["Score"] = 3 } } },
        { "a player's hand", t => new SetProperties { TargetActor = t.Table.Players[0].Actor, Properties = new() { ["Cards"] = Enumerable.Range(0, 13).ToArray() } } },
        { "an avatar's stream", t => new StreamTick { Entries = [new StreamEntry { ViewId = t.Table.Players[0].SeatViewId, Values = [1f, 2f] }] } },
        { "another nick name", _ => new SetNickName { NickName = "Renamed" } },
        { "the lobby", _ => new JoinLobby() },
        { "another room", _ => new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = "Other", NickName = "Watcher" } },
        { "a kept seat", t => new ReturnToRoom { Room = "T", Token = t.Table.Players[0].Token } },
    };

    private static Rpc Rpc(int view, string method, MessageTarget target, params object?[] args) => new() { ViewId = view, Method = method, Target = target, Args = args };

    [Theory]
    [MemberData(nameof(Messages))]
    public async Task Whatever_a_watcher_sends_but_a_leave_is_refused_and_reaches_nobody(string what, Func<WatchedTable, Msg> make)
    {
        var watcher = fixture.Watcher;
        string before = fixture.Server.Server.RefereeDigest("T")!;
        // The watcher is shared, so refusals of earlier cases are still in the list. After five
        // cases the count is 5: the test waits for a sixth and reads index 5, the first new one.
        int refused = watcher.Refusals.Count;
        await watcher.SendAsync(make(fixture));
        await watcher.UntilAsync(w => w.Refusals.Count > refused);
        var refusal = watcher.Refusals[refused];
        // The text is checked as well as the code, since NotAllowed alone would not show that the
        // sender was refused for being a watcher.
        Assert.True(refusal.Code == ErrorCode.NotAllowed && refusal.Text.Contains("watcher"), $"{what}: {refusal.Code} '{refusal.Text}'");
        // Nothing of it reached a player, and the table is as it was.
        await fixture.Table.SettleAsync();
        // Looks for anything that names the watcher as sender, owner or subject; other message
        // types do not count. A property change is matched by its target too, because it could
        // concern the watcher while coming from someone else.
        foreach (var p in fixture.Table.Players)
            Assert.DoesNotContain(p.Received, m => m switch
            {
                Rpc r => r.Sender == watcher.Actor,
                Event e => e.Sender == watcher.Actor,
                StreamTick s => s.Sender == watcher.Actor,
                PropertiesChanged pc => pc.Sender == watcher.Actor || pc.TargetActor == watcher.Actor,
                Create c => c.Owner == watcher.Actor,
                NickNameChanged n => n.Actor == watcher.Actor,
                _ => false,
            });
        // An equal digest shows that the bids and the seat messages did not move the referee's
        // game.
        Assert.Equal(before, fixture.Server.Server.RefereeDigest("T"));
        // The attempts to enter the lobby, another room or a kept seat must not have moved the
        // watcher out either; the next case needs it still watching.
        Assert.True(watcher.Watching);
    }
}
