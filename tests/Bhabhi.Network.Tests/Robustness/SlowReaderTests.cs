using Bhabhi.Testing.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>
/// A room member that never reads while another sends a lot: the server drops it once its send
/// queue passes the byte limit, or once one send has waited past the send time-out; the other
/// players carry on.
/// </summary>
public abstract class SlowReaderTests : NetTest
{
    /// <summary>8 KB messages, 2,500 of them: 20 MB, far more than the sockets' buffers hold.</summary>
    private const int Events = 2_500;

    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxMessageBytes = 16 * 1024;
        options.MaxKeptBytesPerRoom = 64 * 1024;
        options.MaxPropertyBytesPerRoom = 16 * 1024;
        options.MessageBurst = Events + 100;
        options.MessagesPerSecond = 100_000;
        options.ByteBurst = 64 * 1024 * 1024;
        options.BytesPerSecond = 64 * 1024 * 1024;
    }

    protected async Task TheReaderIsDroppedAsync(string reason)
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);
        await using var sleeper = await RawClient.ConnectAsync(Server.Address);
        await sleeper.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Blue", NickName = "sleeper" });
        int sleeperActor = (await sleeper.ExpectAsync<JoinedRoom>()).YourActor;
        // From here on the sleeper reads nothing.
        await using var talker = await RawClient.ConnectAsync(Server.Address);
        await talker.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Blue", NickName = "talker" });
        await talker.ExpectAsync<JoinedRoom>();
        await Until("four in the room", () => Net(p1).CurrentRoom!.PlayerCount == 4, p1);

        var bulk = new string('x', 8 * 1024);
        // Only to the sleeper: the others need not read 20 MB to show that they carry on.
        for (int i = 0; i < Events && Server.Server.PlayersIn("Blue") == 4; i++)
            await talker.SendAsync(new Rpc { ViewId = TestScenes.RosterViewId, Method = "Note", Target = MessageTarget.One, TargetActor = sleeperActor, Args = [i, bulk] });
        await Until("the sleeper dropped", () => Server.Server.PlayersIn("Blue") == 3, p1, p2);

        Assert.True(Server.Log.Contains($"dropped: {reason}"), string.Join("\n", Server.Log.Lines.TakeLast(5)));
        await Until("P1 sees the sleeper leave", () => Journal.Of(p1).Contains("left sleeper"), p1, p2);
        var roster = TestScenes.Roster(p1).SceneObject.GetComponent<NetworkView>()!;
        p1.Run(() => roster.Rpc("Note", MessageTarget.AllKept, 1, "still here"));
        await Until("the others carry on", () => Journal.Of(p2).Contains($"{TestScenes.RosterViewId} Note 1 still here"), p1, p2);
    }
}

public class SendQueueBytesTests : SlowReaderTests
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        base.ConfigureServer(options);
        options.MaxQueuedBytesPerClient = 512 * 1024;
        options.SendTimeout = TimeSpan.FromMinutes(5);
    }

    [Fact]
    public Task A_client_that_never_reads_is_dropped_once_its_queue_passes_the_byte_limit() => TheReaderIsDroppedAsync("SendQueueFull");
}

public class SendTimeoutTests : SlowReaderTests
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        base.ConfigureServer(options);
        options.MaxQueuedBytesPerClient = 256L * 1024 * 1024;
        options.SendTimeout = TimeSpan.FromMilliseconds(500);
    }

    [Fact]
    public Task A_client_that_never_reads_is_dropped_once_a_send_waits_past_the_send_time_out() => TheReaderIsDroppedAsync("SendTimedOut");
}

public class ByteRateTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        // Next to nothing refills while the test runs: at 1 KB/s a slow machine refilled the bucket
        // just enough for a late bulk event to pass, which left too little for the small one.
        options.BytesPerSecond = 1;
        options.ByteBurst = 16 * 1024;
    }

    [Fact]
    public async Task Bytes_beyond_a_senders_byte_rate_are_dropped_before_they_reach_the_others_queues()
    {
        var devices = await RoomAsync("Blue", 2);
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Blue", NickName = "raw" });
        await raw.ExpectAsync<JoinedRoom>();

        var bulk = new string('x', 4 * 1024);
        for (int i = 0; i < 10; i++) await raw.SendAsync(new Event { Code = 1, Target = EventTarget.Others, Content = [i, bulk] });

        Assert.Equal(ErrorCode.RateExceeded, (await raw.ExpectAsync<Error>()).Code);
        await raw.SendAsync(new Event { Code = 2, Target = EventTarget.Others, Content = [] }); // small: it still fits
        await Until("the small event on P2", () => Journal.Of(devices[1]).Any(l => l.StartsWith("event 2 ")), devices);
        Assert.InRange(Journal.Of(devices[1]).Count(l => l.StartsWith("event 1 ")), 1, 4);
    }
}
