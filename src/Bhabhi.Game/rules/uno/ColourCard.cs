using Bhabhi.Rules;
using Bhabhi.Rules.ColourMatch;

namespace Bhabhi.Game.Rules.ColourMatch;

/// <summary>
/// A card as this family's screen and bot read it: its id, colour (the suit block, 6 = wild) and
/// number. What the card does is the rules core's to say (<see cref="ColourMatchGame.EffectOf"/>).
/// </summary>
public readonly record struct ColourCard(int Id, float Colour, float Number)
{
    public bool IsWild => CardFacts.IsWild(Id);

    public CardEffect Effect => CardFacts.IsCard(Id) ? ColourMatchGame.EffectOf(Id) : CardEffect.Number;

    /// <summary>Anything but a plain card: the cards a bot keeps for a seat close to winning.</summary>
    public bool IsAction => Effect != CardEffect.Number;

    /// <summary>A card id as this family reads it; an id outside the catalogue (an empty button's) reads as no colour and no number.</summary>
    public static ColourCard Of(int id) =>
        CardFacts.IsCard(id) ? new ColourCard(id, CardFacts.Suit(id), CardFacts.Rank(id)) : new ColourCard(id, -1, -1);
}

/// <summary>The four colours: the catalogue's suit blocks, each named on the colour buttons by its Ace.</summary>
public static class Colours
{
    public const int Count = ColourMatchGame.Colours;

    /// <summary>The colours' names as players read them: the suits' colours of the four-colour deck.</summary>
    public static readonly string[] Names = ["Red", "Green", "Blue", "Black"];

    public static string NameOf(int colour) => colour is >= 0 and < Count ? Names[colour] : "no colour";

    /// <summary>The card id a colour button carries: the Ace of that colour.</summary>
    public static int CardOf(int colour) => colour * CardFacts.CardsPerSuit;
}
