/*
 * Checks that CharacterManager keeps one live instance and writes the chosen character index to
 * the device's settings as soon as it is set. Everything runs inside one Run call with no frames
 * stepped, so each effect has to be immediate.
 */
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Tests.Presence;

public class CharacterManagerTests
{
    [Fact]
    public void The_index_is_stored_at_once_and_a_second_holder_removes_itself()
    {
        using var device = new Device("characters");
        device.Run(() =>
        {
            var first = new SceneObject("Characters").AddComponent<CharacterManager>();
            Assert.Same(first, CharacterManager.Instance);
            Assert.Equal(0, first.CurrentCharacterIndex);

            first.CurrentCharacterIndex = 3;
            Assert.Equal(3, device.Settings.GetInt(CharacterManager.CURRENT_CHARACTER_KEY));
            Assert.False(device.Settings.Dirty); // written to storage at once, not a second later

            var second = new SceneObject("Characters again").AddComponent<CharacterManager>();
            // The second holder gives way while being added, leaving the first instance and its
            // index of 3 untouched.
            Assert.True(second.SceneObject.IsDestroyed);
            Assert.Same(first, CharacterManager.Instance);
            Assert.Equal(3, CharacterManager.Instance!.CurrentCharacterIndex);
        });
    }
}
