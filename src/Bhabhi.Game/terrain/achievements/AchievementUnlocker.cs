using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Services;

namespace Orrin;

/// <summary>One achievement of the scene's list: its name on screen and the counter value that unlocks it.</summary>
public sealed record ScoreAchievement(string achievementName, int scoreToUnlock);

/// <summary>
/// Turns keyed counters into achievement unlocks at the game services. It hears every keyed
/// counter (<see cref="ScoreManager.ScoreUpdated"/>) and unlocks the highest threshold of
/// <see cref="achievements"/> the value has reached, under the name the key's table gives it.
/// The scene's list is never reordered: the scan goes through a copy sorted by threshold, highest
/// first (reversing the list in place on every enable flipped it back on the second enable, so
/// the lowest reached threshold was unlocked instead of the highest). A name is asked for once per
/// session; the provider keeps each unlock once. A threshold or key without a name is not sent.
/// </summary>
public sealed class AchievementUnlocker : Component
{
    private static readonly PersistentSingleton<AchievementUnlocker> _instance = new();

    public static AchievementUnlocker? Instance => _instance.Instance;

    /// <summary>Nothing is unlocked while set (scene value).</summary>
    public bool disable;

    /// <summary>The scene's list, expected in ascending threshold order; read, never reordered.</summary>
    public ScoreAchievement[] achievements = [];

    /// <summary>The key whose counter the list's thresholds count (the achievements screen shows its value).</summary>
    public string counterKey = "level";

    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    /// <summary>Raised with each name newly unlocked at the provider (on the main thread).</summary>
    public static event Action<string>? Unlocked;

    protected override void OnCreate() => _instance.Claim(this);

    protected override void OnEnable() => ScoreManager.ScoreUpdated += OnScoreUpdated;

    protected override void OnDisable() => ScoreManager.ScoreUpdated -= OnScoreUpdated;

    /// <summary>The list highest threshold first, equal thresholds in scene order.</summary>
    public IEnumerable<ScoreAchievement> ScanOrder => achievements.OrderByDescending(a => a.scoreToUnlock);

    public void OnScoreUpdated(int score, string a_playerPref)
    {
        if (disable) return;
        var found = ScanOrder.FirstOrDefault(a => a.scoreToUnlock <= score);
        if (found is null) return;
        Log.Info($"Counter {a_playerPref} = {score} reached the threshold {found.scoreToUnlock}");
        string name = GetNameOfAchievemnt(found.scoreToUnlock, a_playerPref);
        if (name.Length == 0)
        {
            Log.Warn($"No achievement is named for {found.scoreToUnlock} under '{a_playerPref}'; nothing is unlocked.");
            return;
        }
        if (!_asked.Add(name)) return;
        Log.Info($"Unlocking the achievement '{name}'");
        var services = GameServices.Current;
        MainThreadQueue.Of(Device).Then(services.UnlockAchievementAsync(name), t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                if (t.Result) Unlocked?.Invoke(name);
                return;
            }
            _asked.Remove(name); // not signed in or unreachable: the next counter change asks again
            Log.Warn($"The achievement '{name}' was not unlocked: {t.Exception?.InnerException?.Message ?? "cancelled"}");
        });
    }

    /// <summary>The achievement's name for a threshold under a key (exact key); empty for a key or threshold outside the tables.</summary>
    public static string GetNameOfAchievemnt(int a_score, string a_playerPref) => a_playerPref switch
    {
        "score" => GetNameOfAchievemntCountScore(a_score),
        "level" => GetNameOfAchievemntCountLevel(a_score),
        "TankDestroyedCount" => GetNameOfAchievemntCountTankDestroyed(a_score),
        "VehicleDestroyedCount" => GetNameOfAchievemntCountVehicleDestroyed(a_score),
        "TransportDestroyedCount" => GetNameOfAchievemntCountTransportDestroyed(a_score),
        "MissileLauncherDestroyedCount" => GetNameOfAchievemntCountMissileLauncherDestroyed(a_score),
        "MilitarySpecialForceDestroyedCount" => GetNameOfAchievemntCountMilitaryForceDEstroyed(a_score),
        _ => "",
    };

    public static readonly IReadOnlyList<int> ScoreThresholds = BuildScoreThresholds();
    public static readonly IReadOnlyList<int> LevelThresholds = [25, 50, 75, 100, 150, 200, 250, 300, 350, 400, 500, 1000, 1500, 2000, 2500, 3000];
    public static readonly IReadOnlyList<int> DestroyedThresholds = [5, 10, 15, 25, 50, 75, 100, 150, 250, 500, 750, 1000, 2500, 5000, 7500, 10000];

    private static int[] BuildScoreThresholds()
    {
        var list = new List<int> { 50000, 100000 };
        for (int block = 100000; block <= 2900000; block += 100000) list.AddRange([block + 50000, block + 75000, block + 100000]);
        list.AddRange([5000000, 7000000, 10000000]);
        return list.ToArray();
    }

    private static string Named(IReadOnlyList<int> thresholds, int a_score, string word) =>
        thresholds.Contains(a_score) ? a_score.ToString(CultureInfo.InvariantCulture) + " " + word : "";

    public static string GetNameOfAchievemntCountScore(int a_score) => Named(ScoreThresholds, a_score, "SCORE");
    public static string GetNameOfAchievemntCountLevel(int a_score) => Named(LevelThresholds, a_score, "LEVEL");
    public static string GetNameOfAchievemntCountTankDestroyed(int a_score) => Named(DestroyedThresholds, a_score, "TANK DESTROYED");
    public static string GetNameOfAchievemntCountVehicleDestroyed(int a_score) => Named(DestroyedThresholds, a_score, "VEHICLE DESTROYED");
    public static string GetNameOfAchievemntCountTransportDestroyed(int a_score) => Named(DestroyedThresholds, a_score, "TRANSPORT DESTROYED");
    public static string GetNameOfAchievemntCountMissileLauncherDestroyed(int a_score) => Named(DestroyedThresholds, a_score, "MISSILELAUNCHER DESTROYED");
    public static string GetNameOfAchievemntCountMilitaryForceDEstroyed(int a_score) => Named(DestroyedThresholds, a_score, "MILITARYFORCE DESTROYED");

    /// <summary>Swaps element i with element length − 1 − i; the unlocker itself no longer reorders its list with it.</summary>
    public static void ReverseArray<T>(T[] arr)
    {
        for (int i = 0; i < arr.Length / 2; i++) (arr[i], arr[arr.Length - 1 - i]) = (arr[arr.Length - 1 - i], arr[i]);
    }
}
