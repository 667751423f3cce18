using Bhabhi.Rules;

namespace Bhabhi.Testing.Table;

public sealed partial class FourSeatTable
{
    /// <summary>
    /// Fixes the deal of game <paramref name="container"/> (seat i gets <paramref name="handsBySeat"/>[i];
    /// a family with a draw pile gets the rest of its cards in id order) at the room's referee.
    /// Call it before the fourth seat is taken: the referee deals then.
    /// </summary>
    public Task RigHandsAsync(int[][] handsBySeat, int container = 0)
    {
        var earlier = _rigged;
        _rigged = game => game == container ? DealOf(game, handsBySeat) : earlier?.Invoke(game);
        Server.Server.RigDeals(RoomName, _rigged);
        return Task.CompletedTask;
    }

    private Func<int, GameDeal?>? _rigged;

    private GameDeal DealOf(int game, int[][] hands)
    {
        int deck = Game == "uno" ? CardFacts.AllCards : CardFacts.DeckSize;
        var held = hands.SelectMany(h => h).ToHashSet();
        var pile = Game == "uno" ? Enumerable.Range(0, deck).Where(c => !held.Contains(c)).ToList() : new List<int>();
        return new GameDeal(game, hands, pile);
    }

    /// <summary>
    /// Four hands of 13 in which seat s holds every card of <paramref name="required"/>[s]; the rest
    /// of the deck fills the hands in id order.
    /// </summary>
    public static int[][] HandsHolding(params int[][] required)
    {
        var used = required.SelectMany(r => r).ToHashSet();
        if (used.Count != required.Sum(r => r.Length)) throw new ArgumentException("A card is required in two hands.");
        var rest = new Queue<int>(Enumerable.Range(0, CardFacts.DeckSize).Where(id => !used.Contains(id)));
        return required.Select(r =>
        {
            var hand = r.ToList();
            while (hand.Count < 13) hand.Add(rest.Dequeue());
            return hand.ToArray();
        }).ToArray();
    }

    /// <summary>Four hands of one seeded shuffle (a repeatable deal).</summary>
    public static int[][] SeededHands(int seed)
    {
        var deck = Shuffle.Of(Enumerable.Range(0, CardFacts.DeckSize), new SeededDealRandom(seed));
        return Enumerable.Range(0, Seats.Count).Select(s => deck.GetRange(s * 13, 13).ToArray()).ToArray();
    }

    /// <summary>The hands of game <paramref name="container"/> as the referee dealt them, by seat (empty before the deal).</summary>
    public int[][] DealtHands(int container = 0) =>
        Server.Server.RefereeDeals(RoomName)?.FirstOrDefault(d => d.Game == container) is { } deal
            ? deal.Hands.Select(h => h.ToArray()).ToArray()
            : [];
}
