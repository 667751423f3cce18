using Bhabhi.Rules.Bhabhi;

namespace Bhabhi.Rules.Bots;

/// <summary>
/// A bot's card at a Bhabhi table (either rule). Bhabhi is won by running out of cards, and a
/// trick is taken (all its cards into the hand) by the highest card of the lead suit, so the bot:
/// follows suit when it can, staying under the trick's highest card; dumps its highest card when
/// it cannot follow (which ends the trick for the others) or when it must take anyway; and leads
/// a low card of its longest suit. The opening trick is never judged, so it dumps a high card there.
/// </summary>
public sealed class BhabhiChooser : IMoveChooser
{
    public Move? Choose(TableGame game, int seat, Random random)
    {
        var table = MoveChoosers.As<BhabhiGame>(game);
        if (!MoveChoosers.CanDecide(table, seat)) return null;
        var playable = MoveChoosers.PlayableCards(table.LegalMoves(seat));
        if (playable.Count == 0) return null;
        return Move.Play(seat, ChooseCard(playable, table.Hands[seat].Cards, table.Trick, random));
    }

    /// <param name="playable">the cards the seat may put down now (never empty)</param>
    /// <param name="hand">every card the seat holds, playable or not</param>
    /// <param name="trick">the cards of the trick under way, in play order</param>
    public static int ChooseCard(IReadOnlyList<int> playable, IReadOnlyList<int> hand, IReadOnlyList<int> trick, Random random)
    {
        if (playable.Count == 0) throw new ArgumentException("The seat has nothing it may play.", nameof(playable));
        if (playable.Count == 1) return playable[0];

        if (trick.Contains(CardFacts.AceOfSpades))
            return Highest(playable); // the opening trick goes away unjudged: shed the most dangerous card

        if (trick.Count == 0)
        {
            // Lead low in the suit we hold most of: others are likelier to follow, and to go over us.
            var longest = playable.GroupBy(CardFacts.Suit)
                .OrderByDescending(g => hand.Count(h => CardFacts.Suit(h) == g.Key))
                .ThenBy(_ => random.Next())
                .First();
            return longest.MinBy(CardFacts.Rank);
        }

        int lead = CardFacts.Suit(trick[0]);
        var follow = playable.Where(c => CardFacts.Suit(c) == lead).ToList();
        if (follow.Count == 0) return Highest(playable); // a Toochu: the trick ends and someone else takes it

        int top = trick.Where(c => CardFacts.Suit(c) == lead).Max(CardFacts.Rank);
        var under = follow.Where(c => CardFacts.Rank(c) < top).ToList();
        if (under.Count > 0) return under.MaxBy(CardFacts.Rank);

        // Every card we could follow with goes over the trick. As the last player we take it anyway,
        // so get rid of the highest; otherwise go as low as we can and hope someone tops it.
        return trick.Count == BhabhiTrick.TrickSize - 1 ? follow.MaxBy(CardFacts.Rank) : follow.MinBy(CardFacts.Rank);
    }

    private static int Highest(IReadOnlyList<int> cards) => cards.MaxBy(CardFacts.Rank);
}
