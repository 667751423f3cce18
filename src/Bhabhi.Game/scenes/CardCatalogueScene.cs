using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes.Art;

using Bhabhi.Game.Table;

namespace Bhabhi.Game.Scenes;

// Inside Bhabhi.Game the name Cards also means the namespace; the alias picks the catalogue.
using Cards = Bhabhi.Game.Cards.Cards;

/// <summary>
/// The catalogue the first scene holds: 54 records, ids 0..51 the deck in four suit blocks of 13
/// (Ace first, then 2..King; hearts 0, clubs 1, diamonds 2, spades 3), 52 the wild colour change
/// and 53 the wild draw four (colour 6). Every record is also a character card for the duel.
/// </summary>
public static class CardCatalogueScene
{
    public const string HolderName = "CardManager";

    private static readonly string[] SuitNames = ["Hearts", "Clubs", "Diamonds", "Spades"];
    private static readonly string[] Categories = ["Artist", "Athlete", "Merchant", "Guardian", "Wanderer"];

    /// <summary>Character names, one per card id.</summary>
    private static readonly string[] Characters =
    [
        "Asha Rao", "Benoit Laval", "Chiara Neri", "Dev Malhotra", "Elif Demir", "Farah Said", "Goran Ilic",
        "Hana Sato", "Ivo Petrov", "Jaya Menon", "Kofi Mensah", "Lena Berg", "Mira Kapoor",
        "Nico Alves", "Oren Tal", "Priya Nair", "Quinn Doyle", "Rafael Cruz", "Sana Qureshi", "Tomas Novak",
        "Uma Iyer", "Viktor Lind", "Wren Hale", "Xavi Roca", "Yara Haddad", "Zane Okafor",
        "Amara Obi", "Bruno Costa", "Cyra Vance", "Dario Moretti", "Esme Clarke", "Felix Baum", "Gita Joshi",
        "Hugo Marchand", "Ines Duarte", "Jonas Weber", "Kira Volkova", "Luca Ferri", "Maya Stone",
        "Arjun Bhatt", "Bea Santos", "Caleb Reid", "Dina Kowal", "Emil Strand", "Freya Holm", "Gael Moreau",
        "Haruto Mori", "Isla Grant", "Jamal Idris", "Kenji Ota", "Lior Ben", "Nadia Farouk",
        "Orla Byrne", "Ravi Sethi",
    ];

    public static int Count => Characters.Length;

    /// <summary>
    /// Creates the holder object with its catalogue; it marks itself to survive loads, or removes
    /// itself when the device already has a holder.
    /// </summary>
    public static SceneObject CreateHolder(Device device) => device.Run(() => device.Lifecycle.Batch(() =>
    {
        var obj = new SceneObject(HolderName);
        var cards = obj.AddComponent<Cards>();
        cards._list1ClassTest.AddRange(CreateRecords());
        var holder = obj.AddComponent<CardManager>();
        holder._cardsContainer = cards;
        holder._maxNumberOfCardsToShufflePlay = 13;
        return obj;
    }));

    public static List<CardDetail> CreateRecords() => Enumerable.Range(0, Count).Select(CreateRecord).ToList();

    public static CardDetail CreateRecord(int id)
    {
        var face = Face(id);
        float suit = face.Wild ? CardReading.WildColour : face.Suit;
        float rank = face.Wild ? WildNumber(id) : RankValue(id);
        var record = new CardDetail
        {
            title = face.Wild ? (id == TableConstants.WildColourChange ? "Wild" : "Wild Draw Four") : $"{face.Rank} of {SuitNames[face.Suit]}",
            ImageId = id,
            PlayerName = face.Name,
            ImageName = $"card-{id}",
            Category = face.Category,
            Achievements = face.Wild ? "Changes the colour" : $"Leads the {SuitNames[face.Suit]}",
            ImageSpriteOfCardCharacter = CardArt.Sprite(face),
        };
        record._stats.Add(new Stats("Suit", suit));
        record._stats.Add(new Stats("Rank", rank));
        record._stats.Add(new Stats("Height", face.Height));
        record._stats.Add(new Stats("Weight", face.Weight));
        return record;
    }

    /// <summary>What the picture of a card id shows.</summary>
    public static CardFace Face(int id)
    {
        bool wild = id >= TableConstants.DeckSize;
        int suit = wild ? 0 : id / TableConstants.CardsPerSuit;
        string rank = wild ? "" : RankLabel(id % TableConstants.CardsPerSuit);
        string mark = id == TableConstants.WildDrawFour ? "+4" : "";
        return new CardFace(id, rank, suit, wild, mark, Characters[id], Categories[wild ? 4 : suit], HeightOf(id), WeightOf(id));
    }

    /// <summary>Ace 14 first in its block, then 2..13.</summary>
    private static int RankValue(int id) => id % TableConstants.CardsPerSuit == 0 ? CardReading.AceRank : id % TableConstants.CardsPerSuit + 1;

    private static string RankLabel(int inBlock) => inBlock switch
    {
        0 => "A",
        10 => "J",
        11 => "Q",
        12 => "K",
        _ => (inBlock + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Outside the deck's ranks, so a wild card never matches a number by accident.</summary>
    private static float WildNumber(int id) => id == TableConstants.WildColourChange ? 0 : 1;

    /// <summary>150..205 cm; 37 and 56 share no factor, so all 54 heights differ.</summary>
    private static float HeightOf(int id) => 150 + id * 37 % 56;

    /// <summary>A body-mass index between 19 and 30 applied to the height, to a tenth of a kilogram (all 54 differ).</summary>
    private static float WeightOf(int id)
    {
        float metres = HeightOf(id) / 100f;
        float bmi = 19 + id * 7 % 23 * 0.5f;
        return MathF.Round(bmi * metres * metres * 10f) / 10f;
    }
}
