namespace Bhabhi.Game.Bots;

/// <summary>A card as the strategy sees it: its id, suit and rank value (Ace 14).</summary>
public readonly record struct BotCard(int Id, int Suit, int Rank);

/// <summary>
/// How a bot chooses its card at a Bhabhi table. Bhabhi is won by running out of cards, and a
/// trick is taken (all its cards into the hand) by the highest card of the lead suit, so the bot:
/// follows suit when it can, staying under the trick's highest card; dumps its highest card when
/// it cannot follow (which ends the trick for the others) or when it must take anyway; and leads
/// a low card of its longest suit. The opening trick is never judged, so it dumps a high card there.
/// </summary>
public static class BhabhiBotStrategy
{
    public const int AceOfSpades = Table.TableConstants.AceOfSpades;

    /// <param name="playable">the cards the bot may tap now (never empty)</param>
    /// <param name="hand">every card the bot holds, playable or not</param>
    /// <param name="trick">the cards of the current trick in play order</param>
    /// <param name="random">breaks ties, so four bots do not play in lock-step</param>
    public static int Choose(IReadOnlyList<BotCard> playable, IReadOnlyList<BotCard> hand, IReadOnlyList<BotCard> trick, Random random)
    {
        if (playable.Count == 0) throw new ArgumentException("The bot has nothing it may play.", nameof(playable));
        if (playable.Count == 1) return playable[0].Id;

        if (trick.Any(c => c.Id == AceOfSpades))
            return Highest(playable).Id; // the opening trick goes away unjudged: shed the most dangerous card

        if (trick.Count == 0)
        {
            // Lead low in the suit we hold most of: others are likelier to follow, and to go over us.
            var longest = playable.GroupBy(c => c.Suit)
                .OrderByDescending(g => hand.Count(h => h.Suit == g.Key))
                .ThenBy(_ => random.Next())
                .First();
            return longest.MinBy(c => c.Rank).Id;
        }

        int lead = trick[0].Suit;
        var follow = playable.Where(c => c.Suit == lead).ToList();
        if (follow.Count == 0) return Highest(playable).Id; // a Toochu: the trick ends and someone else takes it

        int top = trick.Where(c => c.Suit == lead).Max(c => c.Rank);
        var under = follow.Where(c => c.Rank < top).ToList();
        if (under.Count > 0) return under.MaxBy(c => c.Rank).Id;

        // Every card we could follow with goes over the trick. As the last player we take it anyway,
        // so get rid of the highest; otherwise go as low as we can and hope someone tops it.
        return trick.Count == 3 ? follow.MaxBy(c => c.Rank).Id : follow.MinBy(c => c.Rank).Id;
    }

    private static BotCard Highest(IReadOnlyList<BotCard> cards) => cards.MaxBy(c => c.Rank);
}

/// <summary>A bot at a Bhabhi table: when its seat holds the turn, it taps the card <see cref="BhabhiBotStrategy"/> chooses.</summary>
public sealed class BhabhiBot : IBotStrategy
{
    public Bhabhi.Engine.Selectable? NextClick(BotTurn turn)
    {
        if (!turn.HoldsTurn) return null;
        var buttons = turn.TappableCards;
        if (buttons.Count == 0) return null;
        var playable = buttons.Select(b => BotTurn.Read(b.card)).ToList();
        var hand = turn.Seat._playerCardsInsideRoomCurrent.Select(BotTurn.Read).ToList();
        var trick = turn.Table._currentPlayingCards.Select(BotTurn.Read).ToList();
        int choice = BhabhiBotStrategy.Choose(playable, hand, trick, turn.Random);
        return buttons.First(b => b.card == choice).button;
    }
}
