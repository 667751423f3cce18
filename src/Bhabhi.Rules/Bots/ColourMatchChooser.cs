using Bhabhi.Rules.ColourMatch;

namespace Bhabhi.Rules.Bots;

/// <summary>
/// A bot's move at the colour-matching table. It keeps its wild cards for need (nothing else
/// fits, or the next seat is about to win); it plays its action cards against a seat close to
/// winning (draw two, skip, then reverse; a swap when the next seat holds fewer cards than itself)
/// and otherwise plays plain cards of the colour it holds most, so it keeps the most choice; a
/// wild card names the colour it holds most. With nothing that fits it draws, and plays the drawn
/// card when it fits.
/// </summary>
public sealed class ColourMatchChooser : IMoveChooser
{
    /// <summary>A seat with this many cards or fewer is close to winning.</summary>
    public const int CloseToWinning = 2;

    public Move? Choose(TableGame game, int seat, Random random)
    {
        var table = MoveChoosers.As<ColourMatchGame>(game);
        if (!MoveChoosers.CanDecide(table, seat) || table.TurnSeat != seat) return null;
        var legal = table.LegalMoves(seat);
        var hand = table.Hands[seat].Cards;
        var playable = MoveChoosers.PlayableCards(legal);

        if (table.DrewThisTurn)
        {
            // Only the drawn card may be played: play it when it fits, otherwise pass.
            int drawn = table.DrawnCard;
            if (playable.Contains(drawn)) return PlayCard(seat, drawn, hand, random);
            return legal.Contains(Move.Pass(seat)) ? Move.Pass(seat) : null;
        }

        int next = table.Hands[Seats.After(seat, table.Ascending ? 1 : -1)].Count;
        if (ChooseCard(playable, hand, next, random) is { } card) return PlayCard(seat, card, hand, random);
        return legal.Contains(Move.Draw(seat)) ? Move.Draw(seat) : null;
    }

    private static Move PlayCard(int seat, int card, IReadOnlyList<int> hand, Random random) =>
        CardFacts.IsWild(card) ? Move.Play(seat, card, ColourHeldMost(hand.Where(c => c != card).ToList(), random)) : Move.Play(seat, card);

    /// <param name="playable">the cards the seat may put down now (empty: it draws)</param>
    /// <param name="hand">every card the seat holds</param>
    /// <param name="nextSeatCards">cards held by the seat that plays next</param>
    /// <returns>the card to put down; null to draw</returns>
    public static int? ChooseCard(IReadOnlyList<int> playable, IReadOnlyList<int> hand, int nextSeatCards, Random random)
    {
        if (playable.Count == 0) return null;
        var plain = playable.Where(c => !CardFacts.IsWild(c)).ToList();
        var wilds = playable.Where(CardFacts.IsWild).ToList();
        bool threat = nextSeatCards <= CloseToWinning;

        // Handing over a bigger hand for a smaller one is worth it whoever is close to winning.
        var swaps = plain.Where(c => Effect(c) == CardEffect.SwapHands).ToList();
        if (swaps.Count > 0 && nextSeatCards < hand.Count - 1) return swaps[0];

        if (threat)
        {
            foreach (var effect in new[] { CardEffect.DrawTwo, CardEffect.Skip, CardEffect.Reverse })
                if (plain.Where(c => Effect(c) == effect).ToList() is { Count: > 0 } hits) return ByColourHeld(hits, hand, random);
            if (wilds.Contains(CardFacts.WildDrawFour)) return CardFacts.WildDrawFour;
        }

        if (plain.Count > 0)
        {
            // Without a threat, plain cards first; a swap that would grow the hand only when nothing else fits.
            var numbers = plain.Where(c => Effect(c) == CardEffect.Number).ToList();
            var actions = plain.Where(c => Effect(c) is not (CardEffect.Number or CardEffect.SwapHands)).ToList();
            if (numbers.Count > 0) return ByColourHeld(numbers, hand, random);
            if (actions.Count > 0) return ByColourHeld(actions, hand, random);
            return ByColourHeld(plain, hand, random);
        }

        // Only wild cards fit: the plain wild unless the next seat is about to win.
        int wanted = threat ? CardFacts.WildDrawFour : CardFacts.WildColourChange;
        return wilds.Contains(wanted) ? wanted : wilds[0];
    }

    /// <summary>The colour (0..3) the seat holds most among its plain and action cards; any colour when it holds none.</summary>
    public static int ColourHeldMost(IReadOnlyList<int> hand, Random random)
    {
        var counts = new int[ColourMatchGame.Colours];
        foreach (var c in hand)
            if (!CardFacts.IsWild(c)) counts[CardFacts.Suit(c)]++;
        int best = counts.Max();
        var top = Enumerable.Range(0, ColourMatchGame.Colours).Where(i => counts[i] == best).ToList();
        return top[random.Next(top.Count)];
    }

    private static CardEffect Effect(int card) => ColourMatchGame.EffectOf(card);

    /// <summary>The card of the colour the seat holds most, the highest number among those (random among equals).</summary>
    private static int ByColourHeld(List<int> cards, IReadOnlyList<int> hand, Random random) =>
        cards.OrderByDescending(c => hand.Count(h => CardFacts.Suit(h) == CardFacts.Suit(c)))
            .ThenByDescending(CardFacts.Rank)
            .ThenBy(_ => random.Next())
            .First();
}
