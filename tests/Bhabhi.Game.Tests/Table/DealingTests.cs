/*
 * Checks the dealing rules without a table: shuffling and splitting the deck, the property key for
 * each game, and the ranking by cards left.
 */
using Bhabhi.Game.Table;

namespace Bhabhi.Game.Tests.Table;

public class DealingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void Four_hands_of_thirteen_are_disjoint_and_make_the_whole_deck(int seed)
    {
        var hands = Dealing.Hands(Dealing.Shuffle(new Random(seed)));
        Assert.Equal(4, hands.Length);
        Assert.All(hands, h => Assert.Equal(13, h.Length));
        // Sorted, the 52 ids must equal 0 to 51, which rules out both a repeated and a missing
        // card.
        Assert.Equal(Enumerable.Range(0, 52), hands.SelectMany(h => h).Order());
    }

    [Fact]
    public void Each_shuffle_is_its_own()
    {
        // One generator serves both shuffles; two generators with the same seed would give equal
        // decks.
        var random = new Random(5);
        Assert.NotEqual(Dealing.Shuffle(random), Dealing.Shuffle(random));
    }

    /// <summary>
    /// Outside 0 to 4 there is no key to write, while reading falls back to the first game's key.
    /// </summary>
    [Theory]
    [InlineData(0, "Cards", "Cards")]
    [InlineData(1, "Cards1", "Cards1")]
    [InlineData(4, "Cards4", "Cards4")]
    [InlineData(5, null, "Cards")]
    [InlineData(-1, null, "Cards")]
    public void Each_game_has_its_own_key(int container, string? written, string read)
    {
        Assert.Equal(written, Dealing.KeyToWrite(container));
        Assert.Equal(read, Dealing.KeyToRead(container));
    }

    [Fact]
    public void The_ranking_runs_from_fewest_cards_and_keeps_room_order_for_ties()
    {
        var ranking = CardCountRanking.Rank(new[] { (10, 7), (11, 3), (12, 0), (13, 3) });
        Assert.Equal(new[] { 12, 11, 13, 10 }, ranking.Keys);
        Assert.Equal(new[] { 0, 3, 3, 7 }, ranking.Values);
    }
}
