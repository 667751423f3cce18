using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Scenes;

namespace Bhabhi.Game.Tests.CallBreak;

/// <summary>Cards of the real catalogue, read as the bidding game reads them; suits 0 hearts, 1 clubs, 2 diamonds, 3 spades.</summary>
internal static class CallBreakCards
{
    public static CallBreakCard C(int id) => CallBreakCard.From(CardCatalogueScene.CreateRecord(id));

    public static List<CallBreakCard> Cs(params int[] ids) => ids.Select(C).ToList();

    /// <summary>The id of a card by suit and rank value (Ace 14).</summary>
    public static int Id(int suit, int rank) => suit * 13 + (rank == 14 ? 0 : rank - 1);

    public const int Hearts = 0, Clubs = 1, Diamonds = 2, Spades = 3;
}
