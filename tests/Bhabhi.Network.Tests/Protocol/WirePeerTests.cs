/*
 * Drives two WirePeers over a real loopback socket and reads what the far one collects.
 * Pair.OpenAsync connects them and starts both run loops, and disposing the pair closes the peers
 * and waits for those loops. Messages carry a sender and a sequence number, so loss and reordering
 * show up in the bytes received. The tests cover sending from many threads, scopes that put off
 * waking the sender, the slot for replies, and sending after a close.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Bhabhi.Network.Transport;

namespace Bhabhi.Network.Tests.Protocol;

/// <summary>The send queue over a real loopback connection: nothing lost or reordered, the reply slot, deferred wake-ups.</summary>
public class WirePeerTests
{
    /// <summary>
    /// Serves both as the peers' receive timeout and as the longest wait for their loops on
    /// disposal.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>Two peers joined by a loopback TCP connection (WebSocket framing without an HTTP handshake); the far side collects what it receives.</summary>
    private sealed class Pair : IAsyncDisposable
    {
        private readonly TcpClient _near = new();
        private readonly TcpClient _far;
        private readonly Task _nearRun, _farRun;
        public readonly WirePeer Near, Far;
        public readonly ConcurrentQueue<byte[]> Received = new();

        private Pair(TcpClient far, WirePeer near, WirePeer farPeer, TcpClient nearClient)
        {
            _far = far;
            _near = nearClient;
            Near = near;
            Far = farPeer;
            // The loops start in the constructor, so a pair is ready to send and receive as soon
            // as OpenAsync returns it.
            _nearRun = Near.RunAsync(_ => { }, (_, _) => { });
            // Copied, so that the queue owns its bytes whatever happens to the receive buffer
            // after the callback.
            _farRun = Far.RunAsync(bytes => Received.Enqueue(bytes.ToArray()), (_, _) => { });
        }

        public static async Task<Pair> OpenAsync()
        {
            // Port 0 lets the system pick a free port, which is read back below for the
            // connection. Tests running side by side cannot collide.
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            try
            {
                var near = new TcpClient();
                // Started but not awaited yet: awaiting it before the connect would wait forever.
                var accepting = listener.AcceptTcpClientAsync();
                await near.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
                var far = await accepting;
                var options = new WirePeerOptions { ReceiveTimeout = Limit };
                // One end must be the server and the other the client, because WebSocket clients
                // mask their frames and servers do not. Two equal roles would reject each other's
                // frames.
                var nearPeer = new WirePeer(WebSocket.CreateFromStream(near.GetStream(), new WebSocketCreationOptions { IsServer = true }), options);
                var farPeer = new WirePeer(WebSocket.CreateFromStream(far.GetStream(), new WebSocketCreationOptions { IsServer = false }), options);
                return new Pair(far, nearPeer, farPeer, near);
            }
            finally
            {
                // Stops listening for new connections only. The accepted one lives on.
                listener.Stop();
            }
        }

        public Task UntilReceivedAsync(int count) => UntilAsync(() => Received.Count >= count);

        public async Task UntilAsync(Func<bool> done)
        {
            // Bounded: a step budget of polls, each a short wait for the other side.
            for (int step = 0; !done(); step++)
            {
                // 4,000 polls of at least 5 ms each give about 20 seconds or more before the test
                // fails.
                if (step > 4000) throw new TimeoutException($"{Received.Count} messages arrived, not what was expected.");
                await Task.Delay(5);
            }
        }

        public async ValueTask DisposeAsync()
        {
            // Both ends are closed before either loop is awaited. The wait is capped by Limit, so
            // a loop that hangs cannot hang the test run, and the sockets are disposed last.
            Near.Close();
            Far.Close();
            await Task.WhenAny(Task.WhenAll(_nearRun, _farRun), Task.Delay(Limit));
            _near.Dispose();
            _far.Dispose();
        }
    }

    /// <summary>
    /// Eight bytes: the sender in the first four, the sequence number in the last four, both
    /// little-endian.
    /// </summary>
    private static byte[] Message(int sender, int seq)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, sender);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), seq);
        return bytes;
    }

    [Fact]
    public async Task Messages_sent_from_many_threads_at_once_all_arrive_each_senders_in_its_order()
    {
        await using var pair = await Pair.OpenAsync();
        const int senders = 8, each = 500;

        await Task.WhenAll(Enumerable.Range(0, senders).Select(s => Task.Run(() =>
        {
            for (int i = 0; i < each; i++)
            {
                // Some in deferred scopes, as the server sends under a room's lock.
                if (i % 3 == 0) using (WirePeer.DeferWakes()) Assert.True(pair.Near.Send(Message(s, i)));
                else Assert.True(pair.Near.Send(Message(s, i)));
            }
        })));
        await pair.UntilReceivedAsync(senders * each);

        var next = new int[senders];
        foreach (var m in pair.Received)
        {
            int s = BinaryPrimitives.ReadInt32LittleEndian(m), seq = BinaryPrimitives.ReadInt32LittleEndian(m.AsSpan(4));
            // next[s] is the number expected from sender s. A lost, doubled or reordered message
            // breaks the equality, while the mix between senders is left free.
            Assert.Equal(next[s]++, seq);
        }
        Assert.All(next, n => Assert.Equal(each, n));
        // With all 4,000 messages across, both counters must be back at zero, or a peer would seem
        // to grow fuller with use.
        Assert.Equal(0, pair.Near.Queued);
        Assert.Equal(0, pair.Near.QueuedBytes);
    }

    [Fact]
    public async Task Sends_in_a_deferred_scope_go_out_in_order_once_it_ends()
    {
        await using var pair = await Pair.OpenAsync();

        using (WirePeer.DeferWakes())
        {
            // These wait in the queue until the outer scope ends, which then wakes the sender for
            // all four.
            for (int i = 0; i < 3; i++) pair.Near.Send(Message(0, i));
            using (WirePeer.DeferWakes()) pair.Near.Send(Message(0, 3)); // a nested scope's end wakes nobody
        }
        await pair.UntilReceivedAsync(4);

        Assert.Equal([0, 1, 2, 3], pair.Received.Select(m => BinaryPrimitives.ReadInt32LittleEndian(m.AsSpan(4))));
    }

    [Fact]
    public void A_deferred_scope_ended_on_another_thread_is_refused()
    {
        var scope = WirePeer.DeferWakes();
        Exception? elsewhere = null;
        // Record.Exception catches the refusal on the thread itself, where an unhandled exception
        // would bring down the test process.
        var other = new Thread(() => elsewhere = Record.Exception(() => scope.Dispose()));
        other.Start();
        other.Join();
        // The refused attempt leaves the scope open, so its own thread still has to end it.
        scope.Dispose();

        Assert.IsType<InvalidOperationException>(elsewhere);
    }

    [Fact]
    public async Task The_newest_reply_arrives_last_an_older_one_not_yet_sent_is_replaced_and_a_long_one_is_queued_whole()
    {
        await using var pair = await Pair.OpenAsync();
        // One byte more than a reply may have in the slot, so it takes the ordinary queue and
        // cannot be replaced.
        var longReply = Enumerable.Range(0, WirePeer.MaxReplyBytes + 1).Select(i => (byte)i).ToArray();

        // Holding back the wake-up gives newer replies the chance to replace older ones before
        // they are sent.
        using (WirePeer.DeferWakes())
        {
            for (int i = 1; i <= 3; i++) pair.Near.SendReply(Message(1, i));
            pair.Near.SendReply(longReply);
        }
        pair.Near.Send(Message(2, 0)); // after everything above: when it has arrived, so has the rest
        await pair.UntilAsync(() => pair.Received.Any(m => m.AsSpan().SequenceEqual(Message(2, 0))));

        // Sender 1 and length 8 pick out the short replies, leaving out the long one and the end
        // marker from sender 2.
        var replies = pair.Received.Where(m => m.Length == 8 && BinaryPrimitives.ReadInt32LittleEndian(m) == 1)
            .Select(m => BinaryPrimitives.ReadInt32LittleEndian(m.AsSpan(4))).ToList();
        // How many older replies get through depends on timing: 3 alone, 1 then 3, or all of them
        // are fine, as long as 3 is last.
        Assert.Equal(3, replies[^1]);
        Assert.Equal(replies.Order(), replies); // replaced ones are missing, none comes out of turn
        Assert.Single(pair.Received, m => m.AsSpan().SequenceEqual(longReply));
    }

    [Fact]
    public async Task Nothing_is_accepted_once_the_peer_closes()
    {
        await using var pair = await Pair.OpenAsync();
        // Close takes effect at once for senders: the calls below return false and do not throw.
        pair.Near.Close();

        Assert.False(pair.Near.Send(Message(0, 0)));
        Assert.False(pair.Near.SendReply(Message(0, 0)));
    }
}
