using Bhabhi.Game.Replays;
using Bhabhi.Rules.Replay;
using Bhabhi.Testing.Replays;

namespace Bhabhi.Game.Tests.Replays;

/// <summary>
/// A replay of a seeded match of each family played into four headless devices at a real table:
/// the referee deals the replay's deals, each move goes from its seat's device, and every device's
/// table has the replay's digest after every move. At the end each device has saved a replay of the
/// match it saw, and it is the same match.
/// </summary>
public sealed class ReplayFeedTests
{
    public static TheoryData<string, string?> Families => new() { { "bhabhi", null }, { "bhabhi", "classic" }, { "callbreak", null }, { "duel", null }, { "uno", null } };

    [Theory]
    [MemberData(nameof(Families))]
    public async Task Four_devices_fed_a_replay_hold_its_table_after_every_move_and_save_the_same_match(string family, string? rule)
    {
        var replay = SeededMatch.Play(family, rule, seed: 17);
        await using var table = await ReplayFeed.TableFor(replay);
        int checkedMoves = 0;
        await ReplayFeed.PlayAsync(table, replay, afterMove: n => checkedMoves = n);
        Assert.Equal(replay.Moves.Count, checkedMoves);

        await table.UntilAsync("every device's replay", () => table.EveryDevice(i => table.Manager(i)!.SavedReplay is not null));
        for (int i = 0; i < table.Devices.Count; i++)
        {
            var saved = ReplayLibrary.Read(table.Manager(i)!.SavedReplay!, out var problem);
            Assert.True(saved is not null, problem);
            Assert.Equal(replay.Moves.Select(m => m.Move), saved.Moves.Select(m => m.Move));
            Assert.Equal(replay.Digests, saved.Digests);
            Assert.Equal(replay.Result.Winners, saved.Result.Winners);
            Assert.NotNull(ReplayPlayer.Open(saved, out _));
        }
    }
}
