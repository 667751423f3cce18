using MessagePack;
using MessagePack.Resolvers;

namespace Bhabhi.Network.Protocol;

/// <summary>Encodes and decodes wire messages; decoding treats every input as untrusted.</summary>
public static class WireCodec
{
    /// <summary>Checked at connect: a client and a server of different versions do not talk.</summary>
    public const int ProtocolVersion = 2;

    // Value arrays and property maps go through the typed wire-value formatters; nothing on the
    // wire can name a .NET type.
    private static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create([new WireValuesFormatter(), new WireMapFormatter()], [StandardResolver.Instance]))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    private static readonly MessagePack.Formatters.IMessagePackFormatter<Msg?> Formatter = Options.Resolver.GetFormatterWithVerify<Msg?>();
    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? _encodeBuffer;

    /// <summary>
    /// The message as it travels. The formatter is looked up once and each thread writes into a buffer
    /// of its own: a relaying server encodes every message it forwards, and the lookup and the pooled
    /// buffers of the general entry point were a tenth of its work of its own.
    /// </summary>
    public static byte[] Encode(Msg message)
    {
        var buffer = _encodeBuffer ??= new System.Buffers.ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        try
        {
            var writer = new MessagePackWriter(buffer);
            Formatter.Serialize(ref writer, message, Options);
            writer.Flush();
        }
        catch (Exception e) when (e is not MessagePackSerializationException)
        {
            throw new MessagePackSerializationException($"Failed to encode a {message.GetType().Name}.", e);
        }
        var bytes = buffer.WrittenSpan.ToArray();
        // A rare large message does not leave a large buffer behind on the thread.
        if (buffer.Capacity > 64 * 1024) _encodeBuffer = null;
        return bytes;
    }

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
