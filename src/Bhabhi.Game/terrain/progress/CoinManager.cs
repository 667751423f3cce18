using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// The player's coin balance, stored under "ORRIN_COINS" and kept across scene loads. The balance
/// never goes below zero: a payment larger than the balance is refused (and says so), and a
/// negative stored balance reads as zero.
/// </summary>
public sealed class CoinManager : Component
{
    public const string CoinsKey = "ORRIN_COINS";

    private static readonly PersistentSingleton<CoinManager> _instance = new();
    private static readonly DeviceEvent<Action<int>> _coinsUpdated = new(_ => { });

    public static CoinManager? Instance => _instance.Instance;

    public static event Action<int> CoinsUpdated { add => _coinsUpdated.Add(value); remove => _coinsUpdated.Remove(value); }

    /// <summary>The balance of a new player (scene value).</summary>
    public int initialCoins { get; set; }

    public int Coins { get; private set; }

    protected override void OnCreate()
    {
        if (!_instance.Claim(this)) return;
        Reset();
    }

    protected override void OnStart() => Reset();

    /// <summary>The stored balance, or <see cref="initialCoins"/> when nothing is stored (nothing is written).</summary>
    public void Reset()
    {
        int stored = StoredProgress.ReadInt(CoinsKey, initialCoins);
        if (stored < 0)
        {
            Log.Warn($"Stored setting '{CoinsKey}' holds a negative balance ({stored}); reading it as 0.");
            stored = 0;
        }
        Coins = stored;
    }

    public void AddCoins(int amount)
    {
        if (amount < 0)
        {
            Log.Warn($"AddCoins({amount}) ignored: use RemoveCoins to pay.");
            return;
        }
        Coins = (int)Math.Min((long)Coins + amount, int.MaxValue);
        StoredProgress.WriteInt(CoinsKey, Coins);
        _coinsUpdated.Handler(Coins);
    }

    /// <summary>Pays <paramref name="amount"/> coins; false (and nothing changes) when the balance does not cover it.</summary>
    public bool RemoveCoins(int amount)
    {
        if (amount < 0)
        {
            Log.Warn($"RemoveCoins({amount}) ignored: use AddCoins to add.");
            return false;
        }
        if (amount > Coins)
        {
            Log.Warn($"RemoveCoins({amount}) refused: the balance is {Coins}.");
            return false;
        }
        Coins -= amount;
        StoredProgress.WriteInt(CoinsKey, Coins);
        _coinsUpdated.Handler(Coins);
        return true;
    }
}
