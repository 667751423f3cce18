/*
 * Checks which card the colour-match chooser picks, which colour it names for a wild card, and how
 * it acts across a draw at the table. The first two call static methods with plain card numbers,
 * thirteen to a colour (0 to 12 red, 13 to 25 green), with 52 and 53 wild. The last steps a
 * referee and a device separately to reach the moment between a draw and its card being shown.
 */
using Bhabhi.Rules.Bots;
using Bhabhi.Rules.Tests.Support;

namespace Bhabhi.Rules.Tests.Bots;

public sealed class ColourMatchChooserTests
{
    /// <summary>
    /// In "the colour held most" 4 is red and 17 green; the whole hand has two reds (4, 1) and
    /// three greens (17, 20, 21), so 17 goes. The rest of the hand also counts for a swap: six
    /// cards less the one played leave five, worth trading for two.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int> Cases => new()
    {
        // name, playable, rest of the hand, next seat's cards, expected card (-1: draw)
        { "nothing fits: draw", [], [20, 30], 7, -1 },
        { "keeps the wild while a plain card fits", [52, 4], [20], 7, 4 },
        { "the colour held most", [4, 17], [20, 21, 1], 7, 17 },
        { "plain before action without a threat", [10, 4], [], 7, 4 },
        { "draw two against a seat close to winning", [4, 11, 10], [], 2, 11 },
        { "skip when no draw two", [4, 10, 9], [], 1, 10 },
        { "reverse when nothing stronger", [4, 9], [], 1, 9 },
        { "wild draw four against a seat about to win", [4, 53], [], 1, 53 },
        { "only wilds: the plain wild", [52, 53], [20], 6, 52 },
        { "swap for a smaller hand", [4, 12], [20, 21, 22, 23], 2, 12 },
        { "no swap into a bigger hand", [4, 12], [20], 9, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_as_a_careful_player_would(string name, int[] playable, int[] rest, int nextSeatCards, int expected)
    {
        // The chooser returns null for a draw; -1 stands for it because no card has that number.
        int chosen = ColourMatchChooser.ChooseCard(playable, [.. playable, .. rest], nextSeatCards, new Random(1)) ?? -1;
        Assert.True(expected == chosen, $"{name}: expected {expected}, chose {chosen}");
    }

    /// <summary>
    /// 14, 15 and 16 are green, 30 is blue, and the wild 53 adds to no colour.
    /// </summary>
    [Fact]
    public void A_wild_names_the_colour_held_most() =>
        Assert.Equal(1, ColourMatchChooser.ColourHeldMost([14, 15, 16, 30, 53], new Random(3)));

    [Fact]
    public void At_the_table_it_draws_when_nothing_fits_and_plays_the_drawn_card_that_fits()
    {
        // Nothing of seat 0's goes on the red 5; the pile gives the red 8.
        var run = ColourTables.Opened(Deals.Card('h', 5),
            [[Deals.Card('c', 2), Deals.Card('c', 3), Deals.Card('c', 4), Deals.Card('d', 2), Deals.Card('d', 3), Deals.Card('d', 4), Deals.Card('s', 3)]],
            Deals.Card('h', 8));

        var chooser = MoveChoosers.For("uno")!;
        Assert.Equal(Move.Draw(0), chooser.Choose(run.Devices[0], 0, new Random(1)));
        // The move goes to the referee and the device by hand, not through run.Play, so that the
        // drawn card is still unknown to the device at the next check.
        var draw = run.Referee.Apply(Move.Draw(0));
        var device = run.Devices[0];
        Assert.True(device.Apply(Move.Draw(0)).Accepted);
        // Until the referee has shown the device its card, the chooser waits rather than passing.
        Assert.Null(chooser.Choose(device, 0, new Random(1)));
        Assert.Null(device.RevealLast(0, draw.Private.Single().Cards));
        Assert.Equal(Move.Play(0, Deals.Card('h', 8)), chooser.Choose(device, 0, new Random(1)));
    }
}
