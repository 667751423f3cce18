using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>What a colour-matching card does once it is put down.</summary>
public enum CardEffect
{
    /// <summary>A plain card: the next seat in the direction of play plays.</summary>
    Number,

    /// <summary>The 10s: the direction of play turns round.</summary>
    Reverse,

    /// <summary>The Jacks: the next seat loses its turn.</summary>
    Skip,

    /// <summary>The Queens: the next seat draws two cards and loses its turn.</summary>
    DrawTwo,

    /// <summary>The Kings: the player swaps hands with the next seat, which then plays.</summary>
    SwapHands,

    /// <summary>Card 52: the player chooses the colour to follow.</summary>
    Wild,

    /// <summary>Card 53: the player chooses the colour; the next seat draws four and loses its turn.</summary>
    WildDrawFour,
}

/// <summary>A card as this family reads it: its id, colour (the catalogue's first statistic, 6 = wild) and number.</summary>
public readonly record struct ColourCard(int Id, float Colour, float Number)
{
    public const int ReverseNumber = 10;
    public const int SkipNumber = 11;
    public const int DrawTwoNumber = 12;
    public const int SwapNumber = 13;

    public bool IsWild => Colour == CardReading.WildColour;

    public CardEffect Effect => IsWild
        ? (Id == CardReading.WildDrawFour ? CardEffect.WildDrawFour : CardEffect.Wild)
        : Number switch
        {
            ReverseNumber => CardEffect.Reverse,
            SkipNumber => CardEffect.Skip,
            DrawTwoNumber => CardEffect.DrawTwo,
            SwapNumber => CardEffect.SwapHands,
            _ => CardEffect.Number,
        };

    /// <summary>Anything but a plain card: the cards a bot keeps for a seat close to winning.</summary>
    public bool IsAction => Effect != CardEffect.Number;

    public static ColourCard From(CardDetail card) => new(card.ImageId, card.Colour(), card.Number());
}

/// <summary>The four colours: the catalogue's suit blocks, each named on the colour buttons by its Ace.</summary>
public static class Colours
{
    public const int Count = 4;

    /// <summary>The colours' names as players read them: the suits' colours of the four-colour deck.</summary>
    public static readonly string[] Names = ["Red", "Green", "Blue", "Black"];

    public static string NameOf(int colour) => colour is >= 0 and < Count ? Names[colour] : "no colour";

    /// <summary>The card id a colour button carries: the Ace of that colour.</summary>
    public static int CardOf(int colour) => colour * CardReading.CardsPerSuit;
}
