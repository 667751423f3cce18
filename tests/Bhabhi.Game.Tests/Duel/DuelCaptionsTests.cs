using Bhabhi.Game.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Tests.Duel;

/// <summary>What the duel screen says of a bout: the outcome caption, and the points a shown bout gives, in the order the screen plays it out.</summary>
public class DuelCaptionsTests
{
    public static TheoryData<string, STATGAMEMODES, int, string, int[]> Outcomes => new()
    {
        // name, statistic, winner seat (-1: draw), caption (seat 0 is "Ann", seat 2 "Bo"), points of seats 0 and 2
        { "height won by the first seat", STATGAMEMODES.HEIGHT, 0, " HEIGHT Winner Is Ann", [1, 0] },
        { "weight won by the second seat", STATGAMEMODES.WEIGHT, 2, " WEIGHT Winner Is Bo", [0, 1] },
        { "equal values: a draw that scores nobody", STATGAMEMODES.WEIGHT, -1, "SAMECARDS", [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_shown_bout_says_its_outcome_and_gives_its_point(string name, STATGAMEMODES stat, int winner, string caption, int[] points)
    {
        var duel = new DuelState(0, 13);
        Assert.Equal(DuelCaptions.Undecided, duel.Caption);
        Assert.True(duel.Open(Card(1), RevealedCard.Hidden), name);
        Assert.True(duel.Choose(stat, byReferee: false));
        Assert.True(duel.Uncover(Card(1), Card(2)));
        Assert.True(duel.Decide(winner, "Ann", "Bo"));
        Assert.Equal(caption, duel.Caption);
        Assert.Equal(points, new[] { duel.PointsOf(0), duel.PointsOf(2) });
        Assert.Equal(winner, duel.LastWinner);
    }

    [Fact]
    public void The_screen_never_uncovers_or_scores_ahead_of_the_choice_and_stops_after_the_thirteenth_bout()
    {
        var duel = new DuelState(0, 13);
        Assert.False(duel.Uncover(Card(1), Card(2))); // nothing on the screen yet
        duel.Open(Card(1), RevealedCard.Hidden);
        Assert.False(duel.Uncover(Card(1), Card(2))); // not chosen yet: the opponent's card stays covered
        Assert.False(duel.Decide(0, "Ann", "Bo"));
        Assert.False(duel.Open(Card(3), RevealedCard.Hidden)); // the bout is under way
        for (int bout = 0; bout < 13; bout++)
        {
            if (bout > 0) Assert.True(duel.Open(Card(bout), RevealedCard.Hidden));
            Assert.Equal(bout, duel.Bout);
            Assert.Equal(bout % 2 == 0 ? 0 : 2, duel.Chooser);
            duel.Choose(STATGAMEMODES.HEIGHT, byReferee: false);
            duel.Uncover(Card(bout), Card(bout + 13));
            duel.Decide(0, "Ann", "Bo");
        }
        Assert.True(duel.IsOver);
        Assert.Equal(-1, duel.NextRevealIndex);
        Assert.False(duel.Open(Card(40), RevealedCard.Hidden));
        Assert.Equal(13, duel.PointsOf(0));
    }

    private static RevealedCard Card(int id) => new(id, $"C{id}", 150 + id, 60 + id);
}
