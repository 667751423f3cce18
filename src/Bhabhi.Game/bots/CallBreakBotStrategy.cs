using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Bots;

/// <summary>
/// How a bot bids and plays at a CallBreak table. It bids the tricks it can count on (high spades,
/// aces, guarded kings, long suits, short suits it can trump), and plays legally: short of its bid
/// it wins as cheaply as it can, and once the bid is made it ducks under the trick's winner.
/// </summary>
public static class CallBreakBotStrategy
{
    private const int Spade = global::Bhabhi.Rules.CardFacts.SpadeSuit;
    private const int Ace = 14, King = 13, Queen = 12;

    /// <summary>The bid for a hand: the sure tricks counted, within the bid range.</summary>
    public static int Bid(IReadOnlyList<BotCard> hand, int minBid = 1, int maxBid = 13) =>
        Math.Clamp((int)MathF.Floor(SureTricks(hand)), minBid, maxBid);

    /// <summary>Tricks a hand should take: a whole trick for each card that is hard to beat, parts for likely ones.</summary>
    public static float SureTricks(IReadOnlyList<BotCard> hand)
    {
        float tricks = 0;
        var bySuit = hand.GroupBy(c => c.Suit).ToDictionary(g => g.Key, g => g.Select(c => c.Rank).OrderByDescending(r => r).ToList());
        var spades = bySuit.GetValueOrDefault(Spade) ?? new List<int>();

        // Trumps: the top three win when guarded by enough small ones; every spade past four wins late.
        if (spades.Contains(Ace)) tricks += 1;
        if (spades.Contains(King)) tricks += spades.Count >= 2 ? 1 : 0.5f;
        if (spades.Contains(Queen)) tricks += spades.Count >= 3 ? 1 : 0.25f;
        tricks += Math.Max(0, spades.Count - 4);

        int spareTrumps = Math.Max(0, spades.Count - 3);
        foreach (var (suit, ranks) in bySuit)
        {
            if (suit == Spade) continue;
            // Side suits: an Ace is good while the suit is not so long that others run out and trump it.
            if (ranks.Contains(Ace)) tricks += ranks.Count <= 5 ? 1 : 0.5f;
            if (ranks.Contains(King) && ranks.Count >= 2) tricks += ranks.Contains(Ace) ? 0.75f : 0.5f;
            if (ranks.Count >= 6) tricks += 0.5f * (ranks.Count - 5);
        }
        // A void or a singleton with spare trumps lets the bot trump that suit.
        for (int suit = 0; suit < 4; suit++)
        {
            if (suit == Spade || spareTrumps == 0) continue;
            int length = bySuit.GetValueOrDefault(suit)?.Count ?? 0;
            if (length <= 1) { tricks += length == 0 ? 1 : 0.5f; spareTrumps--; }
        }
        return tricks;
    }

    /// <param name="playable">the cards the bot may tap now (the legal ones; never empty)</param>
    /// <param name="hand">every card the bot holds</param>
    /// <param name="trick">the cards of the current trick in play order</param>
    /// <param name="bid">the bot's bid this game</param>
    /// <param name="won">tricks the bot has taken this game</param>
    /// <param name="gone">cards already played in this game (earlier tricks), to spot the master cards</param>
    public static int Choose(IReadOnlyList<BotCard> playable, IReadOnlyList<BotCard> hand, IReadOnlyList<BotCard> trick,
        int bid, int won, IReadOnlyCollection<int>? gone, Random random)
    {
        if (playable.Count == 0) throw new ArgumentException("The bot has nothing it may play.", nameof(playable));
        if (playable.Count == 1) return playable[0].Id;
        bool needTricks = won < bid;
        var goneIds = gone ?? Array.Empty<int>();

        if (trick.Count == 0) return Lead(playable, hand, needTricks, goneIds, random);
        static bool Beats(CallBreakCard card, CallBreakCard currentWinner, int leadSuit)
        {
            if (card.IsSpade && !currentWinner.IsSpade) return true;
            if (card.Suit != currentWinner.Suit) return false;
            return card.Rank > currentWinner.Rank && (card.Suit == leadSuit || card.IsSpade);
        }

        int leadSuit = trick[0].Suit;
        var cards = trick.Select(ToCard).ToList();
        var winner = ToCard(trick.First(c => c.Id == global::Bhabhi.Rules.CallBreak.CallBreakRules.WinningCard(trick.Select(t => t.Id).ToList())));
        var winning = playable.Where(c => Beats(ToCard(c), winner, leadSuit)).ToList();
        var losing = playable.Where(c => !Beats(ToCard(c), winner, leadSuit)).ToList();

        if (needTricks)
        {
            if (winning.Count == 0) return Cheapest(losing).Id;
            // Last to play, the lowest winner takes it; earlier, a master card holds the trick for sure.
            if (trick.Count == 3) return winning.MinBy(Cost).Id;
            var masters = winning.Where(c => IsMaster(c, hand, goneIds, trick)).ToList();
            return (masters.Count > 0 ? masters : winning).MinBy(Cost).Id;
        }

        // Bid made: stay under the winner with the highest card that does, to get rid of danger.
        if (losing.Count > 0) return losing.MaxBy(Cost).Id;
        return Cheapest(winning).Id;
    }

    private static int Lead(IReadOnlyList<BotCard> playable, IReadOnlyList<BotCard> hand, bool needTricks,
        IReadOnlyCollection<int> gone, Random random)
    {
        if (needTricks)
        {
            // Cash a side-suit master first (before others run out of the suit and trump it), then a master spade.
            var masters = playable.Where(c => IsMaster(c, hand, gone, Array.Empty<BotCard>())).ToList();
            var side = masters.Where(c => c.Suit != Spade).ToList();
            if (side.Count > 0) return side.MaxBy(c => c.Rank).Id;
            if (masters.Count > 0) return masters.MaxBy(c => c.Rank).Id;
        }
        // Otherwise lead low from the longest side suit: it gives the least away.
        var pool = playable.Where(c => c.Suit != Spade).ToList();
        if (pool.Count == 0) pool = playable.ToList();
        var suit = pool.GroupBy(c => c.Suit)
            .OrderByDescending(g => hand.Count(h => h.Suit == g.Key))
            .ThenBy(_ => random.Next())
            .First();
        return suit.MinBy(c => c.Rank).Id;
    }

    /// <summary>No card still out (neither held, played before nor in the trick) ranks above it in its suit.</summary>
    private static bool IsMaster(BotCard card, IReadOnlyList<BotCard> hand, IReadOnlyCollection<int> gone, IReadOnlyList<BotCard> trick)
    {
        for (int rank = card.Rank + 1; rank <= Ace; rank++)
        {
            int id = IdOf(card.Suit, rank);
            if (!hand.Any(h => h.Id == id) && !gone.Contains(id) && !trick.Any(t => t.Id == id)) return false;
        }
        return true;
    }

    /// <summary>The deck's layout: suit blocks of 13, Ace first, then 2..King.</summary>
    private static int IdOf(int suit, int rank) => suit * 13 + (rank == Ace ? 0 : rank - 1);

    /// <summary>What a card costs to give up: a spade is worth more than any side card.</summary>
    private static int Cost(BotCard c) => c.Rank + (c.Suit == Spade ? 100 : 0);

    private static BotCard Cheapest(IReadOnlyList<BotCard> cards) => cards.MinBy(Cost);

    private static CallBreakCard ToCard(BotCard c) => new(c.Id, c.Suit, c.Rank);
}
