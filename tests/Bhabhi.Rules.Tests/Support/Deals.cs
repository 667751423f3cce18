using Bhabhi.Rules;

namespace Bhabhi.Rules.Tests.Support;

/// <summary>Deals built by hand: each seat gets the cards named for it, the rest of the deck fills the hands in order.</summary>
public static class Deals
{
    /// <summary>Ids by suit and rank: hearts 0.., clubs 13.., diamonds 26.., spades 39..; rank 1 is the Ace, 2..13 the rest.</summary>
    public static int Card(char suit, int rank) => "hcds".IndexOf(suit) * 13 + (rank == 14 ? 0 : rank - 1);

    public static GameDeal Of(int game, int handSize, IReadOnlyList<int> deck, params int[][] named)
    {
        var rest = deck.Where(c => !named.SelectMany(n => n).Contains(c)).ToList();
        var hands = new List<IReadOnlyList<int>>();
        for (int s = 0; s < Seats.Count; s++)
        {
            var hand = (s < named.Length ? named[s] : []).ToList();
            while (hand.Count < handSize) { hand.Add(rest[0]); rest.RemoveAt(0); }
            hands.Add(hand);
        }
        return new GameDeal(game, hands, rest);
    }

    /// <summary>The cards of one suit ('h', 'c', 'd', 's') at the given ranks (Ace 14).</summary>
    public static int[] Of(char suit, params int[] ranks) => ranks.Select(r => Card(suit, r)).ToArray();

    /// <summary>A deal of exactly these four hands and no pile.</summary>
    public static GameDeal Exactly(int game, params int[][] hands) => new(game, hands.Select(h => (IReadOnlyList<int>)h).ToList(), []);

    public static GameDeal Trick(int game = 0, params int[][] named) => Of(game, 13, Enumerable.Range(0, 52).ToList(), named);

    /// <summary>A colour-matching deal: seven each, the pile in the order given after the named cards are taken out.</summary>
    public static GameDeal Colour(int[][] hands, params int[] pileFront)
    {
        var deck = pileFront.Concat(Enumerable.Range(0, 54).Where(c => !pileFront.Contains(c))).ToList();
        var named = hands.SelectMany(h => h).ToHashSet();
        var rest = deck.Where(c => !named.Contains(c)).ToList();
        var full = new List<IReadOnlyList<int>>();
        foreach (var h in hands)
        {
            var hand = h.ToList();
            while (hand.Count < 7) { var c = rest.Last(x => !pileFront.Contains(x)); rest.Remove(c); hand.Add(c); }
            full.Add(hand);
        }
        return new GameDeal(0, full, rest);
    }
}
