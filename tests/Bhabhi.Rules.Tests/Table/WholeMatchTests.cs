using Bhabhi.Rules.Tests.Support;

namespace Bhabhi.Rules.Tests.Table;

/// <summary>
/// Whole matches of every family, from seeded deals, with random legal moves: the referee, each
/// seat's device and a watcher stay in agreement after every move, each device's own hand stays
/// the referee's, and every match ends with a result.
/// </summary>
public sealed class WholeMatchTests
{
    public static TheoryData<string, string?> Families => new()
    {
        { "bhabhi", null }, { "bhabhi", "classic" }, { "callbreak", null }, { "uno", null }, { "duel", null },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_viewer_agrees_with_the_referee_through_whole_matches(string family, string? rule)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            var run = new TableRun(family, rule, seed);
            run.Begin();
            run.PlayOut(new Random(seed));
            Assert.True(run.Referee.IsOver);
            Assert.All(run.Viewers, v => Assert.True(v.IsOver));
            Assert.Equal(run.Referee.Games, run.Referee.Deals.Count);
        }
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_replay_of_the_published_deals_and_the_moves_reaches_the_same_end(string family, string? rule)
    {
        var run = new TableRun(family, rule, seed: 7);
        run.Begin();
        run.PlayOut(new Random(7));

        var deals = GameDeal.Decode(GameDeal.Encode(run.Referee.Deals), out var problem);
        Assert.Null(problem);
        var replay = TableRules.Create(family, rule, TableGame.Referee)!;
        int d = 0;
        foreach (var move in run.Moves)
        {
            if (replay.Phase is TablePhase.Waiting or TablePhase.Between) replay.Start(deals![d++]);
            Assert.True(replay.Apply(move).Accepted);
        }
        Assert.Equal(run.Referee.Digest(), replay.Digest());
    }
}
