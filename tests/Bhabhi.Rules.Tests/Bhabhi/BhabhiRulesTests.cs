/*
 * Checks the Bhabhi rules by playing real moves through a TableRun and reading the outcome from
 * its Referee, which knows all hands. Most tests use the default rule, where a seat may play off
 * suit even while it holds the lead suit and somebody picks up the settled trick; the last two use
 * "classic", where suit must be followed and a followed trick is discarded. Opened brings a
 * default game past its special opening trick, so tests that start from it begin with seat 0 to
 * lead and twelve cards in each hand.
 */
using Bhabhi.Rules.Bhabhi;
using Bhabhi.Rules.Tests.Support;
using static Bhabhi.Rules.Tests.Support.Deals;

namespace Bhabhi.Rules.Tests.Bhabhi;

public sealed class BhabhiRulesTests
{
    private static readonly int AceOfSpades = Card('s', 14);

    /// <summary>Seat 0 opens; the opening trick is A♠ 2♠ 2♣ 4♠; then each seat holds the named cards for the next tricks.</summary>
    private static TableRun Opened(params int[][] more)
    {
        // Each seat's opening card is joined with the cards the test names for it; a seat beyond
        // the end of the argument list gets its opening card only.
        var named = new int[4][];
        int[][] opening = [[AceOfSpades], [Card('s', 2)], [Card('c', 2)], [Card('s', 4)]];
        for (int s = 0; s < 4; s++) named[s] = opening[s].Concat(s < more.Length ? more[s] : []).ToArray();
        var run = new TableRun("bhabhi");
        run.Begin(Trick(0, named));
        // Acceptance is asserted here so that a bad deal fails at once, not later as a puzzling
        // count in the calling test.
        foreach (var (seat, card) in new[] { (0, AceOfSpades), (1, Card('s', 2)), (2, Card('c', 2)), (3, Card('s', 4)) })
            Assert.True(run.Play(Move.Play(seat, card)).Accepted);
        return run;
    }

    [Fact]
    public void The_holder_of_the_ace_of_spades_opens_with_it_alone()
    {
        var run = new TableRun("bhabhi");
        run.Begin(Trick(0, [Card('h', 5)], [AceOfSpades, Card('h', 9)]));
        Assert.Equal(1, run.Referee.TurnSeat);
        // Neither refusal may change the game: the last assertion still finds seat 1 to move with
        // the Ace as its one legal move.
        Assert.Contains("Ace of Spades", run.Play(Move.Play(1, Card('h', 9))).Refusal);
        Assert.Contains("turn", run.Play(Move.Play(0, Card('h', 5))).Refusal);
        Assert.Equal([Move.Play(1, AceOfSpades)], run.Referee.LegalMoves(1));
    }

    [Fact]
    public void The_opening_trick_is_cleared_unjudged_and_its_leader_leads_again()
    {
        var run = Opened();
        Assert.Empty(run.Referee.Trick);
        Assert.Equal(0, run.Referee.TurnSeat);
        // The 2♣ from seat 2 was off suit. Judged like a later trick, it would have ended play at
        // three cards and left seat 0 with 12 + 3 = 15.
        Assert.Equal([12, 12, 12, 12], run.Referee.Hands.Select(h => h.Count));
    }

    /// <summary>
    /// Counts start from 12 a seat. The taker ends at 12 - 1 + the cards in the trick, so 13, 14 or
    /// 15; another seat that played drops to 11, and one not reached stays at 12.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int[]> Tricks => new()
    {
        // Second card off-suit: the trick ends at two cards, the leader takes both and leads.
        { "toochu at the second card", [(0, Card('h', 5)), (1, Card('c', 9))], 0, [13, 11, 12, 12] },
        // Third card off-suit after two of the lead suit: the higher of the two takes all three.
        { "toochu at the third card", [(0, Card('h', 5)), (1, Card('h', 9)), (2, Card('d', 3))], 1, [11, 14, 11, 12] },
        // Four of the lead suit: the highest (an Ace over a King) takes all four.
        { "four of the lead suit", [(0, Card('h', 5)), (1, Card('h', 13)), (2, Card('h', 14)), (3, Card('h', 2))], 2, [11, 11, 15, 11] },
        // Fourth card off-suit: it leaves the comparison; the highest of the other three takes all four.
        { "toochu at the fourth card", [(0, Card('h', 5)), (1, Card('h', 9)), (2, Card('h', 7)), (3, Card('s', 13))], 1, [11, 15, 11, 11] },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void A_trick_is_settled_and_its_taker_leads(string name, (int, int)[] plays, int taker, int[] counts)
    {
        // One deal serves all the rows, so seat 1 holds the 9 and King of hearts even in the row
        // where it plays the 9 of clubs.
        var run = Opened([Card('h', 5)], [Card('c', 9), Card('h', 9), Card('h', 13)], [Card('d', 3), Card('h', 14), Card('h', 7)], [Card('h', 2), Card('s', 13)]);
        MoveResult? last = null;
        foreach (var (seat, card) in plays) last = run.Play(Move.Play(seat, card));
        // Only the closing move's result is kept, so the trick must settle on exactly that move;
        // Single throws on no event or on two.
        var taken = last!.Events.OfType<TrickTaken>().Single();
        Assert.True(taken.Taker == taker, name);
        Assert.Equal(plays.Select(p => p.Item2), taken.Cards);
        Assert.Equal(counts, run.Referee.Hands.Select(h => h.Count));
        Assert.Equal(taker, run.Referee.TurnSeat);
        Assert.Empty(run.Referee.Trick);
    }

    [Fact]
    public void A_player_who_holds_no_card_right_after_playing_wins()
    {
        var run = new TableRun("bhabhi");
        run.Begin(Trick(0, [AceOfSpades], [Card('s', 2)], [Card('s', 3)], [Card('s', 4)]));
        var deck = run.Referee;
        // The fixed seed makes the random choice among legal moves repeatable.
        var random = new Random(3);
        while (!deck.IsOver) run.Play(deck.LegalMoves(deck.TurnSeat)[random.Next(deck.LegalMoves(deck.TurnSeat).Count)]);
        var over = deck.Winners.Single();
        Assert.Equal(0, deck.Hands[over].Count);
        // -1 means no loser: the default rule names only a winner.
        Assert.Equal(-1, deck.Loser);
    }

    [Fact]
    public void A_card_the_seat_does_not_hold_is_refused_by_the_referee_though_no_device_could_tell()
    {
        var run = Opened([Card('h', 5)]);
        // A card from seat 1's hand cannot also be in seat 0's.
        var notHeld = run.Referee.Hands[1].Cards[0];
        Assert.Contains("does not hold", run.Play(Move.Play(0, notHeld)).Refusal);
        Assert.Null(run.Devices[2].Problem(Move.Play(0, notHeld))); // seat 2 sees only a count
        Assert.Contains("does not hold", run.Devices[0].Problem(Move.Play(0, notHeld))); // its own device knows
    }

    [Fact]
    public void At_the_classic_rule_a_player_follows_suit_and_a_followed_trick_is_discarded()
    {
        var run = new TableRun("bhabhi", "classic");
        run.Begin(Trick(0, [AceOfSpades, Card('h', 5)], [Card('s', 2), Card('h', 9)], [Card('s', 3), Card('h', 7)], [Card('s', 13), Card('h', 2)]));
        Assert.True(run.Play(Move.Play(0, AceOfSpades)).Accepted);
        // Seat 1 still holds the 2 of spades, so a heart is refused while spades are led.
        Assert.Contains("follow suit", run.Play(Move.Play(1, Card('h', 9))).Refusal);
        run.Play(Move.Play(1, Card('s', 2)));
        run.Play(Move.Play(2, Card('s', 3)));
        var last = run.Play(Move.Play(3, Card('s', 13)));
        var discarded = last.Events.OfType<TrickDiscarded>().Single();
        Assert.Equal(0, discarded.NextLeader); // the Ace of Spades was the highest
        Assert.Equal(0, run.Referee.TurnSeat);
        Assert.Equal([12, 12, 12, 12], run.Referee.Hands.Select(h => h.Count));
    }

    [Fact]
    public void At_the_classic_rule_the_last_player_holding_cards_is_the_bhabhi()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var run = new TableRun("bhabhi", "classic", seed);
            run.Begin();
            run.PlayOut(new Random(seed));
            var game = (BhabhiGame)run.Referee;
            // A game may end with no loser; such a seed is checked only by the winner assertion
            // below.
            if (game.Loser >= 0)
            {
                Assert.True(game.Hands[game.Loser].Count > 0);
                Assert.All(Enumerable.Range(0, 4).Where(s => s != game.Loser), s => Assert.Equal(0, game.Hands[s].Count));
            }
            // The winner is the first seat in Out, and with Out empty there must be no winner.
            Assert.Equal(game.Out.Take(1), game.Winners);
        }
    }
}
