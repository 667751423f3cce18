/*
 * Exercises the character carousel: opening it, stepping, dragging, buying and selecting, and the
 * keys that keep unlocks apart. Most tests open it through the "characters" screen of a TerrainRig
 * built with start: false. Coins are held by CoinManager, while unlocks and the chosen index go to
 * StoredSettings, which a test creates itself when it must preset or read them. StepTo only sets
 * the carousel moving, so frames have to pass before Current and the buttons are read.
 */
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Terrain;
using Mosaic;
using Orrin;

namespace Bhabhi.Game.Tests.Terrain;

public class CharacterTests
{
    /// <summary>
    /// The coins are added before the screen is shown, so the carousel opens with its balance in
    /// place. The two frames let it set itself up before it is looked up and used.
    /// </summary>
    private static CharacterScroller OpenCarousel(TerrainRig rig, int coins)
    {
        rig.Run(() => CoinManager.Instance!.AddCoins(coins));
        rig.Run(() => UIScreenController.Instance!.Show("characters", animate: false));
        rig.Step(2);
        return rig.Run(() => SceneObject.FindObjectOfType<CharacterScroller>()!);
    }

    [Fact]
    public void Unlocking_spends_the_price_once_refuses_without_enough_and_select_stores_the_choice()
    {
        var settings = StoredSettings.InMemory();
        using var rig = new TerrainRig(seed: 3, start: false, settings: settings);
        var carousel = OpenCarousel(rig, 30);
        rig.Run(() =>
        {
            Assert.Equal(6, carousel.listCharacter.Count);
            Assert.Equal("PEBBLE", carousel.Current!.characterName);
            Assert.True(carousel.selectButon!.ActiveSelf);
        });
        rig.Run(() => carousel.StepTo(1)); // EMBER, 20 coins
        rig.Step(rig.Frames(0.5f));
        rig.Run(() =>
        {
            Assert.Equal("EMBER", carousel.Current!.characterName);
            Assert.True(carousel.unlockButton!.ActiveSelf);
            carousel.UnlockButton();
            carousel.UnlockButton(); // a second press spends nothing
            // 30 coins less the price of 20 leave 10, and the unlock is stored as 1 under "EMBER".
            Assert.Equal(10, CoinManager.Instance!.Coins);
            Assert.Equal(1, settings.GetInt("EMBER", 0));
            Assert.True(carousel.selectButon!.ActiveSelf);
            Assert.True(carousel.priceText!.SceneObject.ActiveSelf); // bought, not free: the price stays
        });
        rig.Run(() => carousel.StepTo(2)); // MOSS, 40 coins
        rig.Step(rig.Frames(0.5f));
        rig.Run(() =>
        {
            // 40 coins are more than the 10 left, so the lock button shows in place of the unlock
            // button. Calling Unlock directly is refused too, with neither the balance nor the
            // setting changed.
            Assert.True(carousel.lockButton!.ActiveSelf);
            Assert.False(carousel.Current!.Unlock());
            Assert.Equal(10, CoinManager.Instance!.Coins);
            Assert.Equal(0, settings.GetInt("MOSS", 0));
        });
        rig.Run(() => carousel.StepTo(1));
        rig.Step(rig.Frames(0.5f));
        rig.Run(() => carousel.SelectButton());
        rig.Step(3);
        // The stored choice is the index in the carousel, not the name. The default of -1 keeps a
        // missing key from passing for a real index.
        Assert.Equal(1, settings.GetInt(CharacterManager.CURRENT_CHARACTER_KEY, -1));
    }

    [Fact]
    public void With_exactly_the_price_the_balance_ends_at_zero()
    {
        // The balance equals the price, the edge between refusal and purchase: 20 coins must buy a
        // 20-coin character.
        using var rig = new TerrainRig(seed: 3, start: false);
        var carousel = OpenCarousel(rig, 20);
        rig.Run(() => carousel.StepTo(1));
        rig.Step(rig.Frames(0.5f));
        rig.Run(() => Assert.True(carousel.Current!.Unlock()));
        Assert.Equal(0, rig.Run(() => CoinManager.Instance!.Coins));
    }

    /// <summary>
    /// Six characters give the indices 0 to 5, so 99 is drawn in to the last one and -3 to the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(99, "NUGGET")]
    [InlineData(-3, "PEBBLE")]
    public void A_stored_choice_outside_the_catalogue_starts_at_its_nearest_end(int stored, string centred)
    {
        var settings = StoredSettings.InMemory();
        // Stored before the rig is built, so the value is already there when the carousel picks
        // its starting character.
        settings.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, stored);
        using var rig = new TerrainRig(seed: 3, start: false, settings: settings);
        var carousel = OpenCarousel(rig, 0);
        Assert.Equal(centred, rig.Run(() => carousel.Current!.characterName));
    }

    [Fact]
    public void The_arrow_keys_step_one_character_and_a_tap_without_travel_neither_scrolls_nor_snaps()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var carousel = OpenCarousel(rig, 0);
        rig.Input.Press(Key.Right);
        rig.Step(rig.Frames(0.6f));
        Assert.Equal("EMBER", rig.Run(() => carousel.Current!.characterName));
        // Taken once the step has come to rest; positions read during the movement would differ
        // later without any tap.
        var before = rig.Run(() => carousel.listCharacter.Select(m => m.Transform.LocalPosition.X).ToList());
        rig.Input.PointerPosition = new Vector2(600, 300);
        rig.Input.HoldPointer(true);
        rig.Step();
        // Three units of pointer travel still count as a tap. A scroll or a snap would shift the
        // models, and the exact comparison of positions below would show it.
        rig.Input.PointerPosition = new Vector2(603, 300);
        rig.Step();
        rig.Input.HoldPointer(false);
        rig.Step(rig.Frames(0.5f));
        Assert.Equal(before, rig.Run(() => carousel.listCharacter.Select(m => m.Transform.LocalPosition.X).ToList()));
        Assert.Equal("EMBER", rig.Run(() => carousel.Current!.characterName));
    }

    [Fact]
    public void A_drag_scrolls_and_the_release_snaps_the_nearest_to_the_centre()
    {
        using var rig = new TerrainRig(seed: 3, start: false);
        var carousel = OpenCarousel(rig, 0);
        rig.Input.PointerPosition = new Vector2(900, 360);
        rig.Input.HoldPointer(true);
        rig.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Ten frames of 40 units carry the pointer left from 900 to 500, which brings later
            // characters towards the centre.
            rig.Input.PointerPosition = new Vector2(900 - 40 * i, 360);
            rig.Step();
        }
        rig.Input.HoldPointer(false);
        rig.Step(rig.Frames(0.6f));
        rig.Run(() =>
        {
            // Which character ends up nearest is left open; it must only differ from the first and
            // sit on the centre point.
            Assert.NotEqual("PEBBLE", carousel.Current!.characterName);
            Assert.Equal(carousel.centerPoint.X, carousel.currentCharacter!.Transform.LocalPosition.X, 3);
            Assert.All(carousel.listCharacter, m => Assert.True(float.IsFinite(m.Transform.LocalPosition.X)));
        });
    }

    [Fact]
    public void A_swipe_within_one_instant_and_a_reset_from_the_start_orientation_stay_finite()
    {
        // A clock whose frames take no time: two pointer samples in the same instant.
        using var device = new Device("carousel", new FixedClock(0), StoredSettings.InMemory());
        // With frame time zero, a speed worked out as travel over time would be 80 / 0, which is
        // infinite, and multiplying that by zero time gives NaN. The finite checks below catch
        // both.
        var input = new ScriptedInput();
        device.Input.Source = input;
        var carousel = device.Run(() =>
        {
            var c = new SceneObject("Carousel").AddComponent<CharacterScroller>();
            c.characterCount = 3;
            // Supplies bare models named M0 to M2, so the carousel runs without the game's screen
            // or characters. It is set before the first Step.
            c.createModel = i =>
            {
                var o = new SceneObject("Model" + i);
                o.AddComponent<Character>().characterName = "M" + i;
                return o;
            };
            return c;
        });
        device.Step();
        input.PointerPosition = new Vector2(500, 300);
        input.HoldPointer(true);
        device.Step();
        input.PointerPosition = new Vector2(420, 300);
        device.Step(3);
        input.HoldPointer(false);
        device.Step(3);
        device.Run(() =>
        {
            Assert.All(carousel.listCharacter, m => Assert.True(float.IsFinite(m.Transform.LocalPosition.X)));
            // The model already stands at the angle to be restored, so the reset has no turn to
            // make. A calculation dividing by that zero angle would show up here as NaN instead of
            // zero.
            carousel.currentCharacter!.Transform.LocalEulerAngles = Vector3.Zero;
            carousel.StopRotateCurrentCharacter(resetRotation: true);
        });
        device.Step(2);
        device.Run(() => Assert.Equal(Vector3.Zero, carousel.currentCharacter!.Transform.LocalEulerAngles));
    }

    /// <summary>
    /// Keys are the names in capitals, and a repeat gets #2, #3 and so on in list order, so buying
    /// one namesake does not unlock another. Because the number follows the order, rearranging
    /// namesakes would change which one a stored unlock belongs to.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Bolt", "Nova" }, new[] { "BOLT", "NOVA" })]
    [InlineData(new[] { "Bolt", "BOLT", "bolt" }, new[] { "BOLT", "BOLT#2", "BOLT#3" })]
    public void Names_that_differ_only_in_case_get_unlock_keys_of_their_own(string[] names, string[] keys) =>
        Assert.Equal(keys, Character.UnlockKeys(names));
}
