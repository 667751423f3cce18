/*
 * Lowers the server's memory limits, sends over raw connections until one is met, and checks the
 * refusal or the warning it leaves in the log. Each class sets its own limits in ConfigureServer,
 * so its numbers and the counts in its test belong together. The tests enter a room, await
 * JoinedRoom, send, and then wait for an answer before they look at server state, because a
 * finished send does not show that the server has handled the message. RoomOfAsync and FloodAsync
 * serve both warning classes.
 */
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>The kept log and the player properties are bounded in bytes, per room and over all rooms.</summary>
public class KeptBytesTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        // The total must stay below two full rooms (40 + 40 is over 60), so that the second room
        // meets the limit of all rooms before its own.
        options.MaxKeptBytesPerRoom = 40 * 1024;
        options.MaxKeptBytesTotal = 60 * 1024;
    }

    /// <summary>Sends 1 KB kept notes through the room's scene view until the server says the log is full (bounded).</summary>
    private static async Task<int> KeepUntilFullAsync(RawClient raw, int most)
    {
        // Even with no overhead, 40,960 bytes hold at most 40 of these notes and 61,440 at most
        // 61. The ranges asserted in the test leave space for what each message adds, so changing
        // this length means changing them too.
        var text = new string('k', 1000);
        for (int i = 0; i < most; i++)
        {
            await raw.SendAsync(new Rpc { ViewId = TestScenes.RosterViewId, Method = "Note", Target = MessageTarget.OthersKept, Args = [i, text] });
            // The ping gives every round something to wait for, even when the note is kept without
            // a word.
            await raw.SendAsync(new Ping { Stamp = i });
            var answer = await raw.ExpectAsync<Msg>(m => m is Pong || m is Error { Code: ErrorCode.KeptLogFull });
            // Notes count from 0, so the index of the first refused one is the number kept by this
            // call: a refusal at 38 means 0 to 37 went in.
            if (answer is Error) return i;
        }
        return most;
    }

    private async Task<RawClient> MemberOfAsync(string room)
    {
        var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = room, NickName = "keeper" });
        await raw.ExpectAsync<JoinedRoom>();
        return raw;
    }

    [Fact]
    public async Task A_room_keeps_up_to_its_byte_limit_all_rooms_up_to_theirs_and_an_emptied_room_gives_its_bytes_back()
    {
        await using var blue = await MemberOfAsync("Blue");
        int keptInBlue = await KeepUntilFullAsync(blue, 100);
        await using var red = await MemberOfAsync("Red");
        int keptInRed = await KeepUntilFullAsync(red, 100);

        Assert.InRange(keptInBlue, 35, 40);              // the room's 40 KB
        Assert.InRange(keptInBlue + keptInRed, 55, 60);  // all rooms' 60 KB
        // Both rooms have the same limit of their own, so Red's smaller count shows that the total
        // stopped it: after some 38 notes in Blue, only about 20 more fit.
        Assert.True(Server.Server.KeptCount("Red") < keptInBlue);

        // Blue has one member, so this empties it. LeftRoom is awaited so that the room is left
        // before Red sends again; Red then has about 20 KB free under its own limit, well over the
        // ten notes asked for.
        await blue.SendAsync(new LeaveRoom());
        await blue.ExpectAsync<LeftRoom>();
        Assert.True(await KeepUntilFullAsync(red, 100) >= 10, "Blue's bytes were given back when it emptied");
    }
}

public class PropertyBytesTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        // Each value of 3,900 fits a player's 4,096 bytes. Two make 7,800 and fit the room's
        // 10,240, while a third would make 11,700.
        options.MaxPropertyBytesPerPlayer = 4 * 1024;
        options.MaxPropertyBytesPerRoom = 10 * 1024;
    }

    private async Task<(RawClient Raw, int Actor)> MemberAsync(string nick)
    {
        var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = "Blue", NickName = nick });
        return (raw, (await raw.ExpectAsync<JoinedRoom>()).YourActor);
    }

    private static async Task<Msg> SetAsync(RawClient raw, int actor, string key, int bytes)
    {
        await raw.SendAsync(new SetProperties { TargetActor = actor, Properties = new() { [key] = new string('p', bytes) } });
        // The sender hears of its own change, so one wait covers both outcomes. The actor check
        // passes over changes made by other members, which arrive on the same connection.
        return await raw.ExpectAsync<Msg>(m => m is Error || m is PropertiesChanged p && p.TargetActor == actor);
    }

    [Fact]
    public async Task Properties_beyond_a_players_or_a_rooms_bytes_are_refused_and_the_room_stays_joinable()
    {
        var (a, actorA) = await MemberAsync("a");
        var (b, actorB) = await MemberAsync("b");
        var (c, actorC) = await MemberAsync("c");
        // A deconstruction cannot declare its variables with await using, so these second names
        // exist only to close the connections when the test ends.
        await using var _a = a;
        await using var _b = b;
        await using var _c = c;

        Assert.Equal(ErrorCode.PropertiesTooLarge, (await SetAsync(a, actorA, "big", 5 * 1024) as Error)?.Code);  // over a player's 4 KB
        Assert.IsType<PropertiesChanged>(await SetAsync(a, actorA, "Cards", 3500));
        // Adding this to the 3,500 already held would come to 7,400 and be refused; with the old
        // value taken off first it is 3,900.
        Assert.IsType<PropertiesChanged>(await SetAsync(a, actorA, "Cards", 3900));                           // replacing counts the difference
        Assert.IsType<PropertiesChanged>(await SetAsync(b, actorB, "Cards", 3900));
        Assert.Equal(ErrorCode.PropertiesTooLarge, (await SetAsync(c, actorC, "Cards", 3900) as Error)?.Code); // over the room's 10 KB
        await b.SendAsync(new SetProperties { TargetActor = actorB, Properties = new() { ["Cards"] = null } });   // removing gives bytes back
        // The next write comes from another connection, so the removal has to be confirmed before
        // it is sent. The room then holds 3,900 bytes and has space for c's.
        await b.ExpectAsync<PropertiesChanged>(p => p.TargetActor == actorB && p.Properties!["Cards"] is null);
        Assert.IsType<PropertiesChanged>(await SetAsync(c, actorC, "Cards", 3900));

        var joiner = await ConnectedAsync("joiner");
        Net(joiner).JoinRoom("Blue");
        await Until("the joiner in, with every player's properties", () => Net(joiner).InRoom, joiner);
        Assert.Equal(3900, ((string)Net(joiner).CurrentRoom!.GetPlayer(actorC)!.CustomProperties["Cards"]!).Length);
    }
}

/// <summary>A full kept log is one warning line per room and reason per interval, however many members keep sending.</summary>
public class KeptLogWarningTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        // With three notes kept, the first member's fourth already overflows, and in Blue 37 of
        // the 40 sent are past the limit.
        options.MaxKeptMessagesPerRoom = 3;
        options.WarningInterval = TimeSpan.FromHours(1); // nothing passes a second time while the test runs
    }

    internal static async Task<RawClient[]> RoomOfAsync(TestServer server, string room, int members)
    {
        var clients = new RawClient[members];
        for (int i = 0; i < members; i++)
        {
            clients[i] = await RawClient.ConnectAsync(server.Address);
            await clients[i].SendAsync(new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = room, NickName = $"m{i}" });
            await clients[i].ExpectAsync<JoinedRoom>();
        }
        return clients;
    }

    /// <summary>Each member sends kept notes past the full log; the ping's answer says the server has handled them.</summary>
    internal static async Task FloodAsync(RawClient[] members, int each)
    {
        foreach (var member in members)
        {
            for (int i = 0; i < each; i++)
                await member.SendAsync(new Rpc { ViewId = TestScenes.RosterViewId, Method = "Note", Target = MessageTarget.OthersKept, Args = [i] });
            await member.SendAsync(new Ping { Stamp = 1 });
            await member.ExpectAsync<Pong>();
        }
    }

    [Fact]
    public async Task Every_member_of_a_full_room_shares_its_one_warning_and_another_room_has_its_own()
    {
        var blue = await RoomOfAsync(Server, "Blue", 4);
        var red = await RoomOfAsync(Server, "Red", 2);
        try
        {
            await FloodAsync(blue, 10);
            await FloodAsync(red, 10);
            var lines = Server.Log.Lines.Where(l => l.Contains("relayed but not kept", StringComparison.Ordinal)).ToList();
            Assert.Single(lines, l => l.Contains("'Blue'", StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("'Red'", StringComparison.Ordinal));
            // This wording tells a room's own limit from the budget of all rooms, which
            // KeptBudgetWarningTests looks for.
            Assert.All(lines, l => Assert.Contains("its limit", l));
        }
        finally
        {
            foreach (var c in blue.Concat(red)) await c.DisposeAsync();
        }
    }
}

/// <summary>A log that stops at the budget of all rooms says so, apart from a room at its own limit.</summary>
public class KeptBudgetWarningTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        // Only the total is lowered here, so a single room can run into it while its own limits
        // stay at their defaults.
        options.MaxKeptBytesTotal = 120; // a few notes in all
        options.WarningInterval = TimeSpan.FromHours(1);
    }

    [Fact]
    public async Task The_line_names_the_budget_of_all_rooms()
    {
        var green = await KeptLogWarningTests.RoomOfAsync(Server, "Green", 2);
        try
        {
            await KeptLogWarningTests.FloodAsync(green, 10);
            // Two members send ten notes each, yet Assert.Single allows one matching line in the
            // whole log.
            var line = Assert.Single(Server.Log.Lines, l => l.Contains("relayed but not kept", StringComparison.Ordinal));
            Assert.Contains("the limit of all rooms together", line);
        }
        finally
        {
            foreach (var c in green) await c.DisposeAsync();
        }
    }
}
