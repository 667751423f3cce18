/*
 * Checks the duel game, in which seats 0 and 2 play one duel and seats 1 and 3 the other, thirteen
 * bouts each. Most tests begin a table with Started, send choices through TableRun.Play and
 * compare the results with the hand-built deal. Play gives viewers the bout's two cards before the
 * move itself; tests that need those steps apart call the referee or a viewer directly,
 * RevealPublic before Apply.
 */
using Bhabhi.Rules.Duel;
using Bhabhi.Rules.Tests.Support;
using static Bhabhi.Rules.Tests.Support.Deals;

namespace Bhabhi.Rules.Tests.Duel;

public sealed class DuelRulesTests
{
    private const int Height = 0, Weight = 1;

    // Card 2 is 168 cm and 73.4 kg, card 7 185 cm and 70.2 kg: height favours 7, weight 2.
    private const int Shorter = 2, Taller = 7;

    /// <summary>
    /// Seat 0's cards beat seat 2's on both statistics bout by bout, seat 3's beat seat 1's (but in
    /// the last bout, 28 against 49, which the choice decides).
    /// </summary>
    private static GameDeal Lopsided() => Exactly(0,
        [3, 6, 9, 12, 15, 36, 18, 39, 21, 42, 24, 45, 27],
        [46, 29, 43, 8, 40, 5, 37, 26, 2, 34, 31, 10, 49],
        [0, 50, 47, 44, 23, 41, 20, 38, 17, 35, 14, 32, 11],
        [48, 13, 30, 51, 16, 19, 33, 1, 22, 4, 25, 7, 28]);

    private static TableRun Started(GameDeal? deal = null)
    {
        var run = new TableRun("duel");
        run.Begin(deal ?? Lopsided());
        return run;
    }

    private static DuelGame Game(TableRun run) => (DuelGame)run.Referee;

    /// <summary>
    /// At the start seat 0 is due in duel 0 and seat 1 in duel 1. The first row therefore fails on
    /// whose turn it is, while the other three come from seats that are due and fail on the move
    /// itself.
    /// </summary>
    public static TheoryData<string, Move, string> Refusals => new()
    {
        { "the other seat of the duel", Move.Choose(2, Height), "seat 0 chooses this bout" },
        { "a statistic that is neither", Move.Choose(0, 2), "height (0) or weight (1)" },
        { "a card", Move.Play(0, 3), "only chooses a statistic" },
        { "a bid", Move.Bid(1, 3), "only chooses a statistic" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Only_the_bouts_chooser_chooses_height_or_weight(string name, Move move, string reason)
    {
        var run = Started();
        run.AssertRefused(move, reason, name);
    }

    [Fact]
    public void The_choice_alternates_between_a_duels_seats_the_lower_first_and_each_duel_keeps_its_own_bout()
    {
        var run = Started();
        var game = Game(run);
        for (int bout = 0; bout < DuelGame.Bouts; bout++)
        {
            // Seat 0 has the even bouts 0 to 12 and seat 2 the odd ones 1 to 11, so seven choices
            // against six.
            Assert.Equal(bout % 2 == 0 ? 0 : 2, game.Chooser(0));
            Assert.True(run.Play(Move.Choose(game.Chooser(0), Height)).Accepted);
        }
        Assert.Equal(-1, game.Chooser(0));
        Assert.Contains("this duel is over", run.Play(Move.Choose(0, Height)).Refusal);
        // The thirteen choices moved duel 0's counter alone; duel 1 still stands at bout 0, which
        // keeps the match open.
        Assert.Equal([13, 0], game.Bout);
        Assert.Equal(1, game.Chooser(1));
        Assert.False(game.IsOver);
        Assert.True(run.Play(Move.Choose(1, Weight)).Accepted);
        Assert.Equal(3, game.Chooser(1));
    }

    [Fact]
    public void The_referee_shows_both_cards_of_the_bout_ahead_of_the_choice()
    {
        var run = Started();
        var result = run.Play(Move.Choose(1, Weight));
        // The reveal reads duel, bout, lower seat's card, higher seat's card: here 46 from seat 1
        // and 48 from seat 3.
        Assert.Equal([1, 0, 46, 48], result.PublicReveal!);
        var bout = result.Events.OfType<BoutDecided>().Single();
        Assert.Equal(new BoutDecided(1, 0, Weight, 46, 48, 3), bout);
        // Every device now knows both cards of the bout.
        Assert.All(run.Viewers, v => Assert.Equal(48, ((DuelGame)v).Dealt[3][0]));
    }

    [Theory]
    [InlineData(Height, 2)]
    [InlineData(Weight, 0)]
    public void The_larger_value_of_the_chosen_statistic_wins_the_bout(int stat, int winner)
    {
        // Named cards go to the front of a hand, so cards 2 and 7 meet in bout 0; the empty array
        // holds seat 1's place.
        var run = Started(Trick(0, [Shorter], [], [Taller]));
        var bout = run.Play(Move.Choose(0, stat)).Events.OfType<BoutDecided>().Single();
        Assert.Equal(winner, bout.WinnerSeat);
        Assert.Equal(winner == 0 ? [1, 0, 0, 0] : [0, 0, 1, 0], Game(run).Points);
        Assert.Equal(winner, Game(run).LastWinner[0]);
    }

    [Fact]
    public void Equal_values_are_a_draw_and_score_nothing()
    {
        // No two cards of the deck measure the same, so only a viewer shown one card on both sides meets it.
        var run = Started();
        var watcher = new DuelGame(TableGame.Watcher);
        Assert.Null(watcher.Begin(run.Referee.Snapshot(), null));
        // The watcher began with a null hand, so it has no card of its own to contradict card 5 on
        // both sides.
        Assert.Null(watcher.RevealPublic([0, 0, 5, 5]));
        var bout = watcher.Apply(Move.Choose(0, Weight)).Events.OfType<BoutDecided>().Single();
        Assert.Equal(-1, bout.WinnerSeat);
        Assert.Equal([0, 0, 0, 0], watcher.Points);
        Assert.Equal(-1, watcher.LastWinner[0]);
    }

    [Fact]
    public void A_device_that_was_not_shown_the_bouts_cards_cannot_decide_it()
    {
        var run = Started();
        var choice = Move.Choose(0, Height);
        var refereeResult = run.Referee.Apply(choice); // the referee alone, its reveal not yet sent
        Assert.True(refereeResult.Accepted);
        foreach (var viewer in run.Viewers)
        {
            Assert.Contains("have not been shown", viewer.Apply(choice).Refusal);
            // Cards 6 and 50 are the true pair of bout 1, but duel 0 is still at bout 0. The
            // refusal must leave the viewer able to take the right reveal next.
            Assert.Contains("duel 0 is not at bout 1", viewer.RevealPublic([0, 1, 6, 50]));
            Assert.Null(viewer.RevealPublic(refereeResult.PublicReveal!));
            Assert.True(viewer.Apply(choice).Accepted);
        }
        run.AssertAgree("once the reveal arrived");
    }

    [Fact]
    public void A_shown_card_that_is_not_the_devices_own_is_refused_and_changes_nothing()
    {
        var run = Started();
        string before = run.Devices[0].Digest();
        // In bout 0 seat 0 holds card 3 and seat 2 holds card 0, so each reveal names a wrong
        // card, 4, for the very device that receives it.
        Assert.Contains("seat 0 shows card 3", run.Devices[0].RevealPublic([0, 0, 4, 0]));
        Assert.Contains("seat 2 shows card 0", run.Devices[2].RevealPublic([0, 0, 3, 4]));
        Assert.Contains("have not been shown", run.Devices[0].Apply(Move.Choose(0, Height)).Refusal);
        Assert.Equal(before, run.Devices[0].Digest());
        Assert.Null(run.Devices[1].RevealPublic([0, 0, 4, 0])); // a seat of the other duel cannot tell
    }

    [Fact]
    public void The_match_ends_when_both_duels_have_played_their_bouts_and_each_duels_winner_wins()
    {
        var run = Started();
        var game = Game(run);
        MoveResult? last = null;
        // Duel 0 is played to its end before duel 1 starts, 26 choices in all; the result kept
        // from the final one carries MatchOver.
        while (!game.IsOver)
        {
            int duel = game.Chooser(0) >= 0 ? 0 : 1;
            int seat = game.Chooser(duel);
            last = run.Play(Move.Choose(seat, (int)DuelRules.StrongerStat(game.CardInBout(seat))));
            Assert.True(last.Accepted);
        }
        Assert.Equal([13, 13], game.Bout);
        Assert.Equal(13, game.Points[0]);
        Assert.Equal(0, game.Points[2]);
        // Seat 3 takes bouts 0 to 11 whatever is chosen. Bout 12 is even, so seat 1 chooses there,
        // and its statistic decides the thirteenth point.
        Assert.InRange(game.Points[3], 12, 13);
        Assert.Equal([0, 3], game.Winners);
        Assert.Equal([0, 3], last!.Events.OfType<MatchOver>().Single().Winners);
        Assert.All(run.Viewers, v => Assert.Equal([0, 3], v.Winners));
    }
}
