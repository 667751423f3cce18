/*
 * Checks the colour-match rules: what goes on the open card, when a seat may draw or pass, what
 * action and wild cards do, and how a match ends. Opened starts a table from a chosen open card,
 * the cards that matter in each hand and the next cards of the pile; hands given short are filled
 * to seven. Moves go through run.Play, which also applies the pass the referee adds after a
 * useless draw. Checks then read the referee's game for the truth and the devices for what each
 * seat may know.
 */
using Bhabhi.Rules.ColourMatch;
using Bhabhi.Rules.Tests.Support;
using static Bhabhi.Rules.Tests.Support.ColourTables;
using static Bhabhi.Rules.Tests.Support.Deals;

namespace Bhabhi.Rules.Tests.ColourMatch;

public sealed class ColourMatchRulesTests
{
    // Colours are the suit blocks: red hearts, green clubs, blue diamonds, black spades. 10 reverses,
    // Jack skips, Queen draws two, King swaps.
    private static int R(int n) => Card('h', n);
    /// <summary>
    /// Helpers are named by colour, so K(5) is the black 5 and a King is rank 13, as in R(13).
    /// </summary>
    private static int G(int n) => Card('c', n);
    private static int B(int n) => Card('d', n);
    private static int K(int n) => Card('s', n);
    private const int Wild = CardFacts.WildColourChange, WildFour = CardFacts.WildDrawFour;
    /// <summary>
    /// These numbers follow the order of the suit blocks; black, the fourth colour, would be 3.
    /// </summary>
    private const int Red = 0, Green = 1, Blue = 2;

    /// <summary>Nothing here goes on a red 5.</summary>
    private static readonly int[] NothingFits = [G(2), G(3), G(4), B(2), B(3), B(4), K(3)];

    /// <summary>
    /// The referee's game holds the real cards, where a device has Hidden for hands it cannot see.
    /// </summary>
    private static ColourMatchGame Game(TableRun run) => (ColourMatchGame)run.Referee;

    [Fact]
    public void A_card_goes_on_by_colour_or_number_and_a_wild_card_on_anything()
    {
        var run = Opened(R(5), [[R(9), G(5), G(9), Wild, B(11), R(12), B(3)]]);
        // On the red 5 the red 9 and red Queen fit by colour and the green 5 by number. The wild
        // card counts as four moves, one for each colour it can name, so seven moves are legal in
        // all.
        var expected = new[] { Move.Play(0, R(9)), Move.Play(0, G(5)), Move.Play(0, R(12)) }
            .Concat(Enumerable.Range(0, 4).Select(c => Move.Play(0, Wild, c)));
        Assert.Equal(expected.ToHashSet(), Game(run).LegalMoves(0).ToHashSet());
    }

    [Fact]
    public void After_a_wild_card_only_its_colour_counts()
    {
        // Neither the number of the card it covered nor that of the colour's Ace (the game's colour button) fits.
        var run = Opened(R(5), [[Wild], [G(7), B(5), G(11), B(14), K(9), K(4), B(2)]]);
        // Naming green leaves two of seat 1's seven cards: the blue 5 matches only the covered
        // card, and the blue Ace only the rank of the colour button.
        Assert.True(run.Play(Move.Play(0, Wild, Green)).Accepted);
        Assert.All(run.Viewers, v => Assert.Equal(Green, ((ColourMatchGame)v).FollowColour));
        Assert.True(Game(run).WildOnTable);
        Assert.Equal(new[] { Move.Play(1, G(7)), Move.Play(1, G(11)) }.ToHashSet(), Game(run).LegalMoves(1).ToHashSet());
    }

    /// <summary>
    /// Six of the cards that do not fit leave room for one test card in a hand of seven. A wild
    /// card could be played but does not bar the draw; a plain or action card that fits does.
    /// </summary>
    public static TheoryData<string, int[], bool> DrawChecks => new()
    {
        { "a card of the colour fits", [R(9), .. NothingFits[..6]], false },
        { "a card of the number fits", [K(5), .. NothingFits[..6]], false },
        { "only an action card fits", [R(11), .. NothingFits[..6]], false },
        { "only a wild card fits", [Wild, .. NothingFits[..6]], true },
        { "nothing fits", NothingFits, true },
    };

    [Theory]
    [MemberData(nameof(DrawChecks))]
    public void A_seat_draws_only_when_no_plain_or_action_card_fits(string name, int[] hand, bool mayDraw)
    {
        var run = Opened(R(5), [hand]);
        var result = run.Play(Move.Draw(0));
        Assert.True(mayDraw == result.Accepted, $"{name}: {result}");
        if (mayDraw) return;
        Assert.Contains("has a card that fits", result.Refusal);
        // The seat's device knows its own hand, so it can refuse the draw without asking the
        // referee.
        Assert.NotNull(run.Devices[0].Problem(Move.Draw(0)));
    }

    /// <summary>
    /// Each row breaks one rule: the red 8 would fit by colour but is not in the hand, while the
    /// green 9 is in the hand but matches neither the colour nor the number.
    /// </summary>
    public static TheoryData<string, Move, string> Refusals => new()
    {
        { "a pass before drawing", Move.Pass(0), "passes only after drawing" },
        { "a card that does not fit", Move.Play(0, G(9)), "does not go on" },
        { "a wild card naming no colour", Move.Play(0, Wild), "names one of the four colours" },
        { "a plain card naming a colour", Move.Play(0, R(9), Blue), "only a wild card names a colour" },
        { "a card the seat does not hold", Move.Play(0, R(8)), "does not hold" },
        { "a move out of turn", Move.Play(1, K(13)), "seat 0's turn" },
        { "a bid", Move.Bid(0, 3), "plays, draws or passes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_move_the_rules_do_not_allow_is_refused_and_changes_nothing(string name, Move move, string reason)
    {
        var run = Opened(R(5), [[R(9), G(5), G(9), Wild, B(11), R(12), B(3)]]);
        run.AssertRefused(move, reason, name);
    }

    [Fact]
    public void After_a_draw_only_the_drawn_card_may_be_played_or_the_seat_passes()
    {
        // The wild card lets the seat draw and stays in its hand, so the later refusal shows that
        // the draw, not the fit, now limits the choice.
        var run = Opened(R(5), [[Wild, .. NothingFits[..6]]], R(8));
        var draw = run.Play(Move.Draw(0));
        Assert.Null(draw.FollowUp); // the red 8 fits: the seat decides
        var shown = draw.Private.Single();
        Assert.Equal((0, false), (shown.Seat, shown.WholeHand));
        Assert.Equal([R(8)], shown.Cards);
        // A drawn card joins the end of the hand, which is where each device is checked: its owner
        // sees the red 8, another seat only a hidden card.
        Assert.Equal(R(8), run.Devices[0].Hands[0].Cards[^1]);
        Assert.Equal(Hand.Hidden, run.Devices[1].Hands[0].Cards[^1]);

        Assert.Equal(new[] { Move.Play(0, R(8)), Move.Pass(0) }.ToHashSet(), Game(run).LegalMoves(0).ToHashSet());
        Assert.Contains("only the drawn card", run.Play(Move.Play(0, Wild, Red)).Refusal);
        Assert.Contains("one draw a turn", run.Play(Move.Draw(0)).Refusal);
        Assert.True(run.Play(Move.Pass(0)).Accepted);
        Assert.Equal(1, Game(run).TurnSeat);
        // Seven cards and the one drawn; passing gives nothing back.
        Assert.Equal(8, Game(run).Hands[0].Count);
    }

    [Fact]
    public void The_referee_passes_for_a_seat_whose_drawn_card_does_not_fit()
    {
        var run = Opened(R(5), [NothingFits], G(9));
        // One Play call leaves two moves in run.Moves, since the green 9 fits neither the red nor
        // the 5 and the seat has nothing to decide.
        var draw = run.Play(Move.Draw(0));
        Assert.Equal(Move.Pass(0), draw.FollowUp);
        Assert.Equal([Move.Draw(0), Move.Pass(0)], run.Moves);
        Assert.Equal(1, Game(run).TurnSeat);
        Assert.Equal(G(9), run.Devices[0].Hands[0].Cards[^1]);
        Assert.Equal(8, run.Watcher.Hands[0].Count);
    }

    [Fact]
    public void The_referee_passes_for_a_seat_that_draws_from_an_empty_pile()
    {
        var run = Opened(R(5), [NothingFits]);
        DrawPileDownTo(run, 0);
        var draw = run.Play(Move.Draw(0));
        // An empty pile does not refuse the draw: it is accepted with a count of 0 and nothing to
        // show, and the added pass keeps the match from stopping at this seat.
        Assert.Equal(new CardsDrawn(0, 0, Penalty: false), draw.Events.OfType<CardsDrawn>().Single());
        Assert.Empty(draw.Private);
        Assert.Equal(Move.Pass(0), draw.FollowUp);
        Assert.Equal(1, Game(run).TurnSeat);
        Assert.Equal(7, Game(run).Hands[0].Count);
    }

    /// <summary>
    /// With the play turned round by a 10, the seat after 0 is 3 and the one after 3 is 2. A Queen
    /// from seat 3 therefore gives seat 2 its two cards, 7 + 2 = 9, and the turn goes to seat 1.
    /// </summary>
    public static TheoryData<string, (int Seat, int Card, int Colour)[], int, bool, int[]> Effects => new()
    {
        // name, cards put down in turn on a red 5, then: the seat to play, ascending, the hand sizes
        { "a plain card: the next seat", [(0, R(9), -1)], 1, true, [6, 7, 7, 7] },
        { "a 10 turns the play round", [(0, R(10), -1)], 3, false, [6, 7, 7, 7] },
        { "a Jack skips the next seat", [(0, R(11), -1)], 2, true, [6, 7, 7, 7] },
        { "a Queen: the next seat draws two and is skipped", [(0, R(12), -1)], 2, true, [6, 9, 7, 7] },
        { "a wild draw four: the next seat draws four and is skipped", [(0, WildFour, Blue)], 2, true, [6, 11, 7, 7] },
        { "after a reverse a Queen hits the seat before", [(0, R(10), -1), (3, R(12), -1)], 1, false, [6, 7, 9, 6] },
        { "after a reverse a Jack skips the seat before", [(0, R(10), -1), (3, R(11), -1)], 1, false, [6, 7, 7, 6] },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Action_cards_reverse_skip_and_make_the_next_seat_draw(string name, (int Seat, int Card, int Colour)[] plays, int turn, bool ascending, int[] counts)
    {
        // Each seat is dealt the cards it will put down, in order; a seat that plays nothing gets
        // an empty list and is filled up by Opened.
        var hands = Enumerable.Range(0, 4).Select(s => plays.Where(p => p.Seat == s).Select(p => p.Card).ToArray()).ToArray();
        var run = Opened(R(5), hands);
        MoveResult? last = null;
        foreach (var (seat, card, colour) in plays)
        {
            last = run.Play(Move.Play(seat, card, colour));
            Assert.True(last.Accepted, $"{name}: {last}");
        }
        var game = Game(run);
        Assert.True(turn == game.TurnSeat, name);
        Assert.Equal(ascending, game.Ascending);
        Assert.Equal(counts, game.Hands.Select(h => h.Count));
        // What a penalty brings reaches its seat's device alone (the run checks the device holds it).
        foreach (var drawn in last!.Events.OfType<CardsDrawn>())
            Assert.Equal(drawn.Count, last.Private.Single(p => p.Seat == drawn.Seat).Cards.Count);
    }

    /// <param name="left">cards to draw before the card goes down (the card it covers can then be drawn too)</param>
    [Theory]
    [InlineData(12, -1, 0, 1)]
    [InlineData(53, Blue, 1, 2)]
    [InlineData(53, Blue, 2, 3)]
    public void A_penalty_on_a_short_pile_draws_what_there_is(int rankOrWild, int colour, int left, int drawn)
    {
        // 53 is already a card number and must not go through R, which takes a rank.
        int card = rankOrWild == WildFour ? WildFour : R(rankOrWild);
        var run = Opened(R(5), [[card]]);
        // The pile must be run down before the card is played, because the penalty is drawn within
        // that same move. The covered red 5 then adds one card: 0 + 1 gives a Queen's victim one
        // of two, and 2 + 1 gives three of four.
        DrawPileDownTo(run, left);
        var result = run.Play(Move.Play(0, card, colour));
        Assert.Equal(new CardsDrawn(1, drawn, Penalty: true), result.Events.OfType<CardsDrawn>().Single());
        // The seat loses its turn even when it gets fewer cards than the penalty asks for.
        Assert.Contains(new SeatSkipped(1), result.Events);
        Assert.Equal(7 + drawn, Game(run).Hands[1].Count);
        Assert.Equal(2, Game(run).TurnSeat);
        Assert.Equal(0, Game(run).Drawable);
    }

    [Fact]
    public void A_king_swaps_hands_with_the_next_seat_whose_device_learns_its_new_hand_while_others_only_count()
    {
        // The King leaves the hand before the swap, so seat 1 receives the other six cards and
        // seat 0 gets all seven of seat 1's.
        int[] mine = [R(13), G(2), G(3), G(4), B(2), B(3), B(4)];
        int[] theirs = [K(2), K(3), K(4), K(6), K(7), K(8), K(9)];
        var run = Opened(R(5), [mine, theirs]);
        var result = run.Play(Move.Play(0, R(13)));

        Assert.Contains(new HandsSwapped(0, 1), result.Events);
        // Both swapped hands are shown whole, each to its new owner.
        Assert.Equal(2, result.Private.Count(p => p.WholeHand));
        Assert.Equal(theirs, run.Devices[0].Hands[0].Cards);
        Assert.Equal(mine[1..], run.Devices[1].Hands[1].Cards);
        foreach (var other in new[] { run.Devices[2], run.Devices[3], run.Watcher })
        {
            Assert.Equal(Enumerable.Repeat(Hand.Hidden, 7), other.Hands[0].Cards);
            Assert.Equal(Enumerable.Repeat(Hand.Hidden, 6), other.Hands[1].Cards);
        }
        Assert.Equal(1, Game(run).TurnSeat); // the next seat plays on with the hand it was given
    }

    /// <summary>
    /// -1 means that no colour is named, which only the wild card needs.
    /// </summary>
    public static TheoryData<string, int, int> LastCards => new()
    {
        { "a King", R(13), -1 },
        { "a Queen", R(12), -1 },
        { "a Jack", R(11), -1 },
        { "a 10", R(10), -1 },
        { "a wild draw four", WildFour, Blue },
    };

    [Theory]
    [MemberData(nameof(LastCards))]
    public void A_card_that_empties_the_hand_wins_at_once_and_does_nothing_else(string name, int lastCard, int colour)
    {
        // Six rounds: seat 0 plays by colour, the others follow by number (blue, black, then the colour seat 0 plays next).
        int[][] hands =
        [
            [R(2), G(3), R(4), G(5), R(6), G(7), lastCard],
            [B(2), B(3), B(4), B(5), B(6), B(7), B(9)],
            [K(2), K(3), K(4), K(5), K(6), K(7), K(9)],
            [G(2), R(3), G(4), R(5), G(6), R(7), G(9)],
        ];
        // Ranks 2 to 7 have no effect, so the turn goes plainly round: red 2 on the red 8, then
        // blue, black and green 2, then green 3 by colour. The sixth round ends on the red 7, on
        // which each red last card fits, and every hand is down to one card.
        var run = Opened(R(8), hands);
        for (int round = 0; round < 6; round++)
            for (int seat = 0; seat < 4; seat++)
                Assert.True(run.Play(Move.Play(seat, hands[seat][round])).Accepted, $"round {round}, seat {seat}");

        var result = run.Play(Move.Play(0, lastCard, colour));
        Assert.True(result.Accepted, name);
        // The whole event list is compared, so a turn, skip, penalty or swap beside the win would
        // fail the test.
        Assert.Equal([new CardPut(0, lastCard, colour), new MatchOver([0], -1)], result.Events, new EventComparer());
        Assert.Empty(result.Private);
        Assert.True(Game(run).Ascending);
        // Seat 1 still has its one card: no penalty reached it, and the King swapped nothing.
        Assert.Equal([0, 1, 1, 1], Game(run).Hands.Select(h => h.Count));
        Assert.All(run.Viewers, v => Assert.Equal([0], v.Winners));
    }

    /// <summary>Records holding lists compare by reference; these compare the lists' items.</summary>
    private sealed class EventComparer : IEqualityComparer<TableEvent>
    {
        /// <summary>
        /// Two MatchOver events are compared by their winners and loser; other pairs, mixed types
        /// included, use the records' own equality.
        /// </summary>
        public bool Equals(TableEvent? x, TableEvent? y) => (x, y) switch
        {
            (MatchOver a, MatchOver b) => a.Winners.SequenceEqual(b.Winners) && a.Loser == b.Loser,
            _ => EqualityComparer<TableEvent>.Default.Equals(x, y),
        };

        /// <summary>
        /// Hashing the type alone keeps equal events on equal hashes; a record's own hash would
        /// take in the list's reference and tell equal MatchOver events apart.
        /// </summary>
        public int GetHashCode(TableEvent e) => e.GetType().GetHashCode();
    }
}
