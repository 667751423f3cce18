/*
 * Sends the server and the other players input that breaks the rules, and checks that it is
 * dropped, logged or answered while the room goes on. Faulty calls between players are made from a
 * real device and judged by the receiver's log; broken frames come from a RawClient, which can
 * send bytes no normal client would. Most tests end with StillWorksAsync, which sends a good note
 * through the same room from P1 to P2.
 */
using Bhabhi.Testing.Network;
using System.Net.WebSockets;
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;

namespace Bhabhi.Network.Tests.Robustness;

public class BadInputTests : NetTest
{
    /// <summary>
    /// The limits are low so that small inputs cross them: 16 KiB is 16,384 bytes, well under the
    /// 100,000-byte frame and well over the 40 bytes of junk, which must fail for its content and
    /// not its size.
    /// </summary>
    protected override void ConfigureServer(RoomServerOptions options)
    {
        options.MaxMessageBytes = 16 * 1024;
        options.MaxMalformedMessages = 5;
    }

    /// <summary>The room still works: a kept message from P1 reaches P2.</summary>
    private async Task StillWorksAsync(Device p1, Device p2, int n)
    {
        // The note travels through the roster's view, and the number n makes its journal line
        // distinct, so a note from another call cannot satisfy the wait.
        var roster = TestScenes.Roster(p1).SceneObject.GetComponent<NetworkView>()!;
        p1.Run(() => roster.Rpc("Note", MessageTarget.AllKept, n, "alive"));
        await Until($"note {n} on P2", () => Journal.Of(p2).Contains($"{TestScenes.RosterViewId} Note {n} alive"), p2);
    }

    [Fact]
    public async Task A_message_for_an_unmarked_method_or_with_the_wrong_arguments_is_dropped_with_a_log_line()
    {
        var devices = await RoomAsync("Blue", 2);
        var (p1, p2) = (devices[0], devices[1]);
        var roster = TestScenes.Roster(p1).SceneObject.GetComponent<NetworkView>()!;

        p1.Run(() =>
        {
            // Four ways to fail on the receiving side: a method not open to calls, an open one
            // with its arguments swapped, and two more names that must not be reachable from the
            // network.
            roster.Rpc("Secret", MessageTarget.OthersKept);
            roster.Rpc("Note", MessageTarget.OthersKept, "one", 1);
            roster.Rpc("Destroy", MessageTarget.OthersKept);
            roster.Rpc("OnCreate", MessageTarget.OthersKept);
        });
        // The good note is sent after the four bad calls, so waiting for it gives them time to
        // arrive before the journal and log are read; otherwise the absence of "secret ran" would
        // prove little.
        await StillWorksAsync(p1, p2, 1);

        Assert.DoesNotContain("secret ran", Journal.Of(p2));
        Assert.True(p2.Log.Contains("Dropped table message 'Secret()'"));
        // Note takes a number and then a text; the call gave "one", 1, so the log shows (string,
        // int) against (Int32, String).
        Assert.True(p2.Log.Contains("Dropped table message 'Note(string, int)' for view 7: the arguments do not fit Note(Int32, String)"));
        Assert.True(p2.Log.Contains("Dropped table message 'Destroy()'"));
        Assert.True(p2.Log.Contains("Dropped table message 'OnCreate()'"));
    }

    [Fact]
    public async Task An_oversized_frame_is_dropped_with_a_log_line_and_an_answer_and_the_sender_stays()
    {
        var devices = await RoomAsync("Blue", 2);
        await using var raw = await RawClient.ConnectAsync(Server.Address);

        await raw.SendBytesAsync(new byte[100_000]);
        var refusal = await raw.ExpectAsync<Error>();

        Assert.Equal(ErrorCode.MessageTooLarge, refusal.Code);
        Assert.True(Server.Log.Contains("Dropped a 100000-byte message"));
        // The answer to a ping on the same connection, with its stamp returned, shows that the
        // sender was not cut off for one oversized frame.
        await raw.SendAsync(new Ping { Stamp = 7 });
        Assert.Equal(7, (await raw.ExpectAsync<Pong>()).Stamp);
        await StillWorksAsync(devices[0], devices[1], 2);
    }

    [Fact]
    public async Task Random_bytes_are_dropped_with_a_log_line_and_a_peer_that_keeps_sending_them_is_dropped()
    {
        var devices = await RoomAsync("Blue", 2);
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        var random = new Random(99);

        var junk = new byte[40];
        random.NextBytes(junk);
        junk[0] = 0xC1; // never valid MessagePack
        await raw.SendBytesAsync(junk);
        // The first malformed message only earns an error; the connection is closed for repeating
        // it.
        Assert.Equal(ErrorCode.MalformedMessage, (await raw.ExpectAsync<Error>()).Code);
        Assert.True(Server.Log.Contains("Dropped a malformed message"));

        // With the first one this makes up to 11 malformed messages against a limit of 5. The
        // server may close at any point on the way, so a closed socket or a failed send ends the
        // loop and is not a test failure.
        for (int i = 0; i < 10; i++)
        {
            random.NextBytes(junk);
            junk[0] = 0xC1;
            if (!raw.IsOpen) break;
            try { await raw.SendBytesAsync(junk); } catch (WebSocketException) { break; }
        }
        Assert.True(await raw.ClosedByServerAsync());
        Assert.True(Server.Log.Contains("keeps sending malformed messages; dropped"));
        await StillWorksAsync(devices[0], devices[1], 3);
    }

    /// <summary>
    /// Only names are listed here; the test builds the message for each in its switch, so a new
    /// name needs a case there too.
    /// </summary>
    public static TheoryData<string> RuleBreakers => new() { "bad target", "vector argument", "text frame", "server message", "foreign view id" };

    [Theory]
    [MemberData(nameof(RuleBreakers))]
    public async Task A_message_that_breaks_the_protocols_rules_is_dropped_while_the_room_carries_on(string kind)
    {
        var devices = await RoomAsync("Blue", 2);
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        // The raw client joins the room first, so its messages are judged as a member's and not
        // refused merely for being outside a room.
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = "Blue", NickName = "raw" });
        await raw.ExpectAsync<JoinedRoom>();

        switch (kind)
        {
            case "bad target": await raw.SendAsync(new Rpc { ViewId = 7, Method = "Note", Target = (MessageTarget)9, Args = [1, "x"] }); break;
            case "vector argument": await raw.SendAsync(new Rpc { ViewId = 7, Method = "Note", Args = [new System.Numerics.Vector3(1, 2, 3)] }); break;
            // The bytes go out as a WebSocket text frame, which is refused as malformed by its
            // frame type.
            case "text frame": await raw.SendBytesAsync("hello"u8.ToArray(), WebSocketMessageType.Text); break;
            case "server message": await raw.SendAsync(new JoinedRoom { Name = "Blue", YourActor = 1 }); break;
            case "foreign view id": await raw.SendAsync(new Create { ViewId = 1001, Template = "Seat" }); break;
        }
        var refusal = await raw.ExpectAsync<Error>();

        // Creating an object under a foreign view id is well formed but not permitted, so its code
        // differs from the other four.
        Assert.Equal(kind == "foreign view id" ? ErrorCode.NotAllowed : ErrorCode.MalformedMessage, refusal.Code);
        // "Note 1 x" is what the journal would show if the call with the bad target had been
        // passed on and run.
        Assert.DoesNotContain(devices, d => Journal.Of(d).Any(l => l.Contains("Note 1 x")));
        await StillWorksAsync(devices[0], devices[1], 4);
        // Two devices and the raw client: one broken message does not cost its sender the place in
        // the room.
        Assert.Equal(3, Server.Server.PlayersIn("Blue"));
    }

    [Fact]
    public async Task A_client_of_another_protocol_version_is_refused()
    {
        // The client's usual greeting is held back so that the test can send its own as the first
        // message.
        await using var raw = await RawClient.ConnectAsync(Server.Address, hello: false);
        // Counting up from the current constant keeps this version a wrong one when the protocol
        // version is raised.
        await raw.SendAsync(new Hello { Version = WireCodec.ProtocolVersion + 1 });

        Assert.Equal(ErrorCode.ProtocolMismatch, (await raw.ExpectAsync<Error>()).Code);
        // Unlike a single malformed or oversized message, a version mismatch ends the connection
        // at once.
        Assert.True(await raw.ClosedByServerAsync());
    }
}
