using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Scenes.Table.Duel;

/// <summary>
/// The duel's card faces: the deck's face with the character band (name, category, height,
/// weight), which only a duel shows. Painted once per process, like every face.
/// </summary>
public static class DuelCardFaces
{
    /// <summary>The character face of a card id, or none for an id outside the catalogue.</summary>
    public static Sprite? Sprite(int id) =>
        id >= 0 && id < CardCatalogueScene.Count ? CardArt.Sprite(CardCatalogueScene.Face(id) with { ShowsCharacter = true }) : null;
}
