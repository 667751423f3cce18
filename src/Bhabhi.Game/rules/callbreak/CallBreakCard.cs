using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// A card as the bidding game reads it: its id, its suit and its rank value (Ace 14), both
/// truncated to whole numbers from the catalogue's statistics before any comparison.
/// </summary>
public readonly record struct CallBreakCard(int Id, int Suit, int Rank)
{
    public bool IsSpade => Suit == CardReading.SpadeSuit;

    public static CallBreakCard Of(int id) => new(id, global::Bhabhi.Rules.CardFacts.Suit(id), global::Bhabhi.Rules.CardFacts.Rank(id));

    public static CallBreakCard From(CardDetail card) => new(card.ImageId, (int)card.Suit(), (int)card.Rank());

    public override string ToString() => $"{Id}(s{Suit} r{Rank})";
}
