using Bhabhi.Rules.Replay;
using Bhabhi.Rules.Tests.Support;
using MessagePack;

namespace Bhabhi.Rules.Tests.Replay;

/// <summary>
/// Replays of seeded matches of every family: written and read back they play to the same table,
/// digest for digest, as the referee held after every move; a file that is cut short, of another
/// version, damaged, or edited so its moves, deal, digests or result no longer fit is refused with
/// its reason.
/// </summary>
public sealed class ReplayFileTests
{
    public static TheoryData<string, string?> Families => new()
    {
        { "bhabhi", null }, { "bhabhi", "classic" }, { "callbreak", null }, { "uno", null }, { "duel", null },
    };

    /// <summary>A seeded match of the family, played out, and its replay as the referee would make it.</summary>
    private static (TableRun Run, ReplayFile File) Match(string family, string? rule, int seed = 7)
    {
        var run = new TableRun(family, rule, seed);
        run.Recorder.Players[0] = "Ann";
        run.Recorder.Players[1] = "Bob";
        run.Recorder.Players[2] = "Cai";
        run.Recorder.Players[3] = "Dee";
        run.Begin();
        run.PlayOut(new Random(seed));
        return (run, run.Recorder.Finish(run.Referee, "Blue", DateTimeOffset.FromUnixTimeSeconds(1_800_000_000)));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_replay_read_back_rebuilds_the_referee_s_table_after_every_move(string family, string? rule)
    {
        var (run, file) = Match(family, rule);
        var bytes = ReplayCodec.Write(file);
        var player = ReplayPlayer.Open(bytes, out var problem);
        Assert.Null(problem);
        Assert.NotNull(player);
        Assert.Equal(["Ann", "Bob", "Cai", "Dee"], player.File.Players);
        Assert.Equal((family, rule, "Blue"), (player.File.Family, player.File.Rule, player.File.Room));
        Assert.Equal(run.Moves.Count, player.Count);
        for (int n = 1; n <= player.Count; n++)
            Assert.Equal(run.Digests[n - 1], player.At(n).Digest());
        Assert.True(player.At(player.Count).IsOver);
        Assert.Equal(run.Referee.Winners, player.At(player.Count).Winners);
        // As dealt: every hand in view, nothing played.
        var dealt = player.At(0);
        Assert.All(dealt.Hands, h => Assert.True(h.FullyKnown && h.Count > 0));
        Assert.Equal(0, dealt.MovesApplied);
    }

    [Fact]
    public void A_whole_match_is_a_few_kilobytes()
    {
        var (_, callbreak) = Match("callbreak", null);
        Assert.InRange(ReplayCodec.Write(callbreak).Length, 1, 8 * 1024);
        // The longest matches are colour games that go round the pile again and again.
        int longest = Enumerable.Range(1, 30).Max(seed => ReplayCodec.Write(Match("uno", null, seed).File).Length);
        Assert.InRange(longest, 1, 300 * 1024);
    }

    public static TheoryData<string, Func<ReplayFile, byte[]>, string> Broken => new()
    {
        { "empty", _ => [], "empty" },
        { "cut to its first bytes", f => ReplayCodec.Write(f)[..5], "cut short" },
        { "cut in half", f => ReplayCodec.Write(f) is var b ? b[..(b.Length / 2)] : b, "cut short" },
        { "its last byte gone", f => ReplayCodec.Write(f)[..^1], "cut short" },
        { "something else", _ => System.Text.Encoding.UTF8.GetBytes("{\"moves\": []}"), "not a replay file" },
        { "another version", f => WithVersion(ReplayCodec.Write(f), 2), "format version 2" },
        { "a byte of its body changed", f => Flipped(ReplayCodec.Write(f)), "checksum" },
        { "a card played that was not held", f => ReplayCodec.Write(f with { Moves = OtherCard(f) }), "against the rules" },
        { "two hands of the deal exchanged", f => ReplayCodec.Write(f with { Deals = [SwappedHands(f.Deals[0]), .. f.Deals.Skip(1)] }), "against the rules" },
        { "a digest changed", f => ReplayCodec.Write(f with { Digests = [.. f.Digests.Take(9), f.Digests[9] ^ 1, .. f.Digests.Skip(10)] }), "after move 10" },
        { "its last moves left out", f => ReplayCodec.Write(f with { Moves = f.Moves.Take(f.Moves.Count - 3).ToList(), Digests = f.Digests.Take(f.Digests.Count - 3).ToList() }), "does not end" },
        { "a digest left out", f => ReplayCodec.Write(f with { Digests = f.Digests.Skip(1).ToList() }), "digests for" },
        { "another winner named", f => ReplayCodec.Write(f with { Result = new ReplayResult([Seats.After(f.Result.Winners[0])], f.Result.Loser) }), "result" },
        { "a family this version lacks", f => ReplayCodec.Write(f with { Family = "chess" }), "does not know" },
        { "three players", f => ReplayCodec.Write(f with { Players = f.Players.Take(3).ToList() }), "names 3 players" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_replay_is_refused_with_its_reason(string what, Func<ReplayFile, byte[]> breakIt, string reason)
    {
        var (_, file) = Match("callbreak", null);
        var player = ReplayPlayer.Open(breakIt(file), out var problem);
        Assert.Null(player);
        Assert.True(problem?.Contains(reason) == true, $"{what}: '{problem}' does not say '{reason}'");
    }

    /// <summary>The same file with another format version in its header (and the rest as it was).</summary>
    private static byte[] WithVersion(byte[] bytes, int version)
    {
        var r = new MessagePackReader(bytes);
        r.ReadArrayHeader();
        r.ReadString();
        r.ReadInt32();
        var rest = bytes.AsMemory((int)r.Consumed);
        var w = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(w);
        writer.WriteArrayHeader(4);
        writer.Write(ReplayCodec.Magic);
        writer.Write(version);
        writer.WriteRaw(rest.Span);
        writer.Flush();
        return w.WrittenSpan.ToArray();
    }

    private static byte[] Flipped(byte[] bytes)
    {
        var copy = bytes.ToArray();
        copy[copy.Length / 2] ^= 0x01;
        return copy;
    }

    /// <summary>The moves with the first card played replaced by a card of another seat's hand.</summary>
    private static List<ReplayMove> OtherCard(ReplayFile f)
    {
        var moves = f.Moves.ToList();
        int at = moves.FindIndex(m => m.Move.Kind == MoveKind.Play);
        var played = moves[at].Move;
        int other = f.Deals[0].Hands[Seats.After(played.Seat)][0];
        moves[at] = moves[at] with { Move = played with { Card = other } };
        return moves;
    }

    private static GameDeal SwappedHands(GameDeal deal) =>
        deal with { Hands = [deal.Hands[1], deal.Hands[0], deal.Hands[2], deal.Hands[3]] };
}
