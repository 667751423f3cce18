namespace Bhabhi.Rules;

/// <summary>
/// What a card id means, for every family: ids 0..51 are the deck in four suit blocks of 13, Ace
/// first then 2..King (hearts 0, clubs 1, diamonds 2, spades 3; the Ace of Spades is 39); 52 and 53
/// are the wild colour change and the wild draw four. Ranks run Ace 14, then 2..13. The colour
/// game reads the suit block as the colour (6 for the wild cards) and the rank as the number. Every
/// id is also a duel character with a height and a weight.
/// </summary>
public static class CardFacts
{
    public const int DeckSize = 52;
    public const int AllCards = 54;
    public const int CardsPerSuit = 13;
    public const int AceOfSpades = 39;
    public const int SpadeSuit = 3;
    public const int AceRank = 14;
    public const int WildColourChange = 52;
    public const int WildDrawFour = 53;
    public const int WildColour = 6;

    /// <summary>A card id of the catalogue (the deck and the two wild cards).</summary>
    public static bool IsCard(int id) => id is >= 0 and < AllCards;

    public static bool IsWild(int id) => id is WildColourChange or WildDrawFour;

    /// <summary>The suit block 0..3; the wild cards have the colour 6.</summary>
    public static int Suit(int id) => IsWild(id) ? WildColour : id / CardsPerSuit;

    /// <summary>Ace 14, then 2..13; the wild cards 0 (colour change) and 1 (draw four), outside the deck's ranks.</summary>
    public static int Rank(int id) => IsWild(id) ? id - WildColourChange : id % CardsPerSuit == 0 ? AceRank : id % CardsPerSuit + 1;

    /// <summary>150..205 cm; 37 and 56 share no factor, so all 54 heights differ.</summary>
    public static float Height(int id) => 150 + id * 37 % 56;

    /// <summary>A body-mass index between 19 and 30 applied to the height, to a tenth of a kilogram (all 54 differ).</summary>
    public static float Weight(int id)
    {
        float metres = Height(id) / 100f;
        float bmi = 19 + id * 7 % 23 * 0.5f;
        return MathF.Round(bmi * metres * metres * 10f) / 10f;
    }
}
