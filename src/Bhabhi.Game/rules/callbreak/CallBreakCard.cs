namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>A card as the bidding game's bot weighs it: its id, its suit and its rank value (Ace 14).</summary>
public readonly record struct CallBreakCard(int Id, int Suit, int Rank)
{
    public bool IsSpade => Suit == global::Bhabhi.Rules.CardFacts.SpadeSuit;

    public override string ToString() => $"{Id}(s{Suit} r{Rank})";
}
