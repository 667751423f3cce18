namespace Bhabhi.Game.Cards;

/// <summary>
/// How the rule families read a card's statistics. Entries 0 and 1 are the suit and rank of the
/// trick games, which the colour-matching family reads as colour and number. A record also
/// carries its character's height and weight in entries 2 and 3: the deck's suits and ranks and
/// the duel's measures cannot share two slots, and the trick games depend on entries 0 and 1.
/// </summary>
public static class CardReading
{
    public const int SuitStat = 0;
    public const int RankStat = 1;
    public const int HeightStat = 2;
    public const int WeightStat = 3;

    /// <summary>Suit value of the spade block (the trump suit of the bidding game).</summary>
    public const int SpadeSuit = 3;

    /// <summary>Colour value of the two wild cards.</summary>
    public const int WildColour = 6;

    /// <summary>Rank value of an Ace.</summary>
    public const int AceRank = 14;

    /// <summary>Cards in the dealt deck: ids 0..51.</summary>
    public const int DeckSize = Table.TableConstants.DeckSize;

    public const int CardsPerSuit = Table.TableConstants.CardsPerSuit;

    /// <summary>The Ace of Spades, which opens the trick game.</summary>
    public const int AceOfSpades = Table.TableConstants.AceOfSpades;

    /// <summary>The wild colour-change card.</summary>
    public const int WildColourChange = Table.TableConstants.WildColourChange;

    /// <summary>The wild draw-four card.</summary>
    public const int WildDrawFour = Table.TableConstants.WildDrawFour;

    public static float Stat(this CardDetail card, int index) =>
        index >= 0 && index < card._stats.Count ? card._stats[index]._statValue : 0f;

    public static float Suit(this CardDetail card) => card.Stat(SuitStat);
    public static float Rank(this CardDetail card) => card.Stat(RankStat);
    public static float Colour(this CardDetail card) => card.Stat(SuitStat);
    public static float Number(this CardDetail card) => card.Stat(RankStat);
    public static float Height(this CardDetail card) => card.Stat(HeightStat);
    public static float Weight(this CardDetail card) => card.Stat(WeightStat);

    public static bool IsWild(this CardDetail card) => card.Colour() == WildColour;
}
