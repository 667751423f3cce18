using Bhabhi.Testing.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Server;

/// <summary>
/// The server answers a ping without decoding it: the pong must be what the decoder's path would
/// have sent for every way a stamp can be written, and anything that only looks like a ping
/// must still be refused as the decoder would refuse it.
/// </summary>
public class PingTests : NetTest
{
    public static TheoryData<string, byte[], long> Pings => new()
    {
        { "positive fixint", [0x92, 0x03, 0x91, 0x05], 5 },
        { "negative fixint", [0x92, 0x03, 0x91, 0xFF], -1 },
        { "uint8", [0x92, 0x03, 0x91, 0xCC, 0xC8], 200 },
        { "int16", [0x92, 0x03, 0x91, 0xD1, 0x80, 0x00], -32768 },
        { "uint32", [0x92, 0x03, 0x91, 0xCE, 0x12, 0x34, 0x56, 0x78], 0x12345678 },
        { "int64", [0x92, 0x03, 0x91, 0xD3, 0x80, 0, 0, 0, 0, 0, 0, 1], long.MinValue + 1 },
        { "uint64 that fits a long", [0x92, 0x03, 0x91, 0xCF, 0x7F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], long.MaxValue },
        { "the client's own encoding", WireCodec.Encode(new Ping { Stamp = 1_234_567_890_123 }), 1_234_567_890_123 },
    };

    [Theory]
    [MemberData(nameof(Pings))]
    public async Task A_ping_in_any_integer_form_is_answered_with_its_stamp(string form, byte[] ping, long stamp)
    {
        _ = form;
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendBytesAsync(ping);
        Assert.Equal(stamp, (await raw.ExpectAsync<Pong>()).Stamp);
    }

    public static TheoryData<string, byte[]> LookAlikes => new()
    {
        { "a trailing byte", [0x92, 0x03, 0x91, 0x05, 0x00] },
        { "a uint64 past a long", [0x92, 0x03, 0x91, 0xCF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "a cut-off int32", [0x92, 0x03, 0x91, 0xD2, 0x01] },
        { "a string for the stamp", [0x92, 0x03, 0x91, 0xA1, 0x41] },
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public async Task Something_that_only_looks_like_a_ping_is_refused_as_malformed(string kind, byte[] bytes)
    {
        _ = kind;
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendBytesAsync(bytes);
        Assert.Equal(ErrorCode.MalformedMessage, (await raw.ExpectAsync<Error>()).Code);
    }
}
