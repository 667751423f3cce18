using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Rules.ColourMatch;

namespace Bhabhi.Game.Bots;

/// <summary>A bot's move at the colour-matching table: a card (with the colour for a wild card) or a draw.</summary>
public readonly record struct ColourMatchMove(int CardId, int Colour)
{
    public const int DrawCard = -1;

    public bool IsDraw => CardId == DrawCard;

    public static ColourMatchMove Draw => new(DrawCard, -1);
}

/// <summary>
/// How a bot plays the colour-matching family. It keeps its wild cards for need (nothing else
/// fits, or the next seat is about to win); it plays its action cards against a seat close to
/// winning (draw two, skip, then reverse; a swap when the next seat holds fewer cards than itself)
/// and otherwise plays plain cards of the colour it holds most, so it keeps the most choice; after
/// a wild card it names the colour it holds most.
/// </summary>
public static class ColourMatchBotStrategy
{
    /// <summary>A seat with this many cards or fewer is close to winning.</summary>
    public const int CloseToWinning = 2;

    /// <param name="playable">the cards the bot may put down now (empty: it draws)</param>
    /// <param name="hand">every card the bot holds</param>
    /// <param name="nextSeatCards">cards held by the seat that plays next</param>
    public static ColourMatchMove Choose(IReadOnlyList<ColourCard> playable, IReadOnlyList<ColourCard> hand, int nextSeatCards, Random random)
    {
        if (playable.Count == 0) return ColourMatchMove.Draw;
        var card = ChooseCard(playable, hand, nextSeatCards, random);
        var rest = hand.Where(c => c.Id != card.Id).ToList();
        return new ColourMatchMove(card.Id, card.IsWild ? ColourHeldMost(rest, random) : -1);
    }

    private static ColourCard ChooseCard(IReadOnlyList<ColourCard> playable, IReadOnlyList<ColourCard> hand, int nextSeatCards, Random random)
    {
        var plain = playable.Where(c => !c.IsWild).ToList();
        var wilds = playable.Where(c => c.IsWild).ToList();
        bool threat = nextSeatCards <= CloseToWinning;

        // Handing over a bigger hand for a smaller one is worth it whoever is close to winning.
        var swaps = plain.Where(c => c.Effect == CardEffect.SwapHands).ToList();
        if (swaps.Count > 0 && nextSeatCards < hand.Count - 1) return swaps[0];

        if (threat)
        {
            foreach (var effect in new[] { CardEffect.DrawTwo, CardEffect.Skip, CardEffect.Reverse })
                if (plain.Where(c => c.Effect == effect).ToList() is { Count: > 0 } hits) return ByColourHeld(hits, hand, random);
            if (wilds.FirstOrDefault(c => c.Effect == CardEffect.WildDrawFour) is { IsWild: true } four) return four;
        }

        if (plain.Count > 0)
        {
            // Without a threat, plain cards first; a swap that would grow the hand only when nothing else fits.
            var numbers = plain.Where(c => c.Effect == CardEffect.Number).ToList();
            var actions = plain.Where(c => c.Effect is not (CardEffect.Number or CardEffect.SwapHands)).ToList();
            if (numbers.Count > 0) return ByColourHeld(numbers, hand, random);
            if (actions.Count > 0) return ByColourHeld(actions, hand, random);
            return ByColourHeld(plain, hand, random);
        }

        // Only wild cards fit: the plain wild unless the next seat is about to win.
        return wilds.FirstOrDefault(c => c.Effect == (threat ? CardEffect.WildDrawFour : CardEffect.Wild)) is { IsWild: true } w ? w : wilds[0];
    }

    /// <summary>The card of the colour the bot holds most, the highest number among those (random among equals).</summary>
    private static ColourCard ByColourHeld(List<ColourCard> cards, IReadOnlyList<ColourCard> hand, Random random) =>
        cards.OrderByDescending(c => hand.Count(h => h.Colour == c.Colour))
            .ThenByDescending(c => c.Number)
            .ThenBy(_ => random.Next())
            .First();

    /// <summary>The colour (0..3) the bot holds most among its plain cards; any colour when it holds none.</summary>
    public static int ColourHeldMost(IReadOnlyList<ColourCard> hand, Random random)
    {
        var counts = new int[4];
        foreach (var c in hand)
            if (!c.IsWild && c.Colour is >= 0 and < 4) counts[(int)c.Colour]++;
        int best = counts.Max();
        var top = Enumerable.Range(0, 4).Where(i => counts[i] == best).ToList();
        return top[random.Next(top.Count)];
    }
}
