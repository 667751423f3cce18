/*
 * Checks that GameManager raises GameStateChanged with the new state first and the old second, and
 * that its instance and listeners belong to one device. Code touching them therefore runs inside
 * that device's Run.
 */
using Bhabhi.Engine;
using Cardgame;

namespace Bhabhi.Game.Tests.Table;

public class GameStateTests
{
    [Fact]
    public void A_change_of_state_is_announced_once_with_the_new_and_the_old_state()
    {
        using var device = new Device("solo");
        var seen = new List<(GameState, GameState)>();
        device.Run(() =>
        {
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            Assert.Same(gm, GameManager.instance);
            GameManager.GameStateChanged += (now, old) => seen.Add((now, old));
            gm.GameState = GameState.Playing;
            // Setting the state it already has must raise nothing, so three assignments give two
            // entries.
            gm.GameState = GameState.Playing;
            gm.GameState = GameState.Halt;
        });
        Assert.Equal([(GameState.Playing, GameState.Prepare), (GameState.Halt, GameState.Playing)], seen);

        // Another device has its own manager and its own listeners.
        using var other = new Device("other");
        other.Run(() => Assert.Null(GameManager.instance));
    }
}
