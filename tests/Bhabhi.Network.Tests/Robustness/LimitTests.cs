/*
 * Checks what clients experience when a server reaches one of its limits, stops, or is not there
 * at all. The limit tests lower a few options until a handful of devices or messages is enough to
 * pass them, then look at what the refused side is told and at what keeps working. Recorders note
 * the callbacks a game would receive, and comparing the whole list also rules out extra ones. The
 * shutdown and embedded server tests manage their own servers, since starting and stopping them is
 * what they are about.
 */
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Robustness;

public class KeepAliveTests : NetTest
{
    // The talker pings ten times a second from a timer of the thread pool, which a busy test run can
    // hold up for a good part of a second: the time-out leaves it fifteen pings of room.
    protected override void ConfigureServer(RoomServerOptions options) => options.KeepAliveTimeout = TimeSpan.FromMilliseconds(1500);

    [Fact]
    public async Task A_client_that_goes_silent_is_dropped_within_the_time_out_and_the_others_see_it_leave()
    {
        var talker = await ConnectedAsync("talker", s => s.PingInterval = TimeSpan.FromMilliseconds(100));
        var silent = await ConnectedAsync("silent", s =>
        {
            s.PingInterval = Timeout.InfiniteTimeSpan; // never pings: goes quiet once it has joined
            // The client's own time-out is set far beyond the server's 1.5 seconds, so the server
            // is the one that ends this connection.
            s.KeepAliveTimeout = TimeSpan.FromSeconds(30);
        });
        Net(talker).CreateRoom("Blue");
        await Until("talker in", () => Net(talker).InRoom, talker);
        Net(silent).JoinRoom("Blue");
        await Until("silent in", () => Net(silent).InRoom, silent);
        talker.Scenes.LoadSceneNow(0);
        // The journal, not the player count: on a busy machine the talker may receive the silent
        // one's arrival and its drop in one batch, and never show two players between them.
        await Until("the talker sees the silent one come in", () => Journal.Of(talker).Contains("entered silent"), talker);

        // A count of one is also true before the silent player arrives, so this wait means
        // something only after its entry has been seen in the journal.
        await Until("the silent one dropped", () => Net(talker).CurrentRoom!.PlayerCount == 1, talker);
        await Until("the silent one told", () => !Net(silent).IsConnected, silent);

        Assert.Contains("left silent", Journal.Of(talker));
        Assert.True(Server.Log.Contains("disconnected: TimedOut"));
        Assert.True(Net(talker).IsConnected);
    }
}

public class RateLimitTests : NetTest
{
    /// <summary>
    /// A burst of 50 that refills at one a second lets roughly the first 50 of 80 quick pings
    /// through and leaves about 30 to be dropped.
    /// </summary>
    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MessageBurst = 50;
        options.MessagesPerSecond = 1;
    }

    [Fact]
    public async Task Messages_beyond_the_rate_are_dropped_and_the_sender_is_told()
    {
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        for (int i = 0; i < 80; i++) await raw.SendAsync(new Ping { Stamp = i });

        // Pongs for the accepted pings come back on the same connection, so the Error is not the
        // first message to arrive.
        var refusal = await raw.ExpectAsync<Error>();
        Assert.Equal(ErrorCode.RateExceeded, refusal.Code);
        // Going over the rate costs the messages but not the connection.
        Assert.True(raw.IsOpen);
    }
}

public class CapacityTests : NetTest
{
    /// <summary>
    /// Each limit is passed by one test: a third connection, a second room and a fourth kept
    /// message. The room and kept message tests use two devices, which still fits the connection
    /// limit.
    /// </summary>
    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxConnections = 2;
        options.MaxRooms = 1;
        options.MaxKeptMessagesPerRoom = 3;
    }

    [Fact]
    public async Task A_connection_beyond_the_limit_is_refused_as_server_full()
    {
        await ConnectedAsync("a");
        await ConnectedAsync("b");
        var c = Device("c");
        // The recorder is in place before connecting, so the comparison also shows that the client
        // never reported a successful connection first.
        var seen = TestScenes.AddRecorder(c).Seen;
        Net(c).ConnectUsingSettings();

        await Until("the refusal", () => seen.Count > 0, c);
        Assert.Equal(["disconnected ServerFull"], seen);
    }

    [Fact]
    public async Task A_room_beyond_the_limit_is_refused_as_server_full()
    {
        var a = await ConnectedAsync("a");
        var b = await ConnectedAsync("b");
        // Added only after b has connected, so the list starts without connection callbacks and
        // the refusal is its first entry.
        var seen = TestScenes.AddRecorder(b).Seen;
        Net(a).CreateRoom("One");
        await Until("one room", () => Net(a).InRoom, a);

        Net(b).CreateRoom("Two");
        await Until("the refusal", () => seen.Count > 0, b);
        Assert.Equal(["create failed ServerFull"], seen);
    }

    [Fact]
    public async Task Beyond_the_kept_limit_messages_are_still_relayed_but_not_kept_and_the_sender_is_told()
    {
        var devices = await Server.CreateRoomAsync("Blue", 2, prepare: TestScenes.Prepare);
        var roster = TestScenes.Roster(devices[0]).SceneObject.GetComponent<NetworkView>()!;
        devices[0].Run(() =>
        {
            // Five messages meet a limit of three: all five reach the other device, but only three
            // are kept for players who join later.
            for (int i = 0; i < 5; i++) roster.Rpc("Note", MessageTarget.OthersKept, i, "k");
        });

        await Until("all five relayed", () => Journal.Of(devices[1]).Count(l => l.Contains(" k")) == 5, devices);
        // The sender learns of it through a line in its log, while its calls to Rpc go through as
        // usual.
        await Until("the sender told", () => devices[0].Log.Contains("KeptLogFull"), devices[0]);
        Assert.Equal(3, Server.Server.KeptCount("Blue"));
    }
}

public class ShutdownTests
{
    [Fact]
    public async Task Stopping_the_server_disconnects_its_clients_with_a_reason()
    {
        var server = await TestServer.StartAsync();
        var d = server.CreateDevice("ann", prepare: TestScenes.Prepare);
        await NetWait.ConnectAsync(d);
        var seen = TestScenes.AddRecorder(d).Seen;

        // Stops only the host and leaves the device alone, so the disconnection it records comes
        // from the server's side.
        await server.Host.StopAsync();
        await NetWait.UntilAsync("the disconnection", () => seen.Count > 0, d);

        Assert.Equal(["disconnected DisconnectByServer"], seen);
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Connecting_where_no_server_listens_reports_the_failure()
    {
        // Port 0 makes the system choose a free port. Reading it and then stopping the listener
        // gives a port number where nothing answers.
        var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        int port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        using var d = new Bhabhi.Engine.Device("lonely");
        d.AddNetwork(new NetworkSettings { ServerAddress = NetworkSettings.AddressFor(port) });
        var seen = TestScenes.AddRecorder(d).Seen;

        // True means only that the attempt has begun. The failure comes later as a callback, so
        // the device has to be run until it arrives.
        Assert.True(d.Network().ConnectUsingSettings());
        await NetWait.UntilAsync("the failure", () => seen.Count > 0, d);

        Assert.Equal(["disconnected ExceptionOnConnect"], seen);
    }
}

public class EmbeddedServerTests
{
    [Fact]
    public async Task The_app_uses_a_server_of_ours_that_already_answers_and_starts_one_where_none_does()
    {
        await using var running = await TestServer.StartAsync();
        int port = running.Host.HttpAddress.Port;

        // The inner scope disposes this handle before the second half begins, while the server it
        // joined belongs to the test and runs on to the end.
        await using (var joined = await EmbeddedServer.EnsureRunningAsync(port))
        {
            Assert.False(joined.StartedHere);
            Assert.Equal(running.Address, joined.Address);
        }

        // Finds an unused port the same way as above, this time so that EnsureRunningAsync meets
        // no server and has to start one.
        var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        int freePort = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        await using var started = await EmbeddedServer.EnsureRunningAsync(freePort);
        Assert.True(started.StartedHere);
        // StartedHere is only what the handle reports, so the port itself is asked as well to
        // confirm that a server of ours answers there.
        Assert.True(await EmbeddedServer.IsOursAsync(freePort));
    }
}
