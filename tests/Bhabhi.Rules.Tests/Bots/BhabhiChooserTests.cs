/*
 * Tests the card choice of the Bhabhi bot at two levels. The table of cases calls
 * BhabhiChooser.ChooseCard directly with card numbers, while the last test gets the chooser by
 * game name and lets it decide from one device's view of a running game.
 */
using Bhabhi.Rules.Bots;
using Bhabhi.Rules.Tests.Support;
using static Bhabhi.Rules.Tests.Support.Deals;

namespace Bhabhi.Rules.Tests.Bots;

public sealed class BhabhiChooserTests
{
    /// <summary>
    /// The expected values fit thirteen numbers to a suit with the Ace first yet highest: 13
    /// outranks 20, so 20 is the lower way over 16.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], int> Cases => new()
    {
        // name, playable, hand (besides playable), trick, expected
        { "only card", [39], [1, 2], [], 39 },
        { "opening trick: shed the highest", [2, 12, 20], [], [39], 12 },
        { "follow under the trick's top", [3, 5, 9], [], [7], 5 },
        { "cannot stay under, not last: lowest", [9, 11], [], [3], 9 },
        { "cannot stay under, last: highest", [9, 11], [], [3, 4, 5], 11 },
        { "the Ace is the highest of its suit", [13, 20], [], [15, 16], 20 },
        { "no lead suit: Toochu with the highest card", [14, 27, 50], [], [5], 50 },
        { "lead low from the longest suit", [2, 5, 30], [8, 9], [], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_as_a_careful_player_would(string name, int[] playable, int[] rest, int[] trick, int expected)
    {
        // The hand must include the playable cards too, so both lists are joined.
        int chosen = BhabhiChooser.ChooseCard(playable, [.. playable, .. rest], trick, new Random(1));
        Assert.True(expected == chosen, $"{name}: expected {expected}, chose {chosen}");
    }

    [Fact]
    public void At_the_table_it_follows_under_the_tricks_top_card()
    {
        // After the opening trick seat 0 leads the 9 of hearts; seat 1 holds the 5, the 10 and the King.
        var run = new TableRun("bhabhi");
        run.Begin(Trick(0,
            [Card('s', 14), Card('h', 9)], [Card('s', 2), Card('h', 5), Card('h', 10), Card('h', 13)],
            [Card('s', 3)], [Card('s', 4)]));
        foreach (var card in new[] { Card('s', 14), Card('s', 2), Card('s', 3), Card('s', 4), Card('h', 9) })
            Assert.True(run.Play(Move.Play(run.Referee.TurnSeat, card)).Accepted);
        var chooser = MoveChoosers.For("bhabhi")!;
        // Of the 5, 10 and King, only the 5 stays under the 9 that was led.
        Assert.Equal(Move.Play(1, Card('h', 5)), chooser.Choose(run.Devices[1], 1, new Random(1)));
        Assert.Null(chooser.Choose(run.Devices[2], 2, new Random(1))); // not its turn
    }
}
