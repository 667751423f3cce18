/*
 * Checks how score changes become unlock requests, and how a threshold and a score key become an
 * achievement's name. Rig joins a ProgressRig to an AchievementUnlocker and a LocalGameServices
 * whose Calls list records what was asked of it. The tests add score inside Run, step the device
 * and then read the requests through Unlocks.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Orrin;

namespace Bhabhi.Game.Tests.Terrain;

public class AchievementTests
{
    /// <summary>
    /// The services are made current and signed in before the unlocker exists, and its thresholds
    /// are set in the same Run, before the first Step. The "Sink ... holes" titles play no part in
    /// the requests, which carry the name from the key table, such as "50 LEVEL".
    /// </summary>
    private static (ProgressRig rig, AchievementUnlocker unlocker, LocalGameServices services) Rig(params int[] thresholds)
    {
        var rig = new ProgressRig();
        var services = new LocalGameServices(rig.Device.Settings);
        var unlocker = rig.Device.Run(() =>
        {
            GameServices.Current = services;
            services.SignInAsync("Asha").Wait();
            var u = new SceneObject("Achievements").AddComponent<AchievementUnlocker>();
            u.achievements = thresholds.Select(t => new ScoreAchievement($"Sink {t} holes", t)).ToArray();
            return u;
        });
        rig.Device.Step();
        return (rig, unlocker, services);
    }

    private static List<string> Unlocks(LocalGameServices s) => s.Calls.Where(c => c.StartsWith("unlock:")).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_highest_reached_threshold_unlocks_once_however_often_the_component_was_enabled(int enables)
    {
        var (rig, unlocker, services) = Rig(25, 50, 75);
        using var _ = rig;
        rig.Run(() =>
        {
            // Starts at 1 because the component has already been enabled once by being added: with
            // enables = 3 it is switched off and on twice.
            for (int i = 1; i < enables; i++)
            {
                unlocker.Enabled = false;
                unlocker.Enabled = true;
            }
            // Enabling again must neither repeat nor reorder the thresholds.
            Assert.Equal([25, 50, 75], unlocker.achievements.Select(a => a.scoreToUnlock));
            rig.Score.AddScore(20, "level");
        });
        rig.Device.Step();
        Assert.Empty(Unlocks(services)); // below every threshold
        // A score of 60 passes both 25 and 50, yet only the highest reached, 50, is requested.
        rig.Run(() => rig.Score.AddScore(40, "level")); // 60
        rig.Device.Step();
        Assert.Equal(["unlock:50 LEVEL"], Unlocks(services));
        rig.Run(() => rig.Score.AddScore(1, "level")); // 61: the same threshold, not asked again
        rig.Device.Step();
        Assert.Equal(["unlock:50 LEVEL"], Unlocks(services));
        rig.Run(() => rig.Score.AddScore(15, "level")); // 76
        rig.Device.Step();
        Assert.Equal(["unlock:50 LEVEL", "unlock:75 LEVEL"], Unlocks(services));
    }

    [Fact]
    public void A_threshold_or_key_without_a_name_unlocks_nothing_and_a_disabled_unlocker_nothing_at_all()
    {
        // The thresholds are out of order on purpose of the case: 31 passes both, and 25 does have
        // a name for "level". An empty result therefore shows that the unlocker does not fall back
        // to the lower one.
        var (rig, unlocker, services) = Rig(30, 25);
        using var _ = rig;
        rig.Run(() => rig.Score.AddScore(31, "level")); // 30 is the highest reached, and has no name
        rig.Run(() => rig.Score.AddScore(10, "HolesSunk"));
        rig.Run(() => { unlocker.disable = true; rig.Score.AddScore(100, "TankDestroyedCount"); });
        rig.Device.Step();
        Assert.Empty(Unlocks(services));
        Assert.True(rig.Device.Log.Contains("No achievement is named"));
    }

    /// <summary>
    /// The pair must match exactly, and an unknown one gives an empty string. So 180000 does not
    /// round down to the named 175000, and "Level" is not "level". The suffix depends on the key
    /// and is not always the key in capitals: "TankDestroyedCount" becomes "TANK DESTROYED".
    /// </summary>
    [Theory]
    [InlineData(180000, "score", "")]
    [InlineData(175000, "score", "175000 SCORE")]
    [InlineData(50000, "score", "50000 SCORE")]
    [InlineData(3000000, "score", "3000000 SCORE")]
    [InlineData(10000000, "score", "10000000 SCORE")]
    [InlineData(25, "level", "25 LEVEL")]
    [InlineData(7500, "TankDestroyedCount", "7500 TANK DESTROYED")]
    [InlineData(10000, "MilitarySpecialForceDestroyedCount", "10000 MILITARYFORCE DESTROYED")]
    [InlineData(5, "MissileLauncherDestroyedCount", "5 MISSILELAUNCHER DESTROYED")]
    [InlineData(25, "Level", "")]
    public void Names_come_from_the_key_table(int threshold, string key, string name) =>
        Assert.Equal(name, AchievementUnlocker.GetNameOfAchievemnt(threshold, key));

    [Fact]
    public void The_score_table_holds_92_names() => Assert.Equal(92, AchievementUnlocker.ScoreThresholds.Count);
}
