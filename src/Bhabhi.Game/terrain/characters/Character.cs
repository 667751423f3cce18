using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// One character of the carousel: its place in the catalogue, its name (upper case), its price
/// and whether it is free. Its unlock flag is stored under <see cref="unlockKey"/> (1 = unlocked):
/// the upper-cased name, as players' stored files have it, except that a second character whose
/// name differs from an earlier one's only in case gets a key of its own (<see cref="UnlockKeys"/>);
/// they used to share one flag, so unlocking one unlocked both.
/// </summary>
public sealed class Character : Component
{
    public int characterSequenceNumber;
    public string characterName = "";
    public int price;
    public bool isFree;

    /// <summary>The stored-settings key of the unlock flag (the carousel sets it for the whole catalogue).</summary>
    public string unlockKey = "";

    protected override void OnCreate()
    {
        characterName = characterName.ToUpperInvariant();
        if (unlockKey.Length == 0) unlockKey = characterName;
    }

    public bool IsUnlocked => isFree || Device.Settings.GetInt(unlockKey.Length > 0 ? unlockKey : characterName.ToUpperInvariant(), 0) == 1;

    /// <summary>Unlocks for the price: true when unlocked (already, or now); false, with nothing changed, when the coins do not cover it.</summary>
    public bool Unlock()
    {
        if (IsUnlocked) return true;
        if (CoinManager.Instance is not { } coins || coins.Coins < price) return false;
        if (!coins.RemoveCoins(price)) return false;
        Device.Settings.SetInt(unlockKey, 1);
        Device.Settings.Save();
        return true;
    }

    /// <summary>
    /// One unlock key per name, in catalogue order: the upper-cased name for the first of the
    /// names that are equal ignoring case, the upper-cased name with "#2", "#3", ... for later ones.
    /// </summary>
    public static string[] UnlockKeys(IReadOnlyList<string> names)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var keys = new string[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            string upper = names[i].ToUpperInvariant();
            int n = seen.TryGetValue(upper, out int before) ? before + 1 : 1;
            seen[upper] = n;
            keys[i] = n == 1 ? upper : $"{upper}#{n}";
        }
        return keys;
    }
}
