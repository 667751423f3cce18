/*
 * Checks the call-break rules at a table whose referee, seat devices and watcher take the same
 * moves. A game starts with run.Begin on a chosen deal, takes four bids in turn, and only then
 * accepts cards; BidAll brings a table past the bidding. Suited deals hands where following suit,
 * trumping and discarding each fall to a known seat, and SpadesTo deals games whose result is
 * known beforehand. Trick winners and scores are also checked directly on CallBreakRules, without
 * a table.
 */
using Bhabhi.Rules.CallBreak;
using Bhabhi.Rules.Tests.Support;
using static Bhabhi.Rules.Tests.Support.Deals;

namespace Bhabhi.Rules.Tests.CallBreak;

public sealed class CallBreakRulesTests
{
    private static readonly int AceOfSpades = Card('s', 14);
    /// <summary>
    /// Ranks 2 to 14, the Ace being 14 and so the highest.
    /// </summary>
    private static readonly int[] AllRanks = Enumerable.Range(2, 13).ToArray();

    /// <summary>
    /// Seat 0: A♠, ♥2-7, ♦2-7 (it bids first and leads); seat 1: ♥8-A, ♦8-K; seat 2: ♠2-K and ♦A
    /// (void in hearts, holding spades); seat 3: every club (void in hearts and spades).
    /// </summary>
    private static GameDeal Suited(int game = 0) => Exactly(game,
        [AceOfSpades, .. Of('h', 2, 3, 4, 5, 6, 7), .. Of('d', 2, 3, 4, 5, 6, 7)],
        [.. Of('h', 8, 9, 10, 11, 12, 13, 14), .. Of('d', 8, 9, 10, 11, 12, 13)],
        [.. Of('s', 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13), Card('d', 14)],
        Of('c', AllRanks));

    /// <summary>The seat named holds every spade; the others share the other suits.</summary>
    private static GameDeal SpadesTo(int game, int holder)
    {
        // None of these three suits is trumps, so the holder of the spades is void in whatever
        // another seat leads, must trump it, and takes all thirteen tricks whichever cards are
        // played.
        var others = new[] { Of('h', AllRanks), Of('c', AllRanks), Of('d', AllRanks) };
        var hands = new int[4][];
        // k moves on only at a seat without the spades: with holder 1, seat 0 gets hearts, seat 2
        // clubs and seat 3 diamonds.
        for (int s = 0, k = 0; s < 4; s++) hands[s] = s == holder ? Of('s', AllRanks) : others[k++];
        return Exactly(game, hands);
    }

    private static void BidAll(TableRun run, Func<int, int> bidOf)
    {
        for (int i = 0; i < 4; i++)
        {
            // The seat is read anew for each bid because an accepted bid passes the turn; bidOf is
            // asked by seat number, not by bidding order.
            int seat = run.Referee.TurnSeat;
            Assert.True(run.Play(Move.Bid(seat, bidOf(seat))).Accepted);
        }
    }

    /// <summary>Bids, then plays each seat's first legal card until the game is closed.</summary>
    private static void PlayGame(TableRun run, Func<int, int> bidOf)
    {
        BidAll(run, bidOf);
        while (run.Referee.Phase == TablePhase.Playing)
        {
            int seat = run.Referee.TurnSeat;
            Assert.True(run.Play(run.Referee.LegalMoves(seat)[0]).Accepted);
        }
    }

    [Fact]
    public void Bidding_goes_once_round_from_the_ace_of_spades_holder_and_each_later_game_starts_one_seat_on()
    {
        var run = new TableRun("callbreak");
        // The Ace of Spades goes to seat 2, not seat 0, so a game that just started at the first
        // seat would fail here.
        run.Begin(Trick(0, [], [], [AceOfSpades]));
        var game = (CallBreakGame)run.Referee;
        Assert.Equal(2, game.TurnSeat);
        foreach (int seat in new[] { 2, 3, 0, 1 })
        {
            Assert.True(game.IsBidding);
            Assert.Equal(seat, game.TurnSeat);
            Assert.True(run.Play(Move.Bid(seat, 2)).Accepted);
        }
        Assert.False(game.IsBidding);
        Assert.Equal(2, game.TurnSeat); // the first bidder leads

        // From first bidder 2 the later games start at seats 3, 0, 1 and 2. The game under way has
        // its bids in, here or from the previous pass, so it can be played out with first legal
        // cards before the next deal begins.
        for (int g = 1; g < CallBreakGame.MatchGames; g++)
        {
            while (game.Phase == TablePhase.Playing) run.Play(game.LegalMoves(game.TurnSeat)[0]);
            // Later deals put the Ace of Spades at seat 0: the first bidder no longer follows it.
            run.Begin(Trick(g, [AceOfSpades]));
            Assert.Equal(Seats.After(2, g), game.FirstBidder);
            Assert.Equal(Seats.After(2, g), game.TurnSeat);
            // Devices and the watcher must work out the same first bidder, or they would expect a
            // different seat to move.
            Assert.All(run.Viewers, v => Assert.Equal(game.FirstBidder, ((CallBreakGame)v).FirstBidder));
            BidAll(run, _ => 1);
            Assert.Equal(game.FirstBidder, game.TurnSeat);
        }
    }

    /// <summary>
    /// The flag says whether all four bids are in before the move is tried. Seat 0 is to act in
    /// both states, as first bidder and then as leader, so its rows fail for the named reason and
    /// not for the turn.
    /// </summary>
    public static TheoryData<string, bool, Move, string> Refusals => new()
    {
        { "a bid under the range", false, Move.Bid(0, 0), "a bid is 1 to 13" },
        { "a bid over the range", false, Move.Bid(0, 14), "a bid is 1 to 13" },
        { "a bid out of turn", false, Move.Bid(1, 3), "seat 0's turn" },
        { "a card during the bidding", false, Move.Play(0, Card('s', 14)), "every seat bids before the first card" },
        { "a draw during the bidding", false, Move.Draw(0), "every seat bids before the first card" },
        { "a second bid once the bids are in", true, Move.Bid(0, 5), "the bids are in" },
        { "a card out of turn", true, Move.Play(1, Card('h', 8)), "seat 0's turn" },
        { "a card the seat does not hold", true, Move.Play(0, Card('c', 2)), "does not hold" },
        { "a wild card", true, Move.Play(0, CardFacts.WildColourChange), "not a card of the deck" },
        { "a card naming a colour", true, Move.Play(0, Card('h', 2), 1), "names no colour" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_move_the_rules_do_not_allow_is_refused_and_changes_nothing(string name, bool bidsIn, Move move, string reason)
    {
        var run = new TableRun("callbreak");
        run.Begin(Suited());
        if (bidsIn) BidAll(run, _ => 3);
        run.AssertRefused(move, reason, name);
        // The mover's own device knows as much as the referee here, so its controls never offer the move.
        Assert.NotNull(run.Devices[move.Seat].Problem(move));
    }

    [Fact]
    public void A_player_follows_suit_trumps_when_void_plays_anything_otherwise_and_the_spade_takes_the_trick()
    {
        // One trick on the Suited deal takes each seat through a different rule: seat 0 leads a
        // heart, seat 1 must follow, seat 2 is void but has spades, and seat 3 has neither and may
        // play anything.
        var run = new TableRun("callbreak");
        run.Begin(Suited());
        BidAll(run, _ => 3);
        var game = (CallBreakGame)run.Referee;
        Assert.True(run.Play(Move.Play(0, Card('h', 2))).Accepted);

        // Legal moves are compared as sets, so their order does not matter.
        Assert.Equal(Of('h', 8, 9, 10, 11, 12, 13, 14).Select(c => Move.Play(1, c)).ToHashSet(), game.LegalMoves(1).ToHashSet());
        // The refused card leaves seat 1 on turn, which is why its King is accepted next.
        Assert.Contains("must follow suit", run.Play(Move.Play(1, Card('d', 8))).Refusal);
        Assert.Null(run.Devices[3].Problem(Move.Play(1, Card('d', 8)))); // another device sees only a count
        Assert.True(run.Play(Move.Play(1, Card('h', 13))).Accepted);

        Assert.Equal(Of('s', 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13).Select(c => Move.Play(2, c)).ToHashSet(), game.LegalMoves(2).ToHashSet());
        Assert.Contains("must trump with a spade", run.Play(Move.Play(2, Card('d', 14))).Refusal);
        // The lowest spade is enough to beat the King of hearts.
        Assert.True(run.Play(Move.Play(2, Card('s', 2))).Accepted);

        Assert.Equal(13, game.LegalMoves(3).Count);
        // The highest club cannot win, as it is neither a spade nor of the suit led.
        var last = run.Play(Move.Play(3, Card('c', 14)));

        var taken = last.Events.OfType<TrickTaken>().Single();
        Assert.Equal(2, taken.Taker);
        Assert.False(taken.IntoHand);
        Assert.Equal([0, 0, 1, 0], game.Won);
        Assert.Equal(2, game.TurnSeat); // the taker leads
        Assert.Empty(game.Trick);
        // Gone keeps the cards in the order they were played, though the trick itself is already
        // cleared.
        Assert.Equal([Card('h', 2), Card('h', 13), Card('s', 2), Card('c', 14)], game.Gone);
    }

    /// <summary>
    /// The first card of each array is the lead and sets the suit to follow. The last rows move the
    /// winner between places, so a result that depended on position would show.
    /// </summary>
    public static TheoryData<string, int[], int> Tricks => new()
    {
        { "no spade: the highest of the lead suit, not a higher card of a third suit", [Card('h', 10), Card('h', 5), Card('c', 14), Card('h', 12)], Card('h', 12) },
        { "the two of spades trumps the lead suit", [Card('h', 13), Card('h', 14), Card('s', 2), Card('h', 3)], Card('s', 2) },
        { "of two trumps the higher", [Card('h', 13), Card('s', 5), Card('s', 9), Card('h', 14)], Card('s', 9) },
        { "spades led: the highest spade", [Card('s', 3), Card('s', 13), Card('s', 10), Card('s', 14)], Card('s', 14) },
        { "the Ace over the King", [Card('d', 13), Card('d', 14), Card('d', 2), Card('d', 3)], Card('d', 14) },
        { "ranks 10, 5, 12, 3: the third", [Card('c', 10), Card('c', 5), Card('c', 12), Card('c', 3)], Card('c', 12) },
        { "ranks 10, 5, 3, 12: the fourth", [Card('c', 10), Card('c', 5), Card('c', 3), Card('c', 12)], Card('c', 12) },
        { "ranks 10, 5, 3, 4: the first", [Card('c', 10), Card('c', 5), Card('c', 3), Card('c', 4)], Card('c', 10) },
    };

    [Theory]
    [MemberData(nameof(Tricks))]
    public void The_highest_spade_or_else_the_highest_card_of_the_lead_suit_takes_the_trick(string name, int[] trick, int winner) =>
        Assert.True(winner == CallBreakRules.WinningCard(trick), name);

    /// <summary>
    /// Scores are whole tenths: bid 4 and won 6 gives 40 + 2 = 42, bid 1 and won 13 gives 10 + 12 =
    /// 22, and a missed bid of 4 gives -40 however near it came. Format drops the decimal when it
    /// is zero.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 42, "4.2")]
    [InlineData(4, 4, 40, "4")]
    [InlineData(4, 3, -40, "-4")]
    [InlineData(3, 0, -30, "-3")]
    [InlineData(1, 13, 22, "2.2")]
    [InlineData(13, 13, 130, "13")]
    public void A_made_bid_scores_the_bid_and_a_tenth_per_extra_trick_and_a_missed_one_minus_the_bid(int bid, int won, int tenths, string shown)
    {
        Assert.Equal(tenths, CallBreakRules.ScoreInTenths(bid, won));
        Assert.Equal(shown, CallBreakRules.Format(tenths));
    }

    /// <summary>
    /// A game gives its spade holder 130 tenths and each other seat -10. In the first row seats 1
    /// and 3 hold the spades twice, 260 - 30 = 230, and share the win; seat 0 holds them once, 130
    /// - 40 = 90; seat 2 never, -50.
    /// </summary>
    public static TheoryData<int[], int[], int[]> Matches => new()
    {
        // the seat holding every spade in games 0..4 (it bids 13 and takes all; the others bid 1 and take none), the winners, the totals
        { [3, 1, 3, 1, 0], [1, 3], [90, 230, -50, 230] },
        { [3, 1, 3, 1, 3], [3], [-50, 230, -50, 370] },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_best_total_after_five_games_wins_and_a_shared_best_is_shared_while_a_late_device_learns_the_sheet(int[] spadeHolders, int[] winners, int[] totals)
    {
        var run = new TableRun("callbreak");
        var game = (CallBreakGame)run.Referee;
        CallBreakGame? late = null;
        MoveResult? last = null;
        for (int g = 0; g < CallBreakGame.MatchGames; g++)
        {
            var deal = SpadesTo(g, spadeHolders[g]);
            run.Begin(deal);
            if (g == 3)
            {
                // A device that arrives at game 3 begins from the referee's snapshot and its own hand alone.
                late = new CallBreakGame(1);
                // The snapshot is taken after run.Begin, so it already describes game 3; the
                // device never saw games 0 to 2 and can know their scores only from it.
                Assert.Null(late.Begin(game.Snapshot(), deal.Hands[1]));
                Assert.Equal(game.Rows, late.Rows);
                Assert.Equal(game.Totals(), late.Totals());
                Assert.Empty(late.Divergences);
            }
            else if (late is not null) Assert.Null(late.Begin(game.Snapshot(), deal.Hands[1]));

            int holder = spadeHolders[g];
            while (game.Phase == TablePhase.Playing)
            {
                int seat = game.TurnSeat;
                // A bid of 13 is made only by taking every trick, and a bid of 1 with no trick is
                // missed, so the scores follow from the deal alone.
                var move = game.IsBidding ? Move.Bid(seat, seat == holder ? 13 : 1) : game.LegalMoves(seat)[0];
                last = run.Play(move);
                Assert.True(last.Accepted);
                // The late device is not one of the run's viewers, so it is given each move here,
                // once the referee has accepted it.
                if (late is not null) Assert.True(late.Apply(move).Accepted);
            }
            Assert.Equal(13, game.Won[holder]);
        }

        Assert.True(game.IsOver);
        Assert.Equal(totals, game.Totals());
        Assert.Equal(winners, game.Winners);
        Assert.Equal(winners, last!.Events.OfType<MatchOver>().Single().Winners);
        // Games count from 0, so the fifth is number 4. The last card closes both the game and the
        // match, and its one result carries both events.
        Assert.Equal(5, last.Events.OfType<GameClosed>().Single().Game + 1);

        // The late device holds the same sheet, result and digest (the digest counts the moves of the game under way).
        Assert.Equal(game.Rows, late!.Rows);
        Assert.Equal(winners, late.Winners);
        Assert.Equal(game.Digest(), late.Digest());
    }
}
