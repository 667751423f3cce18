using Bhabhi.Testing.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;
using Bhabhi.Server;

namespace Bhabhi.Network.Tests.Robustness;

/// <summary>What a peer sends reaches the server's log escaped, and a flood of bad input costs a line, not one per frame.</summary>
public class LogSafetyTests : NetTest
{
    protected override void ConfigureServer(RoomServerOptions options)
    {
        // The limit lies above the 300 bad frames of the flood, and the hour-long interval
        // outlasts the test, so a second warning cannot fall due.
        options.MaxMalformedMessages = 1_000;
        options.WarningInterval = TimeSpan.FromHours(1);
    }

    [Fact]
    public async Task A_property_key_with_a_newline_an_escape_and_a_bidi_override_is_logged_escaped()
    {
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Create, Name = "Blue", NickName = "raw" });
        int me = (await raw.ExpectAsync<JoinedRoom>()).YourActor;

        await raw.SendAsync(new SetProperties { TargetActor = me, Properties = new() { ["k\nWarning: forged\u001b[2J\u202E"] = 1 } });

        Assert.Equal(ErrorCode.MalformedMessage, (await raw.ExpectAsync<Error>()).Code);
        var line = Assert.Single(Server.Log.Lines, l => l.Contains("Dropped a malformed message"));
        Assert.Contains("k\\nWarning: forged\\u001B[2J\\u202E", line);
        Assert.DoesNotContain(Server.Log.Lines, l => l.Contains('\n') || l.Contains('\u001b') || l.Contains('\u202E'));
    }

    [Fact]
    public async Task Three_hundred_malformed_frames_from_one_peer_make_one_warning()
    {
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        // MessagePack never assigns the byte 0xC1, so each frame fails at its first byte. The
        // second byte wraps after 255.
        for (int i = 0; i < 300; i++) await raw.SendBytesAsync([0xC1, (byte)i]);
        await raw.SendAsync(new Ping { Stamp = 1 });
        await raw.ExpectAsync<Pong>();

        Assert.Equal(1, Server.Log.Count("Dropped a malformed message"));
        Assert.Equal(300, Server.Server.Metrics.ReceivedTotal - 2); // hello and ping
    }
}
