using Bhabhi.Rules.Bots;
using Bhabhi.Rules.Tests.Support;
using Bhabhi.Rules.Tests.Table;

namespace Bhabhi.Rules.Tests.Bots;

/// <summary>
/// Whole matches of every family played by the choosers alone, each asked with its own seat's
/// device view: every move they make is legal, only the seat that may act proposes one, the
/// referee's view gives the same move (a chooser reads nothing the seat's device does not know),
/// and the match ends.
/// </summary>
public sealed class ChooserMatchTests
{
    [Theory]
    [MemberData(nameof(WholeMatchTests.Families), MemberType = typeof(WholeMatchTests))]
    public void The_choosers_alone_play_whole_matches_to_their_end_with_legal_moves(string family, string? rule)
    {
        var chooser = MoveChoosers.For(family)!;
        for (int seed = 1; seed <= 10; seed++)
        {
            var run = new TableRun(family, rule, seed);
            run.Begin();
            for (int made = 0; !run.Referee.IsOver; made++)
            {
                Assert.True(made < 5000, "the match does not end");
                if (run.Referee.Phase == TablePhase.Between) { run.Begin(); continue; }
                var proposals = new List<Move>();
                for (int seat = 0; seat < Seats.Count; seat++)
                {
                    var mine = chooser.Choose(run.Devices[seat], seat, new Random(seed * 10_000 + made));
                    Assert.Equal(chooser.Choose(run.Referee, seat, new Random(seed * 10_000 + made)), mine);
                    Assert.Null(chooser.Choose(run.Watcher, seat, new Random(1)));
                    if (mine is not { } move) continue;
                    Assert.Equal(seat, move.Seat);
                    proposals.Add(move);
                }
                Assert.NotEmpty(proposals);
                if (run.Referee.TurnSeat >= 0) Assert.Equal([run.Referee.TurnSeat], proposals.Select(p => p.Seat));
                var result = run.Play(proposals[0]);
                Assert.True(result.Accepted, $"{family} seed {seed}: the chooser's {proposals[0]} was refused: {result.Refusal}");
            }
            Assert.All(run.Viewers, v => Assert.True(v.IsOver));
            Assert.All(Enumerable.Range(0, Seats.Count), s => Assert.Null(chooser.Choose(run.Devices[s], s, new Random(1))));
        }
    }

    [Fact]
    public void Each_family_has_its_chooser_and_a_chooser_refuses_another_familys_table()
    {
        Assert.All(TableRules.Families, f => Assert.NotNull(MoveChoosers.For(f.Key)));
        Assert.Null(MoveChoosers.For("chess"));
        Assert.Null(MoveChoosers.For(null));
        var duel = TableRules.Create("duel", null, 0)!;
        Assert.Throws<ArgumentException>(() => MoveChoosers.For("callbreak")!.Choose(duel, 0, new Random(1)));
    }
}
