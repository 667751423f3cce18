/*
 * Checks that the card faces made for the duel differ from the catalogue's own, by texture and by
 * one sampled pixel, and that ids -1 and 54 yield no sprite.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Art;
using Bhabhi.Game.Scenes.Table.Duel;

namespace Bhabhi.Game.Tests.Duel;

public class DuelCardFacesTests
{
    /// <summary>A pixel inside the character band's left edge, clear of its texts.</summary>
    private static Color BandPixel(Sprite sprite) => sprite.Texture.GetPixel(14, 200);

    [Fact]
    public void Only_the_duel_faces_carry_the_character_band()
    {
        var plain = CardCatalogueScene.CreateRecord(4).ImageSpriteOfCardCharacter!;
        var duel = DuelCardFaces.Sprite(4)!;
        Assert.NotSame(plain.Texture, duel.Texture);
        // The paper colour is read from the plain face itself, so no colour value is fixed here.
        var paper = plain.Texture.GetPixel(CardArt.Width / 2, 20);
        Assert.Equal(paper, BandPixel(plain));
        Assert.NotEqual(paper, BandPixel(duel));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(54)]
    public void An_id_outside_the_catalogue_has_no_face(int id) => Assert.Null(DuelCardFaces.Sprite(id));
}
