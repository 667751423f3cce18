/*
 * Checks the state machine of one duel: both seats reveal, the chooser picks a statistic, the
 * cards are uncovered, an outcome is decided and at most one point is added. Each of these steps
 * returns whether it took effect, and the tests read refusals from that result. Revealed brings a
 * state to the choosing phase and PlayBout takes it through a whole bout. The last test joins two
 * such duels into a match.
 */
using Bhabhi.Game.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Tests.Duel;

public class DuelStateTests
{
    private static RevealedCard Card(int id, float height, float weight) => new(id, $"C{id}", height, weight);

    /// <summary>Both seats of duel 0 reveal; returns the state in the choosing phase.</summary>
    private static DuelState Revealed(DuelState? state = null, float h0 = 180, float h2 = 175, float w0 = 70, float w2 = 70)
    {
        // Without a state it starts duel 0 with 13 bouts. A passed state goes on to its next bout,
        // because the first reveal after a decided bout opens a new one: once bout 0 is scored,
        // Reveal moves Bout to 1.
        state ??= new DuelState(0, 13);
        Assert.True(state.Reveal(0, Card(1, h0, w0)));
        Assert.True(state.Reveal(2, Card(2, h2, w2)));
        return state;
    }

    /// <summary>
    /// Plays one bout to the given winner. Decide takes the winner from its caller and does not
    /// compare the cards, so seat 2 can be made to win a bout of 175 against 180.
    /// </summary>
    private static void PlayBout(DuelState s, STATGAMEMODES stat, int winner)
    {
        Revealed(s);
        s.Choose(s.Chooser, stat);
        s.Show();
        s.Decide(winner, "A", "B");
        s.AddPoint(winner);
    }

    [Fact]
    public void A_bout_runs_reveal_choose_show_decide_and_scores_once()
    {
        var s = Revealed();
        Assert.Equal(BoutPhase.Choosing, s.Phase);
        Assert.True(s.Choose(0, STATGAMEMODES.HEIGHT));
        Assert.True(s.Show());
        Assert.Equal(BoutResult.FirstWins, s.Compare());
        Assert.True(s.Decide(0, "Ann", "Bo"));
        Assert.Equal(" HEIGHT Winner Is Ann", s.Caption);
        Assert.True(s.AddPoint(0));
        Assert.False(s.AddPoint(0)); // a repeated point message gives nothing
        Assert.False(s.Decide(2, "Ann", "Bo")); // nor does a second outcome
        Assert.Equal(1, s.PointsOf(0));
        Assert.Equal(0, s.PointsOf(2));
        Assert.Equal(1, s.BoutsPlayed);
    }

    [Fact]
    public void Equal_weights_are_a_draw_that_scores_nobody()
    {
        var s = Revealed(w0: 64.2f, w2: 64.2f);
        s.Choose(0, STATGAMEMODES.WEIGHT);
        s.Show();
        // The heights still differ, 180 against 175, so a draw shows that Compare reads the chosen
        // weight.
        Assert.Equal(BoutResult.Draw, s.Compare());
        // A winner of -1 means nobody; it closes the bout, and points for either seat are then
        // refused.
        Assert.True(s.Decide(-1, "Ann", "Bo"));
        Assert.Equal("SAMECARDS", s.Caption);
        Assert.Equal(-1, s.LastWinner);
        Assert.False(s.AddPoint(0));
        Assert.False(s.AddPoint(2));
        Assert.Equal([0, 0], new[] { s.PointsOf(0), s.PointsOf(2) });
    }

    /// <summary>
    /// All rows are tried in bout 0 of duel 0, where the choice belongs to seat 0.
    /// </summary>
    public static TheoryData<string, int, STATGAMEMODES> RefusedChoices => new()
    {
        // name, seat that chooses in bout 0, statistic
        { "the seat that does not hold the choice", 2, STATGAMEMODES.WEIGHT },
        { "a seat of the other duel", 1, STATGAMEMODES.WEIGHT },
        { "no statistic", 0, STATGAMEMODES.DEFAULT },
    };

    [Theory]
    [MemberData(nameof(RefusedChoices))]
    public void A_choice_from_anyone_but_the_chooser_changes_nothing(string name, int seat, STATGAMEMODES stat)
    {
        var s = Revealed();
        Assert.False(s.Choose(seat, stat), name);
        // A new duel already stands on HEIGHT, so this value together with Chosen being false
        // shows that the refused call left no trace.
        Assert.Equal(STATGAMEMODES.HEIGHT, s.Stat);
        Assert.False(s.Chosen);
    }

    [Fact]
    public void The_choice_is_open_only_between_the_reveal_and_the_uncovering()
    {
        var s = new DuelState(0, 13);
        Assert.False(s.Choose(0, STATGAMEMODES.WEIGHT)); // nothing revealed
        s.Reveal(0, Card(1, 180, 70));
        Assert.False(s.Choose(0, STATGAMEMODES.WEIGHT)); // the opponent has not revealed yet
        s.Reveal(2, Card(2, 175, 70));
        Assert.True(s.Choose(0, STATGAMEMODES.WEIGHT));
        // This refused HEIGHT must not overwrite the WEIGHT already chosen, which the last assert
        // confirms.
        Assert.False(s.Choose(0, STATGAMEMODES.HEIGHT)); // once per bout
        s.Show();
        Assert.Equal(STATGAMEMODES.WEIGHT, s.Stat);
    }

    [Fact]
    public void A_late_choice_from_the_last_bout_is_refused_in_the_next()
    {
        var s = new DuelState(0, 13);
        PlayBout(s, STATGAMEMODES.WEIGHT, 0);
        Revealed(s);
        Assert.Equal(1, s.Bout);
        Assert.False(s.Choose(0, STATGAMEMODES.HEIGHT)); // bout 1 is seat 2's choice
        Assert.Equal(STATGAMEMODES.WEIGHT, s.Stat); // the last choice stays until the next one
        Assert.True(s.Choose(2, STATGAMEMODES.HEIGHT));
    }

    [Fact]
    public void The_reveal_index_moves_one_card_per_decided_bout_and_stops_after_the_last()
    {
        var s = new DuelState(0, 13);
        var seen = new List<int>();
        for (int bout = 0; bout < 13; bout++)
        {
            // Read before the bout's reveal, so it names the card about to be shown: 0 at first,
            // 12 at the last bout.
            seen.Add(s.NextRevealIndex);
            // Seat 0 wins the even bouts and seat 2 the odd ones, which gives the 7 and 6 points
            // asserted below.
            PlayBout(s, STATGAMEMODES.HEIGHT, bout % 2 == 0 ? 0 : 2);
        }
        Assert.Equal(Enumerable.Range(0, 13), seen);
        Assert.True(s.IsOver);
        Assert.Equal(-1, s.NextRevealIndex);
        Assert.Equal(13, s.BoutsPlayed);
        Assert.Equal(7, s.PointsOf(0));
        Assert.Equal(6, s.PointsOf(2));

        // After the thirteenth bout nothing reveals, chooses, uncovers or scores any more.
        Assert.False(s.Reveal(0, Card(9, 200, 90)));
        Assert.False(s.Show());
        Assert.False(s.Choose(0, STATGAMEMODES.WEIGHT));
        Assert.False(s.Decide(0, "A", "B"));
        Assert.Equal(12, s.Bout);
    }

    [Fact]
    public void A_repeated_reveal_in_the_same_bout_does_not_move_the_index()
    {
        var s = Revealed();
        // The bout is not decided yet, so another reveal by seat 0 neither opens bout 1 nor leaves
        // the choosing phase.
        s.Reveal(0, Card(1, 180, 70));
        Assert.Equal(0, s.Bout);
        Assert.Equal(BoutPhase.Choosing, s.Phase);
    }

    [Fact]
    public void DEFAULT_leaves_the_bout_undecided()
    {
        var s = Revealed();
        // The runner never compares on DEFAULT, but the comparison itself decides nothing.
        Assert.Equal(BoutResult.Undecided, DuelComparison.Compare(STATGAMEMODES.DEFAULT, 180, 175));
        Assert.Equal(BoutPhase.Choosing, s.Phase);
    }

    [Fact]
    public void The_match_is_over_when_both_duels_are()
    {
        // The argument is the number of bouts per duel, so a single bout ends each of them.
        var match = new DuelMatch(1);
        PlayBout(match.Duels[0], STATGAMEMODES.HEIGHT, 2);
        Assert.False(match.IsOver);
        var other = match.Duels[1];
        other.Reveal(1, Card(3, 150, 50));
        other.Reveal(3, Card(4, 160, 50));
        // Seat 1 makes no choice in this duel; the bout can be uncovered, decided and scored all
        // the same.
        other.Show();
        other.Decide(1, "C", "D");
        other.AddPoint(1);
        Assert.True(match.IsOver);
        // Points are indexed by seat: seat 2 won duel 0 and seat 1 won duel 1.
        Assert.Equal([0, 1, 1, 0], match.Points());
    }
}
