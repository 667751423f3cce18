namespace Bhabhi.Game.Table;

/// <summary>
/// The table's fixed numbers, in one place: the seats, the deck and its standard deal, the card
/// that opens Bhabhi, the wild cards, and the build indexes of the two card-game scenes. Everything
/// else refers here (what a card's statistics mean, suit and rank values included, is CardReading's).
/// </summary>
public static class TableConstants
{
    /// <summary>Players at a table; seat numbers run 0..3.</summary>
    public const int Seats = 4;

    /// <summary>Cards of the dealt deck: ids 0..51 (52 and 53 are the two wild cards, never dealt by the standard deal).</summary>
    public const int DeckSize = 52;

    /// <summary>Cards per suit block of the deck.</summary>
    public const int CardsPerSuit = 13;

    /// <summary>Cards per hand in the standard deal (the whole deck over four seats).</summary>
    public const int HandSize = DeckSize / Seats;

    /// <summary>Games of a match in the standard deal: one dealt hand per game, under "Cards", "Cards1".."Cards4".</summary>
    public const int Games = 5;

    /// <summary>The Ace of Spades (suit 3, rank 14).</summary>
    public const int AceOfSpades = 39;

    /// <summary>The wild colour-change card and the wild draw-four card.</summary>
    public const int WildColourChange = 52, WildDrawFour = 53;

    /// <summary>Cards in a trick of the trick games: one per seat.</summary>
    public const int TrickSize = Seats;

    /// <summary>Build index of the lobby scene.</summary>
    public const int LobbySceneIndex = 0;

    /// <summary>Build index of the card-table scene.</summary>
    public const int TableSceneIndex = 1;
}
