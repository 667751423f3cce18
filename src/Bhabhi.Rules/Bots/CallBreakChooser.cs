using Bhabhi.Rules.CallBreak;

namespace Bhabhi.Rules.Bots;

/// <summary>
/// A bot's bid and card at a CallBreak table. It bids the tricks it can count on (high spades,
/// aces, guarded kings, long suits, short suits it can trump), and plays legally: short of its bid
/// it wins as cheaply as it can, and once the bid is made it ducks under the trick's winner.
/// </summary>
public sealed class CallBreakChooser : IMoveChooser
{
    private const int Spade = CardFacts.SpadeSuit;
    private const int Ace = CardFacts.AceRank, King = 13, Queen = 12;

    public Move? Choose(TableGame game, int seat, Random random)
    {
        var table = MoveChoosers.As<CallBreakGame>(game);
        if (!MoveChoosers.CanDecide(table, seat) || table.TurnSeat != seat) return null;
        var hand = table.Hands[seat].Cards;
        if (table.IsBidding) return Move.Bid(seat, Bid(hand));
        var playable = MoveChoosers.PlayableCards(table.LegalMoves(seat));
        if (playable.Count == 0) return null;
        return Move.Play(seat, ChooseCard(playable, hand, table.Trick, table.Bids[seat], table.Won[seat], table.Gone, random));
    }

    /// <summary>The bid for a hand: the sure tricks counted, within the bid range.</summary>
    public static int Bid(IReadOnlyList<int> hand) =>
        Math.Clamp((int)MathF.Floor(SureTricks(hand)), CallBreakRules.MinBid, CallBreakRules.MaxBid);

    /// <summary>Tricks a hand should take: a whole trick for each card that is hard to beat, parts for likely ones.</summary>
    public static float SureTricks(IReadOnlyList<int> hand)
    {
        float tricks = 0;
        var bySuit = hand.GroupBy(CardFacts.Suit).ToDictionary(g => g.Key, g => g.Select(CardFacts.Rank).OrderByDescending(r => r).ToList());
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

    /// <param name="playable">the cards the seat may put down now (the legal ones; never empty)</param>
    /// <param name="hand">every card the seat holds</param>
    /// <param name="trick">the cards of the trick under way, in play order</param>
    /// <param name="bid">the seat's bid this game</param>
    /// <param name="won">tricks the seat has taken this game</param>
    /// <param name="gone">cards of this game's finished tricks, to spot the master cards</param>
    public static int ChooseCard(IReadOnlyList<int> playable, IReadOnlyList<int> hand, IReadOnlyList<int> trick,
        int bid, int won, IReadOnlyCollection<int> gone, Random random)
    {
        if (playable.Count == 0) throw new ArgumentException("The seat has nothing it may play.", nameof(playable));
        if (playable.Count == 1) return playable[0];
        bool needTricks = won < bid;

        if (trick.Count == 0) return Lead(playable, hand, needTricks, gone, random);

        int leadSuit = CardFacts.Suit(trick[0]);
        int winner = CallBreakRules.WinningCard(trick);
        var winning = playable.Where(c => CallBreakRules.Beats(c, winner, leadSuit)).ToList();
        var losing = playable.Where(c => !CallBreakRules.Beats(c, winner, leadSuit)).ToList();

        if (needTricks)
        {
            if (winning.Count == 0) return Cheapest(losing);
            // Last to play, the lowest winner takes it; earlier, a master card holds the trick for sure.
            if (trick.Count == Seats.Count - 1) return winning.MinBy(Cost);
            var masters = winning.Where(c => IsMaster(c, hand, gone, trick)).ToList();
            return (masters.Count > 0 ? masters : winning).MinBy(Cost);
        }

        // Bid made: stay under the winner with the highest card that does, to get rid of danger.
        if (losing.Count > 0) return losing.MaxBy(Cost);
        return Cheapest(winning);
    }

    private static int Lead(IReadOnlyList<int> playable, IReadOnlyList<int> hand, bool needTricks, IReadOnlyCollection<int> gone, Random random)
    {
        if (needTricks)
        {
            // Cash a side-suit master first (before others run out of the suit and trump it), then a master spade.
            var masters = playable.Where(c => IsMaster(c, hand, gone, [])).ToList();
            var side = masters.Where(c => CardFacts.Suit(c) != Spade).ToList();
            if (side.Count > 0) return side.MaxBy(CardFacts.Rank);
            if (masters.Count > 0) return masters.MaxBy(CardFacts.Rank);
        }
        // Otherwise lead low from the longest side suit: it gives the least away.
        var pool = playable.Where(c => CardFacts.Suit(c) != Spade).ToList();
        if (pool.Count == 0) pool = playable.ToList();
        var suit = pool.GroupBy(CardFacts.Suit)
            .OrderByDescending(g => hand.Count(h => CardFacts.Suit(h) == g.Key))
            .ThenBy(_ => random.Next())
            .First();
        return suit.MinBy(CardFacts.Rank);
    }

    /// <summary>No card still out (neither held, gone before nor in the trick) ranks above it in its suit.</summary>
    private static bool IsMaster(int card, IReadOnlyList<int> hand, IReadOnlyCollection<int> gone, IReadOnlyList<int> trick)
    {
        for (int rank = CardFacts.Rank(card) + 1; rank <= Ace; rank++)
        {
            int id = IdOf(CardFacts.Suit(card), rank);
            if (!hand.Contains(id) && !gone.Contains(id) && !trick.Contains(id)) return false;
        }
        return true;
    }

    /// <summary>The deck's layout: suit blocks of 13, Ace first, then 2..King.</summary>
    private static int IdOf(int suit, int rank) => suit * CardFacts.CardsPerSuit + (rank == Ace ? 0 : rank - 1);

    /// <summary>What a card costs to give up: a spade is worth more than any side card.</summary>
    private static int Cost(int card) => CardFacts.Rank(card) + (CardFacts.Suit(card) == Spade ? 100 : 0);

    private static int Cheapest(IReadOnlyList<int> cards) => cards.MinBy(Cost);
}
