/*
 * Checks the byte format by encoding a message, decoding it and comparing the two. Arguments and
 * event content must keep their exact type as well as their value, because handlers are matched by
 * type. Vectors are a special case, allowed in streams but not as arguments. The remaining tests
 * give the decoder malformed and random bytes, for which TryDecode must return null with a problem
 * text, or at least not throw.
 */
using System.Numerics;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Network.Tests.Protocol;

public class WireCodecTests
{
    /// <summary>
    /// Takes in the limits of int, whole and fractional floats, text outside ASCII, and the empty
    /// and null cases, where a type is most easily lost.
    /// </summary>
    public static TheoryData<object?> ArgumentValues => new() { 0, -7, int.MaxValue, int.MinValue, 1.5f, 0f, -0.25f, true, false, "", "Blue ♠", new[] { 39, 0, 51 }, Array.Empty<int>(), null };

    [Theory]
    [MemberData(nameof(ArgumentValues))]
    public void An_argument_comes_back_with_its_type_and_value(object? value)
    {
        var back = (Rpc)WireCodec.Decode(WireCodec.Encode(new Rpc { ViewId = 1001, Method = "M", Args = [value] }));

        var got = Assert.Single(back.Args);
        // The type is compared on its own, so a failure shows whether the kind or the value was
        // lost. For null both sides give null.
        Assert.Equal(value?.GetType(), got?.GetType());
        Assert.Equal(value, got);
    }

    [Fact]
    public void An_int_and_a_float_of_the_same_value_stay_apart()
    {
        // 1 and 1f, like 0 and 0f, are equal as numbers, so a format that stored whole floats in
        // the short form for integers would mix them up.
        var back = (Event)WireCodec.Decode(WireCodec.Encode(new Event { Code = 0, Content = [1, 1f, 0, 0f] }));

        Assert.Equal([typeof(int), typeof(float), typeof(int), typeof(float)], back.Content.Select(v => v!.GetType()));
    }

    [Fact]
    public void Every_message_kind_round_trips_through_the_union()
    {
        // Rpc and Event are round-tripped by the tests above. A new kind of message is covered
        // only once an instance is added here, best with its fields filled, since a field left at
        // its default shows little.
        Msg[] all =
        [
            new Hello { Version = 3 }, new Welcome { Version = 1, Server = "s" }, new Error { Operation = Operation.JoinRoom, Code = ErrorCode.RoomFull, Text = "full" },
            new Ping { Stamp = 42 }, new Pong { Stamp = 42 }, new JoinLobby(), new JoinedLobby(),
            new RoomList { Rooms = [new RoomEntry { Name = "Blue", PlayerCount = 2, MaxPlayers = 4, Removed = true }] },
            new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = "Blue", NickName = "ann", MaxPlayers = 4 },
            new JoinedRoom { Name = "Blue", YourActor = 2, MasterActor = 1, Players = [new PlayerEntry { Actor = 1, NickName = "a", Properties = new() { ["Cards"] = new[] { 1, 2 } } }] },
            new LeaveRoom(), new LeftRoom(), new PlayerJoined { Player = new PlayerEntry { Actor = 3 } }, new PlayerLeft { Actor = 1, MasterActor = 2 },
            new Create { Owner = 2, ViewId = 2001, Template = "Seat", Position = [1, 2, 3], EulerAngles = [0, 0, 90] }, new Remove { ViewId = 2001 },
            new SetProperties { TargetActor = 1, Properties = new() { ["k"] = 1, ["gone"] = null }, Expected = new() { ["k"] = null } },
            new PropertiesChanged { TargetActor = 1, Properties = new() { ["k"] = "v" } },
            new StreamTick { Sender = 1, Entries = [new StreamEntry { ViewId = 1001, Values = [true, new Vector3(1, 2, 3), new Vector2(4, 5)] }] },
            new SetNickName { NickName = "bo" }, new NickNameChanged { Actor = 1, NickName = "bo" },
        ];
        foreach (var m in all)
        {
            var back = WireCodec.Decode(WireCodec.Encode(m));
            // Decode returns the common base type, so the concrete type shows whether the union
            // picked the right kind.
            Assert.IsType(m.GetType(), back);
            // Bytes are compared instead of objects, because the arrays and dictionaries inside
            // would compare by reference. A field that was lost or changed on the way gives
            // different bytes the second time.
            Assert.Equal(WireCodec.Encode(m), WireCodec.Encode(back));
        }
    }

    [Fact]
    public void A_vector_is_a_stream_value_only()
    {
        var stream = new StreamTick { Entries = [new StreamEntry { ViewId = 1, Values = [new Vector3(1, 2, 3)] }] };
        // In a stream entry the vector comes back as a Vector3, not as a bare array of floats.
        Assert.Equal(new Vector3(1, 2, 3), ((StreamTick)WireCodec.Decode(WireCodec.Encode(stream))).Entries[0].Values[0]);

        // Where only arguments may travel, a vector is refused by the receiver's check.
        Assert.False(WireValue.IsArgument(new Vector3(1, 2, 3)));
        Assert.False(WireValue.IsArgument(1.0));
    }

    /// <summary>
    /// Each row goes through TryDecode by itself, so another kind of damage needs just one more
    /// row.
    /// </summary>
    public static TheoryData<byte[]> Garbage => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0xC1 },                                   // never used in MessagePack
        new byte[] { 0x92, 0x63, 0x90 },                       // an unknown union tag
        new byte[] { 0x92, 0x10, 0x96, 0x01, 0x01, 0xA1, 0x4D, 0x00, 0x00, 0x91, 0xDE, 0x00, 0x00 }, // an Rpc whose argument is a map
        new byte[] { 0x92, 0x00, 0x91, 0x01, 0xFF },            // a hello with a trailing byte
        new byte[] { 0xDD, 0x7F, 0xFF, 0xFF, 0xFF },            // an array claiming two billion items
        Enumerable.Repeat((byte)0x91, 10_000).ToArray(),        // nesting far past any sane depth
        new byte[] { 0x92, 0x10, 0x96, 0x01, 0x01, 0xA1, 0x4D, 0x00, 0x00, 0x91, 0x92, 0x01, 0xA1, 0x78 }, // an int array holding a string
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Malformed_bytes_are_reported_not_thrown(byte[] bytes)
    {
        // Null marks the failure and the text says why. An exception of any kind would fail the
        // test here.
        Assert.Null(WireCodec.TryDecode(bytes, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void Random_bytes_never_throw_past_the_decoder()
    {
        // The fixed seed makes the same 2,000 inputs on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (int i = 0; i < 2_000; i++)
        {
            // The upper bound is exclusive: lengths run from 1 to 63.
            var bytes = new byte[random.Next(1, 64)];
            random.NextBytes(bytes);
            // The result is ignored, since random bytes may happen to form a valid message.
            _ = WireCodec.TryDecode(bytes, out _); // must not throw
        }
    }
}
