using Bhabhi.Rules;

namespace Bhabhi.Rules.Tests.Support;

/// <summary>
/// A table as the room runs it, without the network: the referee with the whole deal, the four
/// seats' devices and a watcher, each knowing what it may. Every accepted move goes to every viewer
/// in the referee's order, with the cards only one seat may see handed to that seat alone, and
/// after every move all viewers must hold the same public state.
/// </summary>
public sealed class TableRun
{
    public TableRun(string family, string? rule = null, long seed = 1)
    {
        Referee = TableRules.Create(family, rule, TableGame.Referee)!;
        for (int s = 0; s < Seats.Count; s++) Devices[s] = TableRules.Create(family, rule, s)!;
        Watcher = TableRules.Create(family, rule, TableGame.Watcher)!;
        Random = new SeededDealRandom(seed);
    }

    public TableGame Referee { get; }
    public TableGame[] Devices { get; } = new TableGame[Seats.Count];
    public TableGame Watcher { get; }
    public IDealRandom Random { get; }

    public IEnumerable<TableGame> Viewers => Devices.Append(Watcher);

    /// <summary>Every accepted move so far, in order (with the referee's follow-ups).</summary>
    public List<Move> Moves { get; } = new();

    /// <summary>Keeps the match as the room server's referee keeps it for its replay.</summary>
    public global::Bhabhi.Rules.Replay.ReplayRecorder Recorder { get; } = new();

    /// <summary>The referee's digest after each accepted move, in order.</summary>
    public List<string> Digests { get; } = new();

    /// <summary>Deals the next game (from the seeded random source, or the given deal) and begins it on every viewer.</summary>
    public GameDeal Begin(GameDeal? deal = null)
    {
        deal ??= Referee.Deal(Random);
        Referee.Start(deal);
        var snapshot = Referee.Snapshot();
        for (int s = 0; s < Seats.Count; s++)
            Assert.Null(Devices[s].Begin(snapshot, deal.Hands[s]));
        Assert.Null(Watcher.Begin(snapshot, null));
        AssertAgree("after the deal");
        return deal;
    }

    /// <summary>Sends the move to the referee; when accepted, every viewer applies it (and what it brings each). Returns the referee's result.</summary>
    public MoveResult Play(Move move) => Play(move, byReferee: false);

    private MoveResult Play(Move move, bool byReferee)
    {
        var result = Referee.Apply(move);
        if (!result.Accepted) return result;
        Moves.Add(move);
        Recorder.Applied(Referee, move, byReferee);
        Digests.Add(Referee.Digest());
        if (result.PublicReveal is { } shown)
            foreach (var v in Viewers) Assert.Null(v.RevealPublic(shown));
        foreach (var v in Viewers)
        {
            var applied = v.Apply(move);
            Assert.True(applied.Accepted, $"viewer {v.Viewer} refused {move} the referee took: {applied.Refusal}");
        }
        foreach (var p in result.Private)
        {
            var device = Devices[p.Seat];
            Assert.Null(p.WholeHand ? device.ReplaceHand(p.Seat, p.Cards) : device.RevealLast(p.Seat, p.Cards));
        }
        AssertAgree($"after {move}");
        if (result.FollowUp is { } next)
        {
            var follow = Play(next, byReferee: true);
            Assert.True(follow.Accepted, $"the referee's own {next} was refused: {follow.Refusal}");
        }
        return result;
    }

    /// <summary>Sends a move the rules do not allow: the referee refuses it for <paramref name="reason"/> and its state does not change.</summary>
    public MoveResult AssertRefused(Move move, string reason, string? what = null)
    {
        string before = Referee.Digest();
        var result = Play(move);
        Assert.False(result.Accepted, $"{what ?? move.ToString()} was accepted");
        Assert.Contains(reason, result.Refusal);
        Assert.Equal(before, Referee.Digest());
        return result;
    }

    /// <summary>Every viewer's public state is the referee's, and each device's own hand is the referee's view of it.</summary>
    public void AssertAgree(string when)
    {
        string expected = Referee.Digest();
        foreach (var v in Viewers) Assert.True(expected == v.Digest(), $"viewer {v.Viewer} differs {when}:\n  referee {expected}\n  viewer  {v.Digest()}");
        for (int s = 0; s < Seats.Count; s++)
            Assert.Equal(Referee.Hands[s].Cards, Devices[s].Hands[s].Cards);
        Assert.Empty(Viewers.SelectMany(v => v.Divergences));
    }

    /// <summary>Who must act now: the turn seat, or at a duel the first chooser still due.</summary>
    public int Actor()
    {
        if (Referee.TurnSeat >= 0) return Referee.TurnSeat;
        if (Referee is global::Bhabhi.Rules.Duel.DuelGame duel)
            for (int d = 0; d < 2; d++)
                if (duel.Chooser(d) >= 0) return duel.Chooser(d);
        return -1;
    }

    /// <summary>Plays random legal moves (the referee's) until the match is over; deals each next game. Returns the moves made.</summary>
    public int PlayOut(Random random, int maxMoves = 5000)
    {
        int made = 0;
        while (!Referee.IsOver)
        {
            if (Referee.Phase == TablePhase.Between) { Begin(); continue; }
            int seat = Actor();
            Assert.True(seat >= 0, $"nobody may act in {Referee}");
            var legal = Referee.LegalMoves(seat);
            Assert.NotEmpty(legal);
            // The seat's own device offers exactly the referee's moves.
            Assert.Equal(legal.ToHashSet(), Devices[seat].LegalMoves(seat).ToHashSet());
            var move = legal[random.Next(legal.Count)];
            var result = Play(move);
            Assert.True(result.Accepted, $"{move} from the legal moves was refused: {result.Refusal}");
            Assert.True(++made < maxMoves, "the match does not end");
        }
        return made;
    }
}
