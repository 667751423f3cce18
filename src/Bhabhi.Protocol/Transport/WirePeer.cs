using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Tasks.Sources;

namespace Bhabhi.Network.Transport;

/// <summary>Why a peer's connection ended.</summary>
public enum PeerCloseReason
{
    /// <summary>The other side closed the connection.</summary>
    ClosedByPeer,
    /// <summary>This side closed it (<see cref="WirePeer.Close"/>).</summary>
    ClosedLocally,
    /// <summary>Nothing arrived within the keep-alive time-out.</summary>
    TimedOut,
    /// <summary>Outgoing messages piled up beyond the limit (in count or bytes): the peer does not read.</summary>
    SendQueueFull,
    /// <summary>One send did not complete within the send time-out: the peer does not read.</summary>
    SendTimedOut,
    /// <summary>The socket failed.</summary>
    Broken,
}

/// <summary>A message the receive loop skipped.</summary>
public enum PeerProblem
{
    Oversized,
    TextMessage,
}

/// <summary>Limits of one connection.</summary>
public sealed class WirePeerOptions
{
    /// <summary>Largest message accepted; longer ones are skipped whole and reported.</summary>
    public int MaxMessageBytes { get; init; } = 64 * 1024;

    /// <summary>Silence longer than this ends the connection.</summary>
    public TimeSpan ReceiveTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Most messages waiting to be sent before the connection is dropped.</summary>
    public int MaxQueuedMessages { get; init; } = 100_000;

    /// <summary>Most bytes waiting to be sent (or being sent) before the connection is dropped.</summary>
    public long MaxQueuedBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>A single send that takes longer than this ends the connection.</summary>
    public TimeSpan SendTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a closing handshake may take.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(2);
}

/// <summary>
/// One WebSocket connection carrying whole binary messages both ways: a single ordered send queue
/// drained by one writer task, and a receive loop that hands each complete message to a callback
/// on the receiving task. Used by the client and by the server alike.
/// </summary>
/// <remarks>
/// The send queue takes a message without a lock; only waking the parked writer costs (it then
/// runs on the waking thread until the socket makes it wait). A server that sends while it holds a
/// room's lock defers those wake-ups until the lock is released (<see cref="DeferWakes"/>): woken
/// under the lock, the writers made every other member of the room wait.
/// </remarks>
public sealed class WirePeer : IValueTaskSource<bool>
{
    private readonly WebSocket _socket;
    private readonly WirePeerOptions _options;
    private readonly ConcurrentQueue<byte[]> _outgoing = new();
    private ManualResetValueTaskSourceCore<bool> _wake = new() { RunContinuationsAsynchronously = false };
    private int _writerParked; // 1 while the writer waits for a message; whoever sets it to 0 wakes it
    private volatile bool _sendsEnded; // nothing more will be queued: the writer sends what is left and closes
    // The latest reply waiting (see SendReply), and the writer's own copy of the one it sends.
    private readonly object _replyLock = new();
    private readonly byte[] _reply = new byte[MaxReplyBytes];
    private readonly byte[] _replySending = new byte[MaxReplyBytes];
    private int _replyLength;
    private volatile bool _hasReply;
    [ThreadStatic] private static List<WirePeer>? _deferred;
    [ThreadStatic] private static int _deferDepth;
    private int _queued;
    private long _queuedBytes;
    private long _sendStarted;
    private volatile bool _closing;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;
    private string _closeText = "";
    private PeerCloseReason? _reason;
    private readonly object _reasonLock = new();
    private long _lastHeard = Stopwatch.GetTimestamp();
    private long _closeStarted;

    public WirePeer(WebSocket socket, WirePeerOptions? options = null)
    {
        _socket = socket;
        _options = options ?? new WirePeerOptions();
    }

    public bool IsOpen => !_closing && _socket.State == WebSocketState.Open;

    /// <summary>Messages queued and not yet written.</summary>
    public int Queued => Volatile.Read(ref _queued);

    /// <summary>Bytes queued or being written.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>Queues one encoded message; false when the connection is closing or gone.</summary>
    public bool Send(byte[] message)
    {
        if (_closing) return false;
        // Counted before the check, so racing senders cannot all slip under the limit.
        long bytes = Interlocked.Add(ref _queuedBytes, message.Length);
        if (Interlocked.Increment(ref _queued) > _options.MaxQueuedMessages || bytes > _options.MaxQueuedBytes)
        {
            SetReason(PeerCloseReason.SendQueueFull);
            Abort();
            return false;
        }
        _outgoing.Enqueue(message);
        if (_deferred is { } later && _deferDepth > 0) later.Add(this);
        else Wake();
        return true;
    }

    /// <summary>Longest message <see cref="SendReply"/> keeps in its slot; a longer one is queued as usual.</summary>
    public const int MaxReplyBytes = 32;

    /// <summary>
    /// Sends a short reply (a keep-alive's answer) without allocating: it waits in a slot of its own,
    /// and a newer reply replaces one not sent yet (the peer wants the latest answer, not each). It
    /// may go out before messages queued earlier. False when the connection is closing or gone.
    /// </summary>
    public bool SendReply(ReadOnlySpan<byte> message)
    {
        if (message.Length > MaxReplyBytes) return Send(message.ToArray());
        if (_closing) return false;
        lock (_replyLock)
        {
            message.CopyTo(_reply);
            _replyLength = message.Length;
            _hasReply = true;
        }
        if (_deferred is { } later && _deferDepth > 0) later.Add(this);
        else Wake();
        return true;
    }

    /// <summary>The writer takes the waiting reply into its own buffer; its length, or 0 for none.</summary>
    private int TakeReply()
    {
        if (!_hasReply) return 0;
        lock (_replyLock)
        {
            _hasReply = false;
            _reply.AsSpan(0, _replyLength).CopyTo(_replySending);
            return _replyLength;
        }
    }

    private bool HasWork => _hasReply || !_outgoing.IsEmpty;

    /// <summary>
    /// Until the returned scope ends, messages this thread sends are queued but their writers are
    /// woken only at its end (in the order they were sent to). For sending while holding a lock.
    /// </summary>
    /// <remarks>The scope belongs to its thread: no await inside it.</remarks>
    public static DeferredWakes DeferWakes()
    {
        _deferred ??= new List<WirePeer>();
        _deferDepth++;
        return new DeferredWakes(Environment.CurrentManagedThreadId);
    }

    /// <summary>Ends a <see cref="DeferWakes"/> scope: the writers of what was sent in it are woken.</summary>
    public readonly struct DeferredWakes(int thread) : IDisposable
    {
        public void Dispose()
        {
            // Ended elsewhere (an await inside it), the scope would leave its thread deferring every send for good.
            if (Environment.CurrentManagedThreadId != thread)
                throw new InvalidOperationException("A deferred-wake scope must end on the thread that began it (no await inside it).");
            if (--_deferDepth > 0) return;
            var peers = _deferred!;
            for (int i = 0; i < peers.Count; i++) peers[i].Wake();
            peers.Clear();
        }
    }

    /// <summary>Wakes the writer if it is parked (it then sends everything queued).</summary>
    private void Wake()
    {
        if (Volatile.Read(ref _writerParked) == 1 && Interlocked.Exchange(ref _writerParked, 0) == 1) _wake.SetResult(true);
    }

    /// <summary>No more messages: the writer sends what is queued and ends.</summary>
    private void EndSends()
    {
        _sendsEnded = true;
        Wake();
    }

    /// <summary>The writer's wait for the next message; false when no more will come.</summary>
    private ValueTask<bool> NextMessageAsync()
    {
        while (true)
        {
            if (HasWork) return new ValueTask<bool>(true);
            if (_sendsEnded) return new ValueTask<bool>(HasWork);
            _wake.Reset();
            // Parked first, checked after: a message queued in between is either seen here or wakes the writer.
            Interlocked.Exchange(ref _writerParked, 1);
            if (!HasWork && !_sendsEnded) return new ValueTask<bool>(this, _wake.Version);
            // Something came meanwhile: unpark, unless a sender has already taken the wake-up (then it completes the wait).
            if (Interlocked.Exchange(ref _writerParked, 0) == 1) continue;
            return new ValueTask<bool>(this, _wake.Version);
        }
    }

    bool IValueTaskSource<bool>.GetResult(short token) => _wake.GetResult(token);
    ValueTaskSourceStatus IValueTaskSource<bool>.GetStatus(short token) => _wake.GetStatus(token);
    void IValueTaskSource<bool>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _wake.OnCompleted(continuation, state, token, flags);

    /// <summary>Sends what is queued, then closes with the given status.</summary>
    public void Close(WebSocketCloseStatus status = WebSocketCloseStatus.NormalClosure, string text = "")
    {
        if (_closing) return;
        _closeStatus = status;
        _closeText = text.Length > 100 ? text[..100] : text;
        SetReason(PeerCloseReason.ClosedLocally);
        _closing = true;
        EndSends();
        Volatile.Write(ref _closeStarted, Stopwatch.GetTimestamp());
    }

    public void Abort()
    {
        _closing = true;
        EndSends();
        try { _socket.Abort(); } catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Runs the connection until it ends: <paramref name="onMessage"/> gets every complete message
    /// (the memory is only valid during the call); <paramref name="onProblem"/> is told of every
    /// message that was skipped (longer than the limit, or text) and its size.
    /// </summary>
    public async Task<PeerCloseReason> RunAsync(Action<ReadOnlyMemory<byte>> onMessage, Action<PeerProblem, long> onProblem, CancellationToken cancel = default)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var sending = Task.Run(() => SendLoopAsync(stop.Token), CancellationToken.None);
        using var watching = PeerWatchdog.Watch(this, WatchPeriod);
        try
        {
            await ReceiveLoopAsync(onMessage, onProblem, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException or ObjectDisposedException)
        {
            SetReason(cancel.IsCancellationRequested ? PeerCloseReason.ClosedLocally : PeerCloseReason.Broken);
        }
        finally
        {
            _closing = true;
            EndSends();
        }

        // The writer finishes the closing handshake, bounded in time.
        var finished = await Task.WhenAny(sending, Task.Delay(_options.CloseTimeout, CancellationToken.None)).ConfigureAwait(false);
        if (finished != sending) Abort();
        stop.Cancel();
        try { await sending.ConfigureAwait(false); } catch (Exception) { /* already ended by abort */ }
        _socket.Dispose();
        return _reason ?? PeerCloseReason.ClosedByPeer;
    }

    private async Task ReceiveLoopAsync(Action<ReadOnlyMemory<byte>> onMessage, Action<PeerProblem, long> onProblem, CancellationToken stop)
    {
        // Small to start (most messages are a few hundred bytes, and a server holds thousands of
        // connections); it grows for a long message and goes back to this size after one.
        int initial = Math.Min(ReceiveBufferBytes, _options.MaxMessageBytes + 1);
        var buffer = new byte[initial];
        while (true)
        {
            int length = 0;
            long skipped = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (skipped == 0 && length == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, _options.MaxMessageBytes + 1L));
                var space = skipped > 0 ? buffer.AsMemory() : buffer.AsMemory(length);
                result = await _socket.ReceiveAsync(space, stop).ConfigureAwait(false);
                Volatile.Write(ref _lastHeard, Stopwatch.GetTimestamp());
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    SetReason(PeerCloseReason.ClosedByPeer);
                    return;
                }
                if (skipped > 0) skipped += result.Count;
                else if ((length += result.Count) > _options.MaxMessageBytes)
                {
                    // Too long: the rest is read into the same buffer and thrown away.
                    skipped = length;
                    length = 0;
                }
            } while (!result.EndOfMessage);

            if (skipped > 0) onProblem(PeerProblem.Oversized, skipped);
            else if (result.MessageType == WebSocketMessageType.Text) onProblem(PeerProblem.TextMessage, length);
            else onMessage(buffer.AsMemory(0, length));
            if (buffer.Length > 8 * initial) buffer = new byte[initial];
        }
    }

    private const int ReceiveBufferBytes = 512;

    /// <summary>How often the deadlines are checked: an eighth of the shortest, within 5-500 ms.</summary>
    private TimeSpan WatchPeriod => TimeSpan.FromMilliseconds(Math.Clamp(
        Math.Min(_options.ReceiveTimeout.TotalMilliseconds, _options.SendTimeout.TotalMilliseconds) / 8, 5, 500));

    /// <summary>
    /// Ends a connection on which nothing has arrived for the receive time-out, whose current send
    /// has not completed within the send time-out, or whose closing handshake takes too long; true
    /// when it did (the watchdog then lets it go). The reason is set before the socket is aborted,
    /// so whatever the aborted receive throws, the connection is known to have timed out.
    /// </summary>
    internal bool CheckDeadlines(long now)
    {
        long closeStarted = Volatile.Read(ref _closeStarted);
        bool end = false;
        if (closeStarted != 0 && Stopwatch.GetElapsedTime(closeStarted, now) > _options.CloseTimeout) end = true;
        else
        {
            long sendStarted = Volatile.Read(ref _sendStarted);
            if (sendStarted != 0 && Stopwatch.GetElapsedTime(sendStarted, now) > _options.SendTimeout)
            {
                SetReason(PeerCloseReason.SendTimedOut);
                end = true;
            }
            else if (Stopwatch.GetElapsedTime(Volatile.Read(ref _lastHeard), now) > _options.ReceiveTimeout)
            {
                SetReason(PeerCloseReason.TimedOut);
                end = true;
            }
        }
        if (end) Abort();
        return end;
    }

    private async Task SendLoopAsync(CancellationToken stop)
    {
        try
        {
            // No token for the wait: every way a peer ends ends the sends instead, and the wait allocates nothing.
            while (await NextMessageAsync().ConfigureAwait(false))
            {
                while (true)
                {
                    if (TakeReply() is > 0 and var replyLength)
                    {
                        Volatile.Write(ref _sendStarted, Stopwatch.GetTimestamp());
                        await _socket.SendAsync(_replySending.AsMemory(0, replyLength), WebSocketMessageType.Binary, true, stop).ConfigureAwait(false);
                        Volatile.Write(ref _sendStarted, 0);
                        continue;
                    }
                    if (!_outgoing.TryDequeue(out var message)) break;
                    Interlocked.Decrement(ref _queued);
                    Volatile.Write(ref _sendStarted, Stopwatch.GetTimestamp());
                    await _socket.SendAsync(message, WebSocketMessageType.Binary, true, stop).ConfigureAwait(false);
                    Volatile.Write(ref _sendStarted, 0);
                    Interlocked.Add(ref _queuedBytes, -message.Length);
                }
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(_closeStatus, _closeText, stop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            SetReason(PeerCloseReason.Broken);
            Abort();
        }
    }

    private void SetReason(PeerCloseReason reason)
    {
        lock (_reasonLock) _reason ??= reason;
    }
}
