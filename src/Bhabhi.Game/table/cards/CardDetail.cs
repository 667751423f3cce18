using Bhabhi.Engine;

namespace Bhabhi.Game.Cards;

/// <summary>
/// One record of the card catalogue. <see cref="ImageId"/> equals the record's index in the
/// catalogue; the statistics are read through <see cref="CardReading"/>.
/// </summary>
public sealed class CardDetail
{
    public string title = "";

    /// <summary>The card's id, equal to its index in the catalogue.</summary>
    public int ImageId;

    /// <summary>Character name shown by the statistics duel.</summary>
    public string PlayerName = "Player Name";

    public string ImageName = "Image Name";

    /// <summary>The card face shown in hands, on the table and in the duel.</summary>
    public Sprite? ImageSpriteOfCardCharacter;

    public string Achievements = "Achievement";

    /// <summary>Character category shown by the duel.</summary>
    public string Category = "Category";

    /// <summary>The card's statistics; see <see cref="CardReading"/> for what each entry means.</summary>
    public List<Stats> _stats = new();

    public override string ToString() => $"Card {ImageId} ({title})";
}
