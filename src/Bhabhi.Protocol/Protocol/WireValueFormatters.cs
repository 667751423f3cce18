/*
 * Turns loosely typed values into MessagePack and back. The static class holds the encoding of a
 * single value: writing picks the case by runtime type and reading picks it by the kind of the
 * next token, so no separate type tag is sent. The two formatters wrap it for whole value lists
 * and for string-keyed tables. Nothing is stored between calls; the writer and reader are passed
 * by ref, so each call continues where the last one stopped. A new kind of value needs matching
 * cases in Write and Read, and in the predicates.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Bhabhi.Network.Protocol;

/// <summary>
/// The typed values of messages, events and properties: 32-bit int, int array, string, 32-bit
/// float, bool and nil, each in its own MessagePack kind (a float is always written as float32,
/// so an int and a float never look alike). Streams may also carry Vector2 / Vector3 as
/// extension types. Anything else read from the wire is a malformed message.
/// </summary>
public static class WireValue
{
    private const sbyte Vector2Ext = 1;
    private const sbyte Vector3Ext = 2;

    /// <summary>
    /// The test is on the exact boxed type, with no conversion: a boxed long 5 or double 1.5 is
    /// refused although its value would fit an int or a float.
    /// </summary>
    public static bool IsArgument(object? v) => v is null or int or int[] or string or float or bool;

    public static bool IsStreamValue(object? v) => IsArgument(v) || v is Vector2 or Vector3;

    public static void Write(ref MessagePackWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNil(); break;
            case int i: writer.Write(i); break;
            case float f: writer.Write(f); break;
            case bool b: writer.Write(b); break;
            case string s: writer.Write(s); break;
            case int[] a:
                // An empty array still writes its header, so it reads back as an empty int array
                // and stays distinct from nil.
                writer.WriteArrayHeader(a.Length);
                foreach (var x in a) writer.Write(x);
                break;
            case Vector2 v2:
            {
                // Fixed layout of little-endian floats, X at byte 0 and Y at byte 4; Read relies
                // on these offsets and on the total of 8 bytes.
                Span<byte> bytes = stackalloc byte[8];
                BinaryPrimitives.WriteSingleLittleEndian(bytes, v2.X);
                BinaryPrimitives.WriteSingleLittleEndian(bytes[4..], v2.Y);
                writer.WriteExtensionFormat(new ExtensionResult(Vector2Ext, new ReadOnlySequence<byte>(bytes.ToArray())));
                break;
            }
            case Vector3 v3:
            {
                Span<byte> bytes = stackalloc byte[12];
                BinaryPrimitives.WriteSingleLittleEndian(bytes, v3.X);
                BinaryPrimitives.WriteSingleLittleEndian(bytes[4..], v3.Y);
                BinaryPrimitives.WriteSingleLittleEndian(bytes[8..], v3.Z);
                writer.WriteExtensionFormat(new ExtensionResult(Vector3Ext, new ReadOnlySequence<byte>(bytes.ToArray())));
                break;
            }
            default:
                // Null was taken by the first case, so GetType has an object to work on here.
                throw new MessagePackSerializationException($"A {value.GetType().Name} cannot travel on the wire.");
        }
    }

    public static object? Read(ref MessagePackReader reader, bool allowVectors)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil: reader.ReadNil(); return null;
            // An integer outside the signed 32-bit range, such as 3000000000, throws instead of
            // wrapping.
            case MessagePackType.Integer: return reader.ReadInt32();
            case MessagePackType.Float: return reader.ReadSingle();
            case MessagePackType.Boolean: return reader.ReadBoolean();
            case MessagePackType.String: return reader.ReadString();
            case MessagePackType.Array:
            {
                int n = reader.ReadArrayHeader();
                var a = new int[n];
                for (int k = 0; k < n; k++)
                {
                    // Checked for each element, so [1, nil] or a nested array is rejected instead
                    // of yielding a partly filled result.
                    if (reader.NextMessagePackType != MessagePackType.Integer)
                        throw new MessagePackSerializationException("An int array holds a value that is not an int.");
                    a[k] = reader.ReadInt32();
                }
                return a;
            }
            // With allowVectors false the guard fails and an extension falls to the default case,
            // which throws.
            case MessagePackType.Extension when allowVectors:
            {
                var ext = reader.ReadExtensionFormat();
                // The payload may span several buffer segments; copying it gives one contiguous
                // array for the float reads.
                var data = ext.Data.ToArray();
                // Type code and length must both match: code 1 with 12 bytes throws, as does an
                // unknown code.
                return (ext.TypeCode, data.Length) switch
                {
                    (Vector2Ext, 8) => new Vector2(BinaryPrimitives.ReadSingleLittleEndian(data), BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(4))),
                    (Vector3Ext, 12) => new Vector3(BinaryPrimitives.ReadSingleLittleEndian(data), BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(4)), BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(8))),
                    _ => throw new MessagePackSerializationException("Unknown extension value."),
                };
            }
            default:
                throw new MessagePackSerializationException($"A {reader.NextMessagePackType} value is not a wire value.");
        }
    }

    public static object?[] ReadArray(ref MessagePackReader reader, bool allowVectors)
    {
        // Nil gives an empty array, so callers need no null check.
        if (reader.TryReadNil()) return [];
        int n = reader.ReadArrayHeader();
        var values = new object?[n];
        // An array found as an element is read as an int array: [7, [1, 2]] gives two values, the
        // second an int[].
        for (int k = 0; k < n; k++) values[k] = Read(ref reader, allowVectors);
        return values;
    }

    public static void WriteArray(ref MessagePackWriter writer, object?[]? values)
    {
        // Null is sent as a zero-length array, not as nil, and so comes back empty.
        values ??= [];
        writer.WriteArrayHeader(values.Length);
        foreach (var v in values) Write(ref writer, v);
    }
}

/// <summary>
/// Every value array of the protocol: arguments, event content, stream values. Vectors decode
/// here too; where only arguments may travel the receiver checks with <see cref="WireValue.IsArgument"/>.
/// </summary>
internal sealed class WireValuesFormatter : IMessagePackFormatter<object?[]>
{
    public void Serialize(ref MessagePackWriter writer, object?[] value, MessagePackSerializerOptions options) =>
        WireValue.WriteArray(ref writer, value);

    public object?[] Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        WireValue.ReadArray(ref reader, allowVectors: true);
}

/// <summary>A property table: string keys to wire values (nil = removed / absent).</summary>
internal sealed class WireMapFormatter : IMessagePackFormatter<Dictionary<string, object?>?>
{
    public void Serialize(ref MessagePackWriter writer, Dictionary<string, object?>? value, MessagePackSerializerOptions options)
    {
        // Unlike the value lists, a null table stays nil and reads back as null, distinct from an
        // empty one.
        if (value is null) { writer.WriteNil(); return; }
        writer.WriteMapHeader(value.Count);
        foreach (var (k, v) in value)
        {
            writer.Write(k);
            WireValue.Write(ref writer, v);
        }
    }

    public Dictionary<string, object?>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        int n = reader.ReadMapHeader();
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int k = 0; k < n; k++)
        {
            // Refuses a nil key too, for which ReadString would return null; the null-forgiving
            // operator below depends on this.
            if (reader.NextMessagePackType != MessagePackType.String)
                throw new MessagePackSerializationException("A property key must be a string.");
            var key = reader.ReadString()!;
            // The indexer lets a repeated key overwrite the earlier one, where Add would throw.
            // Vectors are refused as property values.
            map[key] = WireValue.Read(ref reader, allowVectors: false);
        }
        return map;
    }
}
