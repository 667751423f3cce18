using Bhabhi.Testing.Network;
using System.Buffers;
using System.Net.WebSockets;
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;
using MessagePack;
using Xunit.Abstractions;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>
/// Random, truncated, bit-flipped and type-confused frames from a hostile member against a live
/// server, while four honest devices in the same room keep sending numbered table messages: the
/// server logs no error and keeps relaying, no device throws, and no honest message is lost.
/// CI runs a few thousand frames; <c>BHABHI_FUZZ_FRAMES=100000</c> runs a long session (README, Measure).
/// </summary>
public class ProtocolFuzzTests(ITestOutputHelper output) : NetTest
{
    private const string FramesVariable = "BHABHI_FUZZ_FRAMES";
    private const int DefaultFrames = 4_000;
    private const int HonestEvery = 40;

    protected override void ConfigureServer(RoomServerOptions options)
    {
        // The rate and burst limits are set very high, so an honest message that goes missing
        // cannot be put down to throttling.
        options.MaxMalformedMessages = 500;
        options.MessagesPerSecond = 1_000_000;
        options.MessageBurst = 1_000_000;
        options.BytesPerSecond = 1L << 30;
        options.ByteBurst = 1 << 30;
    }

    [Fact]
    public async Task Hostile_frames_crash_nothing_and_lose_no_honest_message()
    {
        // An unset, unreadable, zero or negative value falls back to the default.
        int frames = int.TryParse(Environment.GetEnvironmentVariable(FramesVariable), out int n) && n > 0 ? n : DefaultFrames;
        var devices = await HonestRoomAsync();
        // Seeding with the frame count repeats the same random draws for the same count. The
        // frames also depend on the actor number, which can change with a reconnect.
        var fuzzer = new FrameFuzzer(new Random(frames));
        var hostile = await HostileAsync();
        int clientExceptions = 0, reconnects = 0, honestSent = 0;

        // Lets each device take in what has arrived. Exceptions are caught per device, so one that
        // throws is counted and the others still receive.
        void Pump()
        {
            foreach (var d in devices)
            {
                try { Net(d).ReceiveNow(); }
                catch (Exception e)
                {
                    clientExceptions++;
                    output.WriteLine($"{d.Name} threw: {e}");
                }
            }
        }

        for (int i = 0; i < frames; i++)
        {
            if (!hostile.Client.IsOpen)
            {
                await hostile.DisposeAsync();
                hostile = await HostileAsync();
                reconnects++;
            }
            // The connection can close between the check above and the send. Such a frame is given
            // up, though the fuzzer has counted it, and the next turn reconnects.
            try { await hostile.Client.SendBytesAsync(fuzzer.Next(hostile.Actor)); }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
            if (i % HonestEvery == 0)
            {
                int seq = honestSent++;
                for (int who = 0; who < devices.Length; who++)
                {
                    var roster = TestScenes.Roster(devices[who]).SceneObject.GetComponent<NetworkView>()!;
                    // A for variable is shared by all its iterations, so the lambda captures a
                    // copy of its own.
                    int w = who;
                    devices[who].Run(() => roster.Rpc("Note", MessageTarget.AllKept, seq, Honest(w, seq)));
                }
                Pump();
            }
        }
        await hostile.DisposeAsync();

        // With the default 4,000 frames there are 100 rounds of 4 senders, so 400 messages. Each
        // is due on all 4 devices, the sender included, which makes 1,600 deliveries.
        int expected = honestSent * devices.Length;
        // Counts the honest messages absent from one device's journal by rebuilding each expected
        // line. The lines go into a set, so order does not matter and a message that arrived twice
        // counts once.
        int Missing(Device d)
        {
            var seen = Journal.Of(d).ToHashSet();
            int missing = 0;
            for (int seq = 0; seq < honestSent; seq++)
                for (int who = 0; who < devices.Length; who++)
                    if (!seen.Contains($"{TestScenes.RosterViewId} Note {seq} {Honest(who, seq)}")) missing++;
            return missing;
        }
        try
        {
            // Receiving goes on inside the condition, since the last messages may still be under
            // way when the loop ends. A time-out is swallowed so that the summary is written
            // before the assertions fail.
            await Until("every honest message on every device", () =>
            {
                Pump();
                return devices.All(d => Missing(d) == 0);
            }, devices);
        }
        catch (TimeoutException) { /* reported as losses below */ }
        int lost = devices.Sum(Missing);
        int clientErrors = devices.Sum(d => d.Log.ErrorCount);
        output.WriteLine($"{frames:N0} hostile frames ({fuzzer.Summary}); {reconnects} reconnects; server errors {Server.Log.ErrorCount}; " +
                         $"client exceptions {clientExceptions}, client error lines {clientErrors}; honest messages lost {lost} of {expected * devices.Length:N0} deliveries.");

        Assert.Equal(0, Server.Log.ErrorCount);
        Assert.Equal(0, clientExceptions);
        Assert.Equal(0, lost);
        Assert.All(devices, d => Assert.True(Net(d).InRoom));
        // The last hostile member's close is handled by the server on its own time: its seat in the
        // room goes a moment after the socket, so the room is awaited down to the honest four.
        await Until("the room to hold the honest devices only", () => Server.Server.PlayersIn("Fuzz") == devices.Length, devices);
        // A count of four does not say which four are left, so each device's own membership is
        // checked again.
        Assert.All(devices, d => Assert.True(Net(d).InRoom));
    }

    /// <summary>
    /// Sender and sequence number together make each text unique, as in honest-2-17, and no fuzzed
    /// argument can produce the same text.
    /// </summary>
    private static string Honest(int who, int seq) => $"honest-{who}-{seq}";

    /// <summary>Four devices in room "Fuzz", which has room for a hostile member or two more.</summary>
    private async Task<Device[]> HonestRoomAsync()
    {
        var devices = Enumerable.Range(1, 4).Select(i => Device($"P{i}")).ToArray();
        await Bhabhi.Testing.Network.NetWait.ConnectAsync(devices);
        Net(devices[0]).CreateRoom("Fuzz", new RoomOptions { MaxPlayers = 8 });
        // The first device has already asked for the room, and the loop waits until it is in
        // before the next one joins. Each device loads its scene only once it is a member.
        foreach (var d in devices)
        {
            if (d != devices[0]) Net(d).JoinRoom("Fuzz");
            await Until($"{d.Name} in the room", () => Net(d).InRoom, d);
            d.Scenes.LoadSceneNow(0);
        }
        await Until("every device sees four", () => devices.All(d => Net(d).CurrentRoom!.PlayerCount == 4), devices);
        return devices;
    }

    /// <summary>
    /// Counts up for the whole test and is never reset, so no two hostile members share a nick
    /// name.
    /// </summary>
    private int _hostiles;

    /// <summary>A hostile member of "Fuzz"; each under a new nick name, as its predecessor may not have left yet.</summary>
    private async Task<Hostile> HostileAsync()
    {
        var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Fuzz", NickName = $"hostile{_hostiles++}" });
        // Other room traffic may arrive before the answer, so only a completed join or a join
        // error ends the wait.
        var answer = await raw.ExpectAsync<Msg>(m => m is JoinedRoom || m is Error { Operation: Operation.JoinRoom });
        // A refused join stops the test with the server's reason, as frames sent from outside the
        // room would prove little.
        if (answer is not JoinedRoom joined)
            throw new InvalidOperationException($"The hostile client could not join: {((Error)answer).Code} {((Error)answer).Text}");
        int actor = joined.YourActor;
        var stop = new CancellationTokenSource();
        return new Hostile(raw, actor, stop, raw.DrainAsync(stop.Token)); // it reads, so it is never dropped as a slow reader
    }

    private sealed record Hostile(RawClient Client, int Actor, CancellationTokenSource Stop, Task Draining) : IAsyncDisposable
    {
        /// <summary>
        /// The order matters: the drain is told to stop and its connection closed before it is
        /// awaited, and the token source goes last because the drain still uses its token.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Stop.Cancel();
            await Client.DisposeAsync();
            await Draining;
            Stop.Dispose();
        }
    }
}

/// <summary>Frames for the fuzzer: valid client messages, and the same damaged in four ways.</summary>
internal sealed class FrameFuzzer(Random random)
{
    /// <summary>
    /// Indexed like Kinds, whose order must match the cases in Next. A new kind needs a name, a
    /// case and a larger array here.
    /// </summary>
    private readonly int[] _counts = new int[5];
    private static readonly string[] Kinds = ["valid", "random", "truncated", "bit-flipped", "type-confused"];

    public string Summary => string.Join(", ", Kinds.Select((k, i) => $"{_counts[i]:N0} {k}"));

    /// <summary>
    /// Picks one of the five kinds with equal chance and counts it. A valid message is encoded in
    /// each case, even for random junk, which then ignores it.
    /// </summary>
    public byte[] Next(int actor)
    {
        int kind = random.Next(Kinds.Length);
        _counts[kind]++;
        var seed = WireCodec.Encode(Seed(actor));
        switch (kind)
        {
            case 0: return seed;
            case 1:
            {
                var junk = new byte[random.Next(1, 64)];
                random.NextBytes(junk);
                return junk;
            }
            // The upper bound is exclusive, so the cut always loses at least one byte and may
            // leave an empty frame.
            case 2: return seed[..random.Next(0, seed.Length)];
            case 3:
                // Flips one to three single bits in place. Two flips can hit the same bit and
                // cancel out, so a frame of this kind may still be valid.
                for (int flips = random.Next(1, 4); flips > 0; flips--) seed[random.Next(seed.Length)] ^= (byte)(1 << random.Next(8));
                return seed;
            default: return Confuse(seed);
        }
    }

    /// <summary>A client message of every kind, aimed at the room's scene view, its players and ids near the hostile's own.</summary>
    private Msg Seed(int actor)
    {
        // Four equally likely choices: the scene view the honest devices use, an id in the
        // hostile's own range, one in the range of actors 1 to 5, or any number from -5 to 5999.
        int view = random.Next(4) switch { 0 => TestScenes.RosterViewId, 1 => actor * ViewIds.PerActor + 1, 2 => random.Next(1, 6) * ViewIds.PerActor + 1, _ => random.Next(-5, 6000) };
        int player = random.Next(0, 7);
        // Drawn independently of the method name, so calls often carry the wrong arguments. The
        // first shape, a number and a text, fits the way the honest devices call Note; the last
        // has the two swapped.
        object?[] Args() => random.Next(6) switch
        {
            0 => [random.Next(), "fuzz"],
            1 => [new[] { 1, 2, random.Next() }],
            2 => [1.5f, true],
            3 => [],
            4 => [null, null],
            _ => ["fuzz", random.Next()],
        };
        string Method() => random.Next(6) switch { 0 => "Note", 1 => "Numbers", 2 => "Mixed", 3 => "Secret", 4 => "OnCreate", _ => "Destroy" };
        // Three of the twelve draws give an Rpc, so a quarter of the messages are calls. LeaveRoom
        // comes up once in 240 draws (1/12 times 1/20), since it would put the hostile outside the
        // room it is meant to disturb.
        return random.Next(12) switch
        {
            0 or 1 or 2 => new Rpc { ViewId = view, Method = Method(), Target = (MessageTarget)random.Next(Enum.GetValues<MessageTarget>().Length + 1), TargetActor = player, Args = Args() },
            3 => new Event { Code = (byte)random.Next(256), Target = (EventTarget)random.Next(2), Content = Args() },
            4 => new SetProperties
            {
                TargetActor = random.Next(2) == 0 ? actor : player,
                Properties = new() { ["Score"] = random.Next(), ["Cards"] = new[] { 1, 2, 3 }, ["Gone"] = null },
                Expected = random.Next(3) == 0 ? new() { ["Score"] = 1 } : null,
            },
            5 => new StreamTick { Entries = [new StreamEntry { ViewId = view, Values = [true, System.Numerics.Vector3.One, 3] }] },
            6 => new SetNickName { NickName = $"fuzz{random.Next(10)}" },
            7 => new Remove { ViewId = view },
            8 => new Ping { Stamp = random.NextInt64() },
            9 => new EnterRoom { Mode = (EnterMode)random.Next(3), Name = random.Next(2) == 0 ? "Fuzz" : $"f{random.Next(5)}", NickName = "fuzz", MaxPlayers = random.Next(-1, 20) },
            10 => random.Next(20) == 0 ? new LeaveRoom() : new JoinLobby(),
            _ => new Hello { Version = random.Next(3) },
        };
    }

    /// <summary>The frame with one MessagePack value (picked at random) replaced by a value of another kind.</summary>
    private byte[] Confuse(byte[] frame)
    {
        // Copy must number the values exactly as CountNodes does: a container first, then its
        // children in order. Otherwise the target could lie beyond the last value and nothing
        // would be replaced.
        int nodes = CountNodes(frame);
        int target = random.Next(nodes);
        var output = new ArrayBufferWriter<byte>(frame.Length + 16);
        var writer = new MessagePackWriter(output);
        var reader = new MessagePackReader(frame);
        int index = 0;
        Copy(ref reader, ref writer, target, ref index);
        // The writer holds bytes back until it is flushed; without this the output could lack its
        // end.
        writer.Flush();
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Copies one value and recurses into containers, with the index shared by reference across the
    /// recursion. In [1, [2, 3]] the outer array is 0, the 1 is 1, the inner array 2 and its items
    /// 3 and 4. Target 2 therefore replaces the whole inner array, and target 0 the whole frame.
    /// </summary>
    private void Copy(ref MessagePackReader reader, ref MessagePackWriter writer, int target, ref int index)
    {
        if (index++ == target)
        {
            reader.Skip();
            WriteOther(ref writer);
            return;
        }
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Array:
            {
                int n = reader.ReadArrayHeader();
                writer.WriteArrayHeader(n);
                for (int i = 0; i < n; i++) Copy(ref reader, ref writer, target, ref index);
                break;
            }
            case MessagePackType.Map:
            {
                int n = reader.ReadMapHeader();
                writer.WriteMapHeader(n);
                // Keys are values of their own here, so a map of n entries has 2n children and a
                // key can be replaced too.
                for (int i = 0; i < 2 * n; i++) Copy(ref reader, ref writer, target, ref index);
                break;
            }
            default:
                // Copied as raw bytes, so an untouched value keeps its exact encoding.
                writer.WriteRaw(reader.ReadRaw());
                break;
        }
    }

    /// <summary>
    /// Each case must write exactly one complete value, or the counts in the enclosing headers
    /// would no longer fit. The frame thus stays well-formed MessagePack and tests the type checks
    /// behind the parser. The choice ignores what is being replaced, so an integer may give way to
    /// another integer.
    /// </summary>
    private void WriteOther(ref MessagePackWriter writer)
    {
        switch (random.Next(10))
        {
            case 0: writer.WriteNil(); break;
            case 1: writer.Write(random.Next(int.MinValue, int.MaxValue)); break;
            case 2: writer.Write(long.MaxValue - random.Next(1000)); break;
            case 3: writer.Write("confused"); break;
            case 4: writer.Write(double.NaN); break;
            case 5: writer.Write(random.Next(2) == 0); break;
            case 6: writer.WriteArrayHeader(2); writer.WriteNil(); writer.Write(-1); break;
            case 7: writer.WriteMapHeader(1); writer.Write(1); writer.WriteNil(); break;
            case 8: writer.Write(new byte[] { 1, 2, 3 }); break;
            // The type code runs from -3 to 3 and the length from 0 to 12 bytes. That includes -1,
            // MessagePack's timestamp type, with lengths that do not fit a timestamp.
            default: writer.WriteExtensionFormat(new ExtensionResult((sbyte)random.Next(-3, 4), new ReadOnlySequence<byte>(new byte[random.Next(0, 13)]))); break;
        }
    }

    private static int CountNodes(byte[] frame)
    {
        var reader = new MessagePackReader(frame);
        int count = 0;
        CountNodes(ref reader, ref count);
        return count;
    }

    /// <summary>
    /// Counts the value at the reader and everything inside it, leaving the reader just behind it.
    /// [1, [2, 3]] gives 5.
    /// </summary>
    private static void CountNodes(ref MessagePackReader reader, ref int count)
    {
        count++;
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Array:
                for (int n = reader.ReadArrayHeader(); n > 0; n--) CountNodes(ref reader, ref count);
                break;
            case MessagePackType.Map:
                for (int n = 2 * reader.ReadMapHeader(); n > 0; n--) CountNodes(ref reader, ref count);
                break;
            default:
                reader.Skip();
                break;
        }
    }
}
