/*
 * Checks which card the bot strategy picks, first against a table of hand-made situations and then
 * against random hands. Cards are written as deck ids and turned into BotCard values by the two
 * small helpers, so suit and rank follow from the id alone.
 */
using Bhabhi.Game.Bots;

namespace Bhabhi.Game.Tests.Bots;

public class BhabhiBotStrategyTests
{
    // Deck layout: suit blocks of 13, Ace first (rank 14), then 2..King; spades (suit 3) are 39..51.
    private static BotCard C(int id) => new(id, id / 13, id % 13 == 0 ? 14 : id % 13 + 1);

    private static List<BotCard> Cs(params int[] ids) => ids.Select(C).ToList();

    /// <summary>
    /// Ids read as suit id / 13 and rank id % 13 + 1, with 14 for the Ace. In the Ace case 13 is
    /// rank 14 and 20 is rank 8 of the same suit; the trick's 3 and 4 cannot be ducked and a fourth
    /// player is still to come, so the lowest, 20, is expected. An Ace counted as 1 would give 13
    /// instead.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], int> Cases => new()
    {
        // name, playable, hand (besides playable), trick, expected
        { "only card", new[] { 39 }, new[] { 1, 2 }, new int[0], 39 },
        { "opening trick: shed the highest", new[] { 2, 12, 20 }, new int[0], new[] { 39 }, 12 },
        { "follow under the trick's top", new[] { 3, 5, 9 }, new int[0], new[] { 7 }, 5 },
        { "cannot stay under, not last: lowest", new[] { 9, 11 }, new int[0], new[] { 3 }, 9 },
        { "cannot stay under, last: highest", new[] { 9, 11 }, new int[0], new[] { 3, 4, 5 }, 11 },
        { "the Ace is the highest of its suit", new[] { 13, 20 }, new int[0], new[] { 15, 16 }, 20 },
        { "no lead suit: Toochu with the highest card", new[] { 14, 27, 50 }, new int[0], new[] { 5 }, 50 },
        { "lead low from the longest suit", new[] { 2, 5, 30 }, new[] { 8, 9 }, new int[0], 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_as_a_careful_player_would(string name, int[] playable, int[] rest, int[] trick, int expected)
    {
        // The strategy takes the whole hand, playable cards included, so the two lists are joined;
        // the fixed seed keeps the result repeatable.
        var p = Cs(playable);
        int chosen = BhabhiBotStrategy.Choose(p, p.Concat(Cs(rest)).ToList(), Cs(trick), new Random(1));
        Assert.True(expected == chosen, $"{name}: expected {expected}, chose {chosen}");
    }

    [Fact]
    public void Always_chooses_a_playable_card()
    {
        var random = new Random(7);
        for (int round = 0; round < 500; round++)
        {
            var deck = Enumerable.Range(0, 52).OrderBy(_ => random.Next()).ToList();
            // One to thirteen cards are playable. The trick of zero to three cards starts at
            // position 20 of the shuffled deck, so no card can be in both. Playable cards need not
            // follow suit here: only membership is checked.
            var playable = Cs(deck.Take(random.Next(1, 14)).ToArray());
            var trick = Cs(deck.Skip(20).Take(random.Next(0, 4)).ToArray());
            int chosen = BhabhiBotStrategy.Choose(playable, playable, trick, random);
            Assert.Contains(chosen, playable.Select(c => c.Id));
        }
    }

    [Fact]
    public void Refuses_an_empty_choice()
    {
        // Throws accepts exactly ArgumentException, so a derived exception type would fail too.
        Assert.Throws<ArgumentException>(() => BhabhiBotStrategy.Choose(new List<BotCard>(), new List<BotCard>(), new List<BotCard>(), new Random(1)));
    }
}
