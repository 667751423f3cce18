/*
 * Runs four seated bots and watches their own avatars frame by frame, once with shooting off and
 * once with it on. The per-frame callback gathers what it sees into flags, since a bullet or a
 * step aside may be gone by the end, and the run's end condition reads those same flags.
 */
using Bhabhi.Game.Avatar;
using Bhabhi.Testing.Bots;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>Bots' avatars stand and stroll; they shoot only when asked to.</summary>
public class BotAvatarTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Bots_stroll_and_shoot_only_when_the_setting_asks(bool shoots)
    {
        await using var table = await BotTable.StartAsync();
        for (int i = 0; i < 4; i++) table.AddBot($"Bot {i + 1}", "Strollers", seed: 40 + i).ShootsAvatars = shoots;
        var start = new Dictionary<string, float>();
        bool moved = false, shot = false;
        // The clock must pass 20 in both cases, which gives a bot that should not shoot time to do
        // so. With shooting on, the run also waits for a bullet, so a missing one ends at the
        // 3000-frame limit.
        await table.RunUntilAsync("ten seconds at the seated table", () => table.Devices.All(d => table.Manager(d)?.TableComplete == true) && start.Count == 4 && moved && (shot || !shoots) && table.Devices[0].Time.TimeAsDouble > 20, 3000, () =>
        {
            foreach (var d in table.Devices)
            {
                if (table.Manager(d)?.LocalSeat is not { } seat) continue;
                float x = d.Run(() => seat.Transform.Position.X);
                // TryAdd succeeds only on a device's first sighting and stores the start; later
                // frames compare with it, so a start at 2.0 counts as moved beyond 2.5 or below
                // 1.5.
                if (!start.TryAdd(d.Name, x) && Math.Abs(start[d.Name] - x) > 0.5f) moved = true;
                shot |= d.Run(() => Bhabhi.Engine.SceneObject.FindObjectsOfType<Bullete>().Any());
            }
            return Task.CompletedTask;
        });
        Assert.True(moved, "a bot's avatar strolled");
        Assert.Equal(shoots, shot);
    }
}
