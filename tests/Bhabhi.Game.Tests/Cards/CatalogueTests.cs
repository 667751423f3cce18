/*
 * Checks the 54 card records: their order, suits and ranks, character details, pictures, and the
 * lookup that refuses unknown ids. Most tests only read one shared list of records and need no
 * device. The lookup test puts the same records into a Cards component on a device, because it
 * also counts the log lines.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Art;

namespace Bhabhi.Game.Tests.Cards;

public class CatalogueTests
{
    /// <summary>
    /// Built once and shared by the tests, so a test that changed a record would affect the others.
    /// </summary>
    private static readonly List<CardDetail> Records = CardCatalogueScene.CreateRecords();

    [Fact]
    public void Holds_the_deck_and_the_two_wild_cards_each_at_its_own_index()
    {
        Assert.Equal(54, Records.Count);
        for (int id = 0; id < Records.Count; id++)
        {
            Assert.Equal(id, Records[id].ImageId);
            Assert.Equal(4, Records[id]._stats.Count);
        }
    }

    [Fact]
    public void Deck_runs_in_four_suit_blocks_ace_first_then_two_to_king()
    {
        var blockSuits = new List<float>();
        for (int block = 0; block < 4; block++)
        {
            // Each block of 13 starts with its ace, which ranks 14, and offsets 1 to 12 rank 2 to
            // 13. Id 15 is block 1, offset 2, and so has rank 3.
            float suit = Records[block * 13].Suit();
            blockSuits.Add(suit);
            Assert.Equal(14f, Records[block * 13].Rank());
            for (int i = 1; i < 13; i++)
            {
                Assert.Equal(suit, Records[block * 13 + i].Suit());
                Assert.Equal(i + 1f, Records[block * 13 + i].Rank());
            }
        }
        // Only the last block has its suit value fixed, at 3; the other three need only differ
        // from it, from each other and from the wild colour.
        Assert.Equal(3f, blockSuits[3]);
        Assert.Equal(4, blockSuits.Distinct().Count());
        Assert.DoesNotContain(CardReading.WildColour, blockSuits);
        Assert.Equal((3f, 14f), (Records[CardReading.AceOfSpades].Suit(), Records[CardReading.AceOfSpades].Rank()));
    }

    [Theory]
    [InlineData(CardReading.WildColourChange)]
    [InlineData(CardReading.WildDrawFour)]
    public void Wild_cards_carry_colour_six_and_a_number_no_deck_card_has(int id)
    {
        Assert.True(Records[id].IsWild());
        // Compared with the 52 deck cards only, so the two wild cards are not compared with each
        // other.
        Assert.DoesNotContain(Records.Take(52), c => c.Number() == Records[id].Number());
    }

    [Fact]
    public void Every_card_is_a_plausible_character_with_its_own_picture()
    {
        Assert.Equal(54, Records.Select(r => r.PlayerName).Distinct().Count());
        Assert.Equal(54, Records.Select(r => r.Height()).Distinct().Count());
        Assert.Equal(54, Records.Select(r => r.Weight()).Distinct().Count());
        foreach (var r in Records)
        {
            Assert.InRange(r.Height(), 145f, 210f);
            Assert.InRange(r.Weight(), 40f, 130f);
            Assert.False(string.IsNullOrWhiteSpace(r.Category));
            var sprite = Assert.IsType<Sprite>(r.ImageSpriteOfCardCharacter);
            Assert.Equal((CardArt.Width, CardArt.Height), (sprite.Texture.Width, sprite.Texture.Height));
        }
        // A card reusing another card's texture would bring this count below 54.
        Assert.Equal(54, Records.Select(r => r.ImageSpriteOfCardCharacter!.Texture).Distinct().Count());
    }

    [Fact]
    public void Faces_show_the_suit_colour_in_the_middle_and_wild_cards_are_dark()
    {
        static Color Middle(CardDetail c) => c.ImageSpriteOfCardCharacter!.Texture.GetPixel(CardArt.Width / 2, CardArt.Height / 2);
        for (int suit = 0; suit < 4; suit++)
        {
            // Offset 4 in each block is the card of rank 5. The loop number is a block index that
            // also picks the entry in SuitColours, not the value that Suit returns.
            var got = Middle(Records[suit * 13 + 4]);
            var want = CardArt.SuitColours[suit];
            // The differences of the three channels are added, so 0.05 is the allowance for the
            // whole colour, not for each channel.
            Assert.True(MathF.Abs(got.R - want.R) + MathF.Abs(got.G - want.G) + MathF.Abs(got.B - want.B) < 0.05f, $"suit {suit}: {got}");
        }
        var corner = Records[52].ImageSpriteOfCardCharacter!.Texture.GetPixel(30, 150);
        // The alpha check makes sure that the sample hits opaque paper, since a transparent pixel
        // could also have a low red value.
        Assert.True(corner.R < 0.3f && corner.A > 0.99f, $"wild paper {corner}");
    }

    [Fact]
    public void Ids_outside_the_catalogue_are_refused_with_a_log_line()
    {
        using var device = new Device();
        device.Run(() =>
        {
            var cards = new SceneObject("c").AddComponent<Bhabhi.Game.Cards.Cards>();
            // With 54 records the valid ids are 0 to 53, so 54 is the first one past the end and
            // 53 the last that must be found.
            cards._list1ClassTest.AddRange(Records);
            Assert.Null(cards.Get(54));
            Assert.Null(cards.Get(-1));
            Assert.False(cards.TryGet(int.MaxValue, out _));
            Assert.Same(Records[53], cards.Get(53));
        });
        // One line for each refused id, 54, -1 and int.MaxValue; the successful lookup of 53 adds
        // none.
        Assert.Equal(3, device.Log.Lines.Count(l => l.Contains("outside the catalogue")));
    }
}
