/*
 * Checks that shuffling sorts ids by random keys, using Random subclasses with predictable keys.
 */
using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Tests.Cards;

public class CardShuffleTests
{
    private sealed class SameKey : Random
    {
        /// <summary>
        /// Identical keys leave the order to tie-breaking alone.
        /// </summary>
        public override int Next() => 7;
    }

    private sealed class Descending(int start) : Random
    {
        private int _next = start;
        public override int Next() => _next--;
    }

    [Fact]
    public void Equal_keys_keep_ascending_id_order()
    {
        Assert.Equal(Enumerable.Range(0, 52), CardShuffle.ByRandomKeys(Enumerable.Range(0, 52), new SameKey()));
    }

    [Fact]
    public void Ids_are_ordered_by_their_keys()
    {
        // Ids 0 to 4 draw keys 100 down to 96, so ascending keys reverse them.
        Assert.Equal([4, 3, 2, 1, 0], CardShuffle.ByRandomKeys(Enumerable.Range(0, 5), new Descending(100)));
    }

    [Fact]
    public void A_full_deck_shuffle_is_a_permutation()
    {
        var deck = CardShuffle.Range(0, 52);
        // Sorting exposes any lost or repeated id.
        Assert.Equal(Enumerable.Range(0, 52), deck.Order());
    }
}
