/*
 * Plays the server's side of the connection with a ScriptedServer, so that bytes a real server
 * would not relay can reach a client. Each payload is followed on the same connection by an honest
 * Note, and the test waits for that note in the device's journal. Only then does it check the log,
 * the room state and the journal for traces of the payload.
 */
using Bhabhi.Engine;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>Whatever arrives from the wire, the client drops what it cannot use with one log line and goes on.</summary>
public class ClientInputTests
{
    /// <summary>
    /// FromHexString rejects spaces, so they are stripped here, which lets the payloads be written
    /// in readable groups.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    public static TheoryData<string, string> Payloads => new()
    {
        { "a stream tick whose only entry is nil", "92 14 92 00 91 C0" },
        { "a stream tick without entries", "92 14 92 00 C0" },
        { "a table message without a method", "92 10 96 02 07 C0 00 00 90" },
        { "a table message to a view that is a string", "92 10 96 02 A1 78 A4 4E6F7465 00 00 90" },
        { "a creation without position or rotation", "92 0E 95 02 CD 07 D1 A4 53656174 C0 C0" },
        { "a joining player without an entry", "92 0C 91 C0" },
        { "a nick-name change to nil", "92 16 92 02 C0" },
        { "a table message with a nil int array", "92 10 96 02 07 A7 4E756D62657273 00 00 91 C0" },
        { "a table message with a nil string", "92 10 96 02 07 A4 4E6F7465 00 00 92 05 C0" },
        { "a table message with a vector argument", "92 10 96 02 07 A4 4E6F7465 00 00 92 05 D7 02 0000803F 00000040" },
        { "a properties change for nobody", "92 13 93 63 02 81 A1 6B 01" },
        { "a nick-name change for nobody", "92 16 92 63 A1 78" },
        { "a truncated table message", "92 10 96 02" },
        { "bytes that are no message", "FF FF FF" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public async Task A_malformed_message_from_the_wire_is_dropped_with_one_log_line_and_the_game_goes_on(string what, string hex)
    {
        await using var server = await ScriptedServer.StartAsync();
        var (device, peer) = await server.DeviceInRoomAsync();
        // Taken after the join, so that lines logged while connecting are not counted against the
        // payload.
        int linesBefore = device.Log.Lines.Count;

        // Frames on one connection arrive in order, so once the note is in the journal the payload
        // before it has already been handled.
        await peer.SendBytesAsync(Hex(hex));
        await peer.SendAsync(new Rpc { Sender = 2, ViewId = TestScenes.RosterViewId, Method = "Note", Target = MessageTarget.AllKept, Args = [1, "after"] });
        await NetWait.UntilAsync($"the honest message after {what}", () => Journal.Of(device).Contains($"{TestScenes.RosterViewId} Note 1 after"), device);
        device.Step(3); // whole frames run on

        var newLines = device.Log.Lines.Skip(linesBefore).Where(l => l.Contains("[net]")).ToArray();
        // Single fails on two lines as well as on none: a payload must be reported, but only once.
        Assert.Single(newLines, l => l.Contains("Dropped"));
        Assert.True(device.Network().InRoom);
        // Catches a Note that ran with a nil or missing argument replaced by a default, since only
        // the honest one contains "after".
        Assert.DoesNotContain(Journal.Of(device), l => l.Contains(" Note ") && !l.Contains("after"));
        Assert.Equal(0, device.Log.ErrorCount);
    }
}
