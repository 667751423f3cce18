namespace Bhabhi.Server.Sessions;

/// <summary>
/// The keep-alive answered without decoding: a ping is the message [3, [stamp]] and its pong is
/// the same bytes with the kind 4, so the answer is a copy with one byte changed, sent from the connection's reply slot (no allocation). Every client
/// pings once a second; on a server holding ten thousand idle clients this is nearly all the
/// traffic, and the general decoder's objects were most of what it allocated (and what its heap
/// grew by between collections). Anything that is not exactly a well-formed ping goes the usual way.
/// </summary>
public static class PingFrame
{
    private const byte Array2 = 0x92, Array1 = 0x91, PingKind = 3, PongKind = 4;

    /// <summary>Longest ping (and pong): the header and a 64-bit stamp.</summary>
    public const int MaxBytes = 3 + 9;

    /// <summary>True when <paramref name="message"/> is a ping; its pong is then written to <paramref name="pong"/> (at least <see cref="MaxBytes"/> long).</summary>
    public static bool TryAnswer(ReadOnlySpan<byte> message, Span<byte> pong, out int length)
    {
        length = 0;
        if (message.Length < 4 || message[0] != Array2 || message[1] != PingKind || message[2] != Array1) return false;
        if (message.Length != 3 + IntegerLength(message[3..])) return false;
        message.CopyTo(pong);
        pong[1] = PongKind;
        length = message.Length;
        return true;
    }

    /// <summary>Bytes of the one integer a long can hold at the start of <paramref name="b"/>, or -1.</summary>
    private static int IntegerLength(ReadOnlySpan<byte> b) => b[0] switch
    {
        <= 0x7f or >= 0xe0 => 1,           // fixint, positive or negative
        0xcc or 0xd0 => 2,                 // uint8, int8
        0xcd or 0xd1 => 3,                 // uint16, int16
        0xce or 0xd2 => 5,                 // uint32, int32
        0xd3 => 9,                         // int64
        0xcf when b.Length > 1 && b[1] < 0x80 => 9, // uint64 that fits a long
        _ => -1,
    };
}
