/*
 * Tests ColourMatchBotStrategy.Choose on its own, with no table or server. The named cases each
 * pin one preference, the second test pins the colour named with a wild, and the last tries random
 * hands for what must hold whatever the preference.
 */
using Bhabhi.Game.Bots;
using Bhabhi.Game.Rules.ColourMatch;
using static Bhabhi.Game.Tests.ColourMatch.ColourMatchCards;

namespace Bhabhi.Game.Tests.ColourMatch;

public class ColourMatchBotStrategyTests
{
    /// <summary>
    /// An id divided by 13 gives the colour. In "the colour held most", 17, 20 and 21 are colour 1
    /// against 4 and 1 of colour 0, so 17 wins. The swap is taken with six cards against two, and
    /// refused with three against nine.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int> Cases => new()
    {
        // name, playable, rest of the hand, next seat's cards, expected card (-1: draw)
        { "nothing fits: draw", new int[0], new[] { 20, 30 }, 7, -1 },
        { "keeps the wild while a plain card fits", new[] { 52, 4 }, new[] { 20 }, 7, 4 },
        { "the colour held most", new[] { 4, 17 }, new[] { 20, 21, 1 }, 7, 17 },
        { "plain before action without a threat", new[] { 10, 4 }, new int[0], 7, 4 },
        { "draw two against a seat close to winning", new[] { 4, 11, 10 }, new int[0], 2, 11 },
        { "skip when no draw two", new[] { 4, 10, 9 }, new int[0], 1, 10 },
        { "reverse when nothing stronger", new[] { 4, 9 }, new int[0], 1, 9 },
        { "wild draw four against a seat about to win", new[] { 4, 53 }, new int[0], 1, 53 },
        { "only wilds: the plain wild", new[] { 52, 53 }, new[] { 20 }, 6, 52 },
        { "swap for a smaller hand", new[] { 4, 12 }, new[] { 20, 21, 22, 23 }, 2, 12 },
        { "no swap into a bigger hand", new[] { 4, 12 }, new[] { 20 }, 9, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_as_a_careful_player_would(string name, int[] playable, int[] rest, int nextSeatCards, int expected)
    {
        var p = Cs(playable);
        // The hand passed in includes the playable cards, so they count towards its size and
        // colours.
        var move = ColourMatchBotStrategy.Choose(p, p.Concat(Cs(rest)).ToList(), nextSeatCards, new Random(1));
        Assert.True(expected == move.CardId, $"{name}: expected {expected}, chose {move.CardId}");
    }

    [Fact]
    public void A_wild_names_the_colour_held_most()
    {
        var hand = Cs(52, 14, 15, 16, 30);   // three of colour 1, one of colour 2
        var move = ColourMatchBotStrategy.Choose(Cs(52), hand, 7, new Random(3));
        Assert.Equal(52, move.CardId);
        Assert.Equal(1, move.Colour);
    }

    [Fact]
    public void Always_plays_one_of_the_cards_it_may_play_or_draws_when_there_is_none()
    {
        var random = new Random(11);
        for (int round = 0; round < 500; round++)
        {
            var hand = Cs(Enumerable.Range(0, 54).OrderBy(_ => random.Next()).Take(random.Next(1, 15)).ToArray());
            // Playable cards are drawn at random, about one in three, not by the rules of the
            // game; the list can come out empty, which exercises the draw.
            var playable = hand.Where(_ => random.Next(3) == 0).ToList();
            var move = ColourMatchBotStrategy.Choose(playable, hand, random.Next(1, 10), random);
            if (playable.Count == 0) Assert.True(move.IsDraw);
            else Assert.Contains(playable, c => c.Id == move.CardId);
            if (!move.IsDraw && C(move.CardId).IsWild) Assert.InRange(move.Colour, 0, 3);
        }
    }
}
