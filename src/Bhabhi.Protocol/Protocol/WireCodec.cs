using MessagePack;
using MessagePack.Resolvers;

namespace Bhabhi.Network.Protocol;

/// <summary>Encodes and decodes wire messages; decoding treats every input as untrusted.</summary>
public static class WireCodec
{
    /// <summary>Checked at connect: a client and a server of different versions do not talk.</summary>
    public const int ProtocolVersion = 1;

    // Value arrays and property maps go through the typed wire-value formatters; nothing on the
    // wire can name a .NET type.
    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create([new WireValuesFormatter(), new WireMapFormatter()], [StandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Encode(Msg message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>The message in <paramref name="bytes"/>; throws <see cref="MessagePackSerializationException"/> on anything malformed.</summary>
    public static Msg Decode(ReadOnlyMemory<byte> bytes)
    {
        var reader = new MessagePackReader(bytes);
        var msg = MessagePackSerializer.Deserialize<Msg>(ref reader, Options)
            ?? throw new MessagePackSerializationException("Empty message.");
        if (!reader.End) throw new MessagePackSerializationException("Trailing bytes after the message.");
        return msg;
    }

    /// <summary>Decodes, giving null (and the reason) instead of throwing.</summary>
    public static Msg? TryDecode(ReadOnlyMemory<byte> bytes, out string? problem)
    {
        try
        {
            problem = null;
            return Decode(bytes);
        }
        catch (Exception e) when (e is MessagePackSerializationException or OverflowException or InvalidOperationException or EndOfStreamException)
        {
            problem = e.InnerException?.Message ?? e.Message;
            return null;
        }
    }
}
