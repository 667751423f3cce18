using System.Buffers;
using System.Security.Cryptography;
using MessagePack;

namespace Bhabhi.Rules.Replay;

/// <summary>
/// The replay file: MessagePack, [magic, format version, body, SHA-256 of the body]. The header
/// comes first and is read on its own, so a file of another version is refused as that, before
/// anything of its body is read; the checksum then tells a damaged or edited body from a whole
/// one. The body: [family, rule, room, players by seat, finished (Unix ms), the deals as the
/// referee publishes them, the moves (six numbers each: game, kind, seat, card, value, by the
/// referee), the digests (eight bytes each), winners, loser]. A whole five-game CallBreak match
/// is about 5 KB.
/// </summary>
public static class ReplayCodec
{
    public const string Magic = "BHABHI-REPLAY";

    /// <summary>The version this code writes and reads; a file of any other is refused.</summary>
    public const int FormatVersion = 1;

    public const string Extension = ".bhreplay";

    /// <summary>No replay is larger (a long colour game is tens of KB); a larger file is refused unread.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>No match has more moves.</summary>
    public const int MaxMoves = 20_000;

    private const int NumbersPerMove = 6;

    public static byte[] Write(ReplayFile file)
    {
        var body = new ArrayBufferWriter<byte>(4096);
        var w = new MessagePackWriter(body);
        w.WriteArrayHeader(10);
        w.Write(file.Family);
        if (file.Rule is null) w.WriteNil(); else w.Write(file.Rule);
        w.Write(file.Room);
        w.WriteArrayHeader(file.Players.Count);
        foreach (var p in file.Players) w.Write(p);
        w.Write(file.Finished.ToUnixTimeMilliseconds());
        WriteInts(ref w, GameDeal.Encode(file.Deals));
        var moves = new List<int>(file.Moves.Count * NumbersPerMove);
        foreach (var m in file.Moves) moves.AddRange([m.Game, (int)m.Move.Kind, m.Move.Seat, m.Move.Card, m.Move.Value, m.ByReferee ? 1 : 0]);
        WriteInts(ref w, moves);
        var digests = new byte[file.Digests.Count * 8];
        for (int i = 0; i < file.Digests.Count; i++) System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(digests.AsSpan(i * 8), file.Digests[i]);
        w.Write(digests);
        WriteInts(ref w, file.Result.Winners);
        w.Write(file.Result.Loser);
        w.Flush();

        var whole = new ArrayBufferWriter<byte>(body.WrittenCount + 64);
        var f = new MessagePackWriter(whole);
        f.WriteArrayHeader(4);
        f.Write(Magic);
        f.Write(FormatVersion);
        f.Write(body.WrittenSpan);
        f.Write(SHA256.HashData(body.WrittenSpan));
        f.Flush();
        return whole.WrittenSpan.ToArray();
    }

    private static void WriteInts(ref MessagePackWriter w, IReadOnlyList<int> values)
    {
        w.WriteArrayHeader(values.Count);
        foreach (int v in values) w.Write(v);
    }

    /// <summary>The replay in <paramref name="bytes"/>; null, with the reason a player reads, when it is not one this version can read.</summary>
    public static ReplayFile? Read(ReadOnlyMemory<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0) return Refuse("the file is empty", out problem);
        if (bytes.Length > MaxBytes) return Refuse($"the file is {bytes.Length / 1024} KB, more than any replay ({MaxBytes / 1024} KB)", out problem);
        ReadOnlyMemory<byte> body;
        try
        {
            var r = new MessagePackReader(bytes);
            if (r.NextMessagePackType != MessagePackType.Array) return Refuse("it is not a replay file", out problem);
            int parts = r.ReadArrayHeader();
            if (parts < 2 || r.NextMessagePackType != MessagePackType.String || r.ReadString() != Magic) return Refuse("it is not a replay file", out problem);
            if (r.NextMessagePackType != MessagePackType.Integer) return Refuse("it is not a replay file", out problem);
            int version = r.ReadInt32();
            if (version != FormatVersion)
                return Refuse($"it is a replay of format version {version}; this version of the game plays version {FormatVersion}", out problem);
            if (parts != 4) return Refuse("its header is not that of a replay", out problem);
            body = ReadBin(ref r);
            var checksum = ReadBin(ref r);
            if (!r.End) return Refuse("it goes on after its end", out problem);
            if (!SHA256.HashData(body.Span).AsSpan().SequenceEqual(checksum.Span))
                return Refuse("it has been changed or damaged: its checksum does not match its contents", out problem);
        }
        catch (Exception e) when (e is EndOfStreamException || e is MessagePackSerializationException { InnerException: EndOfStreamException })
        {
            return Refuse("the file is cut short", out problem);
        }
        catch (Exception e) when (e is MessagePackSerializationException or OverflowException or InvalidOperationException)
        {
            return Refuse("it is not a replay file", out problem);
        }
        try
        {
            return ReadBody(body, out problem);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException)
        {
            // The checksum matched, so this is a file written wrongly, not damaged on the way.
            return Refuse("its contents are not a replay's", out problem);
        }
    }

    private static ReadOnlyMemory<byte> ReadBin(ref MessagePackReader r) =>
        r.ReadBytes() is { } seq ? seq.ToArray() : throw new MessagePackSerializationException("nil where bytes belong");

    private static ReplayFile? ReadBody(ReadOnlyMemory<byte> body, out string? problem)
    {
        var r = new MessagePackReader(body);
        if (r.ReadArrayHeader() != 10) return Refuse("its contents are not a replay's", out problem);
        string family = r.ReadString() ?? "";
        string? rule = r.TryReadNil() ? null : r.ReadString();
        string room = r.ReadString() ?? "";
        int players = r.ReadArrayHeader();
        if (players != Seats.Count) return Refuse($"it names {players} players, not four", out problem);
        var names = new string[players];
        for (int i = 0; i < players; i++) names[i] = r.ReadString() ?? "";
        var finished = DateTimeOffset.FromUnixTimeMilliseconds(r.ReadInt64());
        var dealNumbers = ReadInts(ref r, CardFacts.AllCards * 16 + 64);
        var numbers = ReadInts(ref r, MaxMoves * NumbersPerMove);
        var digestBytes = ReadBin(ref r);
        var winners = ReadInts(ref r, Seats.Count);
        int loser = r.ReadInt32();
        if (!r.End) return Refuse("its contents go on after their end", out problem);

        if (!TableRules.IsFamily(family) || !TableRules.IsRule(family, rule))
            return Refuse($"it is a game of '{family}'{(rule is null ? "" : $" ({rule})")}, which this version does not know", out problem);
        if (GameDeal.Decode(dealNumbers, out var dealProblem) is not { } deals) return Refuse($"its deal cannot be read ({dealProblem})", out problem);
        if (numbers.Length % NumbersPerMove != 0) return Refuse("its list of moves is cut in the middle of a move", out problem);
        var moves = new List<ReplayMove>(numbers.Length / NumbersPerMove);
        for (int at = 0; at < numbers.Length; at += NumbersPerMove)
        {
            int kind = numbers[at + 1];
            if (!Enum.IsDefined((MoveKind)kind) || numbers[at + 5] is not (0 or 1))
                return Refuse($"move {moves.Count + 1} is not a move", out problem);
            moves.Add(new ReplayMove(numbers[at], new Move((MoveKind)kind, numbers[at + 2], numbers[at + 3], numbers[at + 4]), numbers[at + 5] == 1));
        }
        if (digestBytes.Length != moves.Count * 8) return Refuse($"it holds {digestBytes.Length / 8} digests for {moves.Count} moves", out problem);
        var digests = new ulong[moves.Count];
        for (int i = 0; i < digests.Length; i++) digests[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digestBytes.Span[(i * 8)..]);
        problem = null;
        return new ReplayFile(family, rule, room, names, finished, deals, moves, digests, new ReplayResult(winners, loser));
    }

    private static int[] ReadInts(ref MessagePackReader r, int max)
    {
        int n = r.ReadArrayHeader();
        if (n > max) throw new MessagePackSerializationException($"{n} numbers where at most {max} belong");
        var values = new int[n];
        for (int i = 0; i < n; i++) values[i] = r.ReadInt32();
        return values;
    }

    private static ReplayFile? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
