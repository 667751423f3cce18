using Bhabhi.Testing.Network;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>
/// Floods of connections from one address (127.0.0.2, another loopback address) while an honest
/// player on 127.0.0.1 joins: the server refuses the flood politely, stays within its limits and
/// its memory, and the honest join goes through.
/// </summary>
[Collection(MeasuresMemory.Name)]
public class ConnectionFloodTests : NetTest
{
    private const int PerAddress = 16;

    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxConnectionsPerAddress = PerAddress;
        options.HeaderTimeout = TimeSpan.FromSeconds(30); // the flood is held by the limit, not by the time-out
    }

    [Fact]
    public async Task Idle_connections_from_one_address_beyond_its_limit_are_answered_503_and_an_honest_join_still_works()
    {
        const int Flood = 600;
        long before = HeapBytes();
        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < Flood; i++) flood.Add(await IdleSocketAsync());
            var refused = await RefusalsAsync(flood.Take(PerAddress + 40));
            var honest = await ConnectedAsync("honest");
            Net(honest).CreateRoom("Blue");
            await Until("the honest player in a room", () => Net(honest).InRoom, honest);
            long grown = HeapBytes() - before;

            Assert.Equal(40, refused.Count);
            Assert.All(refused, answer => Assert.StartsWith("HTTP/1.1 503", answer));
            Assert.Contains(refused, answer => answer.EndsWith("Too many connections from your address."));
            Assert.Equal(PerAddress, Server.Host.TcpConnectionsFrom(RawClient.OtherAddress));
            // Each held connection costs a few kilobytes; the six hundred together stay far below this.
            Assert.True(grown < 32L * 1024 * 1024, $"The heap grew by {grown / 1024} KiB under the flood.");
            Assert.True(Server.Log.Contains($"{RawClient.OtherAddress} holds its maximum of {PerAddress} connections"));
            Assert.True(Server.Log.Count("Refused a connection from") < 5, "the refusals are logged a few times, not once each");
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
    }

    private async Task<Socket> IdleSocketAsync()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(RawClient.OtherAddress, 0));
        await socket.ConnectAsync(IPAddress.Loopback, Server.Host.HttpAddress.Port);
        return socket;
    }

    /// <summary>What each socket was told before the server closed it; sockets it keeps open count as not refused.</summary>
    private static async Task<List<string>> RefusalsAsync(IEnumerable<Socket> sockets)
    {
        var answers = new List<string>();
        foreach (var s in sockets)
        {
            var buffer = new byte[512];
            int length = 0;
            using var limit = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
            try
            {
                int n;
                while ((n = await s.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, limit.Token)) > 0) length += n;
                answers.Add(Encoding.ASCII.GetString(buffer, 0, length));
            }
            catch (OperationCanceledException)
            {
                // still open: one of the connections the address may hold
            }
        }
        return answers;
    }

    internal static long HeapBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}

public class IdleConnectionTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxConnectionsPerAddress = 0;
        options.MaxTcpConnections = 40;
        options.HeaderTimeout = TimeSpan.FromSeconds(2);
    }

    [Fact]
    public async Task Past_its_share_of_the_connections_an_idle_one_makes_room_for_a_player_and_idle_ones_are_closed_after_the_header_time_out()
    {
        var flood = new List<Socket>();
        try
        {
            for (int i = 0; i < 40; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(RawClient.OtherAddress, 0));
                await socket.ConnectAsync(IPAddress.Loopback, Server.Host.HttpAddress.Port);
                flood.Add(socket);
            }
            // Connections that have not said hello hold at most their share (0.9 of 40); the rest were turned away.
            int share = (int)(40 * Server.Host.Server.Options.TcpShareBeforeHello);
            await Until("the idle ones to hold their share", () => Server.Host.TcpConnectionCount == share);

            // A player still gets in: the oldest idle connection makes room for it.
            var late = Device("late");
            var seen = TestScenes.AddRecorder(late).Seen;
            Net(late).ConnectUsingSettings();
            await Until("the late one connected", () => seen.Count > 0, late);
            Assert.Equal(["connected"], seen);

            // Nothing was sent on the idle ones: the header time-out closes them and frees the room for players.
            await Until("the idle ones closed", () => Server.Host.TcpConnectionCount == 1);
            var honest = await ConnectedAsync("honest");
            Assert.True(Net(honest).IsConnected);
        }
        finally
        {
            foreach (var s in flood) s.Dispose();
        }
    }
}

public class SilentSocketTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxConnections = 6;
        options.MaxPendingConnections = 10;
        options.MaxConnectionsPerAddress = 8;
        // Short, so the silent ones come and go many times during the test; long enough that an
        // honest client on a busy machine says hello in time.
        options.HandshakeTimeout = TimeSpan.FromSeconds(1);
    }

    [Fact]
    public async Task Sockets_that_reconnect_and_never_say_hello_do_not_take_the_players_slots()
    {
        using var stop = new CancellationTokenSource();
        var attack = Task.Run(() => SilentFloodAsync(Server.Address, stop.Token));
        try
        {
            // Six honest players, one after another, while the flood goes on; every one gets in.
            for (int i = 0; i < 6; i++)
            {
                var d = await ConnectedAsync($"honest{i}");
                Assert.True(Net(d).IsConnectedAndReady);
            }
            Assert.Equal(6, Server.Server.WelcomedCount);
        }
        finally
        {
            stop.Cancel();
            await attack;
        }
        await Until("the silent ones dropped after their hello time-out", () => Server.Server.PendingCount == 0);
    }

    /// <summary>Keeps a dozen WebSockets from 127.0.0.2 open that never say hello, reopening each as it is dropped.</summary>
    internal static async Task SilentFloodAsync(string address, CancellationToken stop)
    {
        var open = new List<RawClient>();
        for (int round = 0; round < 10_000 && !stop.IsCancellationRequested; round++)
        {
            open.RemoveAll(c => !c.IsOpen);
            while (open.Count < 12 && !stop.IsCancellationRequested)
            {
                try { open.Add(await RawClient.ConnectAsync(address, hello: false, from: RawClient.OtherAddress)); }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException or IOException)
                {
                    break; // refused: try again next round
                }
            }
            try { await Task.Delay(20, stop); } catch (OperationCanceledException) { break; }
        }
        foreach (var c in open) await c.DisposeAsync();
    }
}

public class RoomsPerAddressTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxRooms = 5;
        options.MaxRoomsPerAddress = 3;
    }

    [Fact]
    public async Task One_address_may_hold_only_so_many_rooms_and_the_others_can_still_create_theirs()
    {
        var attackers = new List<RawClient>();
        try
        {
            Error? refusal = null;
            for (int i = 0; i < 5 && refusal is null; i++)
            {
                var raw = await RawClient.ConnectAsync(Server.Address, from: RawClient.OtherAddress);
                attackers.Add(raw);
                await raw.SendAsync(new EnterRoom { Mode = EnterMode.Create, Name = $"hog{i}", NickName = "hog" });
                var answer = await raw.ExpectAsync<Msg>(m => m is JoinedRoom or Error);
                refusal = answer as Error;
            }

            Assert.Equal(ErrorCode.TooManyRooms, refusal?.Code);
            Assert.Equal(3, Server.Server.RoomCount);
            var honest = await ConnectedAsync("honest");
            Net(honest).CreateRoom("Mine");
            await Until("the honest room", () => Net(honest).InRoom, honest);

            // A room given up frees its creator's slot.
            await attackers[0].SendAsync(new LeaveRoom());
            await attackers[0].ExpectAsync<LeftRoom>();
            await attackers[^1].SendAsync(new EnterRoom { Mode = EnterMode.Create, Name = "hog-again", NickName = "hog" });
            Assert.Equal("hog-again", (await attackers[^1].ExpectAsync<JoinedRoom>()).Name);
        }
        finally
        {
            foreach (var a in attackers) await a.DisposeAsync();
        }
    }
}

/// <summary>Tests that measure the process's heap run alone, so no other test's traffic is counted.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuresMemory
{
    public const string Name = "measures memory";
}
