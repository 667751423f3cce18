/*
 * Checks the card holder that a device keeps across scenes and the hand it draws into the device's
 * settings. Each test creates its own Device and builds a holder on it with CardCatalogueScene.
 * CardManager.instance depends on the device that is running, so it is read inside device.Run.
 * Hands are verified by reading the stored setting back through Stored and, in some tests,
 * comparing it with the holder's own list.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Scenes;

namespace Bhabhi.Game.Tests.Cards;

public class CardManagerTests
{
    /// <summary>
    /// Reads the hand back from the settings; 54 is the catalogue size, so the accepted ids are 0
    /// to 53.
    /// </summary>
    private static List<int> Stored(Device d) => PlayerCardsSetting.Read(d.Settings, 54);

    [Fact]
    public void The_first_holder_stays_and_a_later_one_removes_itself()
    {
        using var device = new Device();
        var first = CardCatalogueScene.CreateHolder(device);
        var second = CardCatalogueScene.CreateHolder(device);
        device.Run(() =>
        {
            Assert.Same(first.GetComponent<CardManager>(), CardManager.instance);
            Assert.True(second.IsDestroyed);
            Assert.Equal(54, CardManager.instance!._cardsContainer!.Count);
            // The surviving holder sits in the persistent scene, so loading another scene does not
            // take it away.
            Assert.Same(device.Scenes.Persistent, first.Scene);
        });
    }

    [Fact]
    public void Loading_a_scene_with_a_holder_again_keeps_exactly_the_first_one()
    {
        using var device = new Device();
        // Scenes are loaded by their order of registration: 0 creates a holder and 1 is empty.
        device.Scenes.Registry.Add("first", (d, _) => CardCatalogueScene.CreateHolder(d)).Add("other", (_, _) => { });
        device.Scenes.LoadSceneNow(0);
        var first = device.Run(() => CardManager.instance);
        device.Step();
        device.Scenes.LoadSceneNow(1);
        // Loading scene 0 a second time creates another holder while the first still lives, which
        // is the duplicate this test needs.
        device.Scenes.LoadSceneNow(0);
        device.Step();
        device.Run(() =>
        {
            Assert.Same(first, CardManager.instance);
            Assert.Single(SceneObject.FindObjectsOfType<CardManager>());
            Assert.Equal(54, first!._cardsContainer!._list1ClassTest.Count);
        });
    }

    [Fact]
    public void Each_device_has_its_own_holder()
    {
        using var a = new Device("a");
        using var b = new Device("b");
        CardCatalogueScene.CreateHolder(a);
        Assert.Null(b.Run(() => CardManager.instance));
        CardCatalogueScene.CreateHolder(b);
        Assert.NotSame(a.Run(() => CardManager.instance), b.Run(() => CardManager.instance));
    }

    [Fact]
    public void Start_draws_thirteen_distinct_cards_without_fifty_one_and_reads_them_back()
    {
        using var device = new Device();
        CardCatalogueScene.CreateHolder(device);
        // The draw happens in the holder's Start, which runs with this first step; until then no
        // hand has been drawn.
        device.Step();
        var holder = device.Run(() => CardManager.instance!);
        var hand = Stored(device);
        Assert.Equal(13, hand.Count);
        Assert.Equal(13, hand.Distinct().Count());
        // The draw pool is ids 0 to 50, so 51 and the two wild cards, 52 and 53, must not turn up.
        Assert.All(hand, id => Assert.InRange(id, 0, 50));
        Assert.Equal(hand, holder._cardsMainPlayerHas);
    }

    [Fact]
    public void Consecutive_draws_replace_the_stored_hand()
    {
        using var device = new Device();
        CardCatalogueScene.CreateHolder(device);
        var holder = device.Run(() => CardManager.instance!);
        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            // SetCards is called directly, without a step, so each pass makes exactly one draw.
            device.Run(holder.SetCards);
            var hand = Stored(device);
            Assert.Equal(13, hand.Distinct().Count());
            Assert.DoesNotContain(51, hand);
            seen.Add(string.Join(",", hand));
        }
        // The draws are random, so one repeat is tolerated; a draw that failed to replace the
        // stored hand would leave a single entry. The ids are joined in order, so the same cards
        // in another order count as different.
        Assert.True(seen.Count >= 19, "twenty draws should practically never repeat");
    }

    [Fact]
    public void Refreshing_empties_the_hand_before_reading_the_new_one()
    {
        using var device = new Device();
        CardCatalogueScene.CreateHolder(device);
        device.Step();
        var holder = device.Run(() => CardManager.instance!);
        device.Run(holder.RefreshPersonalHand);
        // The step has already filled the list with 13 cards, so a refresh that did not empty it
        // first would leave 26.
        Assert.Equal(13, holder._cardsMainPlayerHas.Count);
        Assert.Equal(Stored(device), holder._cardsMainPlayerHas);
    }

    /// <summary>
    /// Asking for 60 yields 51, as the pool holds no more distinct ids, and asking for 0 stores an
    /// empty hand.
    /// </summary>
    [Theory]
    [InlineData(13, 13)]
    [InlineData(0, 0)]
    [InlineData(60, 51)]
    public void The_hand_size_follows_the_setting_up_to_the_pool(int size, int expected)
    {
        using var device = new Device();
        CardCatalogueScene.CreateHolder(device);
        var holder = device.Run(() => CardManager.instance!);
        holder._maxNumberOfCardsToShufflePlay = size;
        device.Run(holder.SetCards);
        Assert.Equal(expected, Stored(device).Distinct().Count());
    }
}
