using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>
/// Sixteen loopback addresses hold as many silent connections as they may and open a new one the
/// moment one is closed, more than the server's connection limit together (as a server whose
/// open-file limit bounds it would meet): honest players still get in within seconds.
/// </summary>
[Collection(MeasuresMemory.Name)]
public class ManyAddressFloodTests : NetTest
{
    private const int Addresses = 16;
    private const int PerAttacker = 8;

    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxTcpConnections = 64; // the flood wants 128
        // The shipped time-outs: the flood is held off by the gate, not by its connections timing out.
        options.HeaderTimeout = new RoomServerOptions().HeaderTimeout;
    }

    [Fact]
    public async Task Honest_players_join_within_five_seconds_while_sixteen_addresses_reconnect_as_soon_as_they_are_refused()
    {
        using var stop = new CancellationTokenSource();
        var attackers = Enumerable.Range(0, Addresses).Select(i => IPAddress.Parse($"127.0.0.{20 + i}")).ToArray();
        var reconnections = new long[Addresses];
        var flood = attackers.Select((a, i) => Task.Run(() => HoldAsync(a, PerAttacker, () => Interlocked.Increment(ref reconnections[i]), stop.Token))).ToArray();
        try
        {
            // Connections that have not said hello may hold 0.9 of the 64.
            await Until("the flood to fill the server", () => Server.Host.TcpConnectionCount >= 55);
            var watch = Stopwatch.StartNew();
            var honest = new[] { Device("ann"), Device("bob"), Device("cat") };
            foreach (var d in honest)
            {
                Net(d).NickName = d.Name;
                Net(d).ConnectUsingSettings();
            }
            await Until("the honest players to connect", () => honest.All(d => Net(d).IsConnectedAndReady), honest);
            foreach (var d in honest) Net(d).JoinOrCreateRoom("Honest");
            await Until("the honest players in their room", () => honest.All(d => Net(d).InRoom), honest);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the honest players took {watch.Elapsed.TotalSeconds:0.0} s to get in");
            Assert.Equal(3, Server.Server.PlayersIn("Honest"));
            Assert.True(Server.Log.Count("Refused a connection from") + Server.Log.Count("to make room for a new one") < 20, "the flood is logged a few times, not once a connection");
        }
        finally
        {
            stop.Cancel();
            await Task.WhenAll(flood);
        }
        Assert.True(reconnections.Sum() > Addresses * PerAttacker, "the attackers kept reconnecting");
    }

    /// <summary>Keeps <paramref name="count"/> silent sockets from <paramref name="from"/> open, opening another as soon as one is closed.</summary>
    private async Task HoldAsync(IPAddress from, int count, Action reconnected, CancellationToken stop)
    {
        var open = new List<(Socket Socket, Task Closed)>();
        int port = Server.Host.HttpAddress.Port;
        try
        {
            for (int round = 0; round < 200_000 && !stop.IsCancellationRequested; round++)
            {
                foreach (var gone in open.Where(o => o.Closed.IsCompleted).ToArray())
                {
                    gone.Socket.Dispose();
                    open.Remove(gone);
                }
                while (open.Count < count && !stop.IsCancellationRequested)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        socket.Bind(new IPEndPoint(from, 0));
                        await socket.ConnectAsync(IPAddress.Loopback, port, stop);
                        open.Add((socket, socket.ReceiveAsync(new byte[256], SocketFlags.None, stop).AsTask()));
                        reconnected();
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                        socket.Dispose();
                        break;
                    }
                }
                if (open.Count == 0) continue;
                try { await Task.WhenAny(open.Select(o => o.Closed)).WaitAsync(TimeSpan.FromMilliseconds(50), stop); }
                catch (Exception e) when (e is TimeoutException or OperationCanceledException or SocketException) { }
            }
        }
        finally
        {
            foreach (var (socket, _) in open) socket.Dispose();
        }
    }
}
