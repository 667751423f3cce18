/*
 * Times WireCodec in both directions on two Rpc messages, one with a single integer argument and
 * one with an array of 52; Setup encodes both once, so the decode benchmarks read ready bytes and
 * pay nothing for encoding.
 */
using BenchmarkDotNet.Attributes;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;

namespace Bhabhi.Benchmarks;

/// <summary>Coding the table's commonest messages: a played card and a hand of thirteen.</summary>
[MemoryDiagnoser]
public class WireCodecBenchmark
{
    private readonly Rpc _card = new() { Sender = 2, ViewId = 2001, Method = "SendCurrentCardRPC", Target = MessageTarget.AllKept, Args = [39] };
    /// <summary>
    /// The one argument is itself an array, 0 to 51, nested inside Args.
    /// </summary>
    private readonly Rpc _deck = new() { Sender = 4, ViewId = 4001, Method = "BroadcastDeckCardsRPC", Target = MessageTarget.AllKept, Args = [Enumerable.Range(0, 52).ToArray()] };
    private byte[] _cardBytes = [];
    private byte[] _deckBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _cardBytes = WireCodec.Encode(_card);
        _deckBytes = WireCodec.Encode(_deck);
    }

    [Benchmark] public byte[] EncodeCard() => WireCodec.Encode(_card);
    [Benchmark] public Msg DecodeCard() => WireCodec.Decode(_cardBytes);
    [Benchmark] public byte[] EncodeDeck() => WireCodec.Encode(_deck);
    [Benchmark] public Msg DecodeDeck() => WireCodec.Decode(_deckBytes);
}
