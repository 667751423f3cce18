using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Services;
using Mosaic;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// The achievements screen: every achievement of the unlocker's list with its threshold, the
/// counter's value and whether the game services hold it unlocked (loaded each time the screen
/// shows; before sign-in, or without an answer, the list shows the counter only).
/// </summary>
public sealed class AchievementsScreen : UIScreen
{
    public const string Id = "achievements";

    /// <summary>One row per achievement: its name and its status; set by the scene.</summary>
    public List<(Text Name, Text Status)> rows = new();

    public Text? statusText;

    private HashSet<string> _unlocked = new(StringComparer.Ordinal);
    private int _request;

    public override void OnShowing(string data) => Refresh();

    protected override void OnEnable()
    {
        AchievementUnlocker.Unlocked += OnUnlocked;
        GameServices.UserAuthenticated += Refresh; // a sign-in started from this screen shows its unlocks when it is done
    }

    protected override void OnDisable()
    {
        AchievementUnlocker.Unlocked -= OnUnlocked;
        GameServices.UserAuthenticated -= Refresh;
    }

    private void OnUnlocked(string name)
    {
        _unlocked.Add(name);
        ShowRows();
    }

    public void Refresh()
    {
        ShowRows();
        var services = GameServices.Current;
        if (!services.IsSignedIn)
        {
            if (statusText is not null) statusText.Value = "Not signed in: unlocks are kept once you sign in with a nick name.";
            return;
        }
        if (statusText is not null) statusText.Value = "Loading...";
        int request = ++_request;
        MainThreadQueue.Of(Device).Then(services.LoadAchievementsAsync(), t =>
        {
            if (IsDestroyed || request != _request) return;
            if (t.IsCompletedSuccessfully)
            {
                _unlocked = t.Result.Select(a => a.Id).ToHashSet(StringComparer.Ordinal);
                if (statusText is not null) statusText.Value = $"Signed in as {services.PlayerName}";
            }
            else if (statusText is not null) statusText.Value = "The achievements could not be loaded: " + (t.Exception?.InnerException?.Message ?? "cancelled");
            ShowRows();
        });
    }

    /// <summary>The rows as the unlocker's list stands (in its scene order, which never changes).</summary>
    public void ShowRows()
    {
        var unlocker = AchievementUnlocker.Instance;
        var list = unlocker?.achievements ?? [];
        string key = unlocker?.counterKey ?? "level";
        int value = ScoreManager.Instance?.GetHighScore(key) ?? 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var (name, status) = rows[i];
            bool used = i < list.Length;
            name.SceneObject.SetActive(used);
            status.SceneObject.SetActive(used);
            if (!used) continue;
            var a = list[i];
            string id = AchievementUnlocker.GetNameOfAchievemnt(a.scoreToUnlock, key);
            name.Value = a.achievementName;
            bool done = _unlocked.Contains(id);
            status.Value = done ? "Unlocked" : value >= a.scoreToUnlock ? "Reached" : $"{Math.Min(value, a.scoreToUnlock).ToString(CultureInfo.InvariantCulture)} / {a.scoreToUnlock.ToString(CultureInfo.InvariantCulture)}";
            status.Color = done ? Color.FromHex("#7CE08A") : Color.FromHex("#C9D1DC");
        }
    }
}
