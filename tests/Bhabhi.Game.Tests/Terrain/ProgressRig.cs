/*
 * Sets up a device with the coin, score and sound services on one object and no game scene, for
 * tests of stored progress. The constructor fills the settings, creates the services and steps one
 * frame, in that order, so a test starts with services that have read their stored values. The
 * properties look up the current instance inside Device.Run on each access.
 */
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Tests.Terrain;

/// <summary>A headless device with the terrain game's persistent services, on the fixed clock.</summary>
internal sealed class ProgressRig : IDisposable
{
    public ProgressRig(StoredSettings? settings = null, Action<StoredSettings>? stored = null, int initialCoins = 0)
    {
        Device = new Device("progress", new FixedClock(0.1), settings ?? StoredSettings.InMemory());
        // Must run before the services exist, because they take their first values from these
        // settings.
        stored?.Invoke(Device.Settings);
        Device.Run(() =>
        {
            var o = new SceneObject("Orrin");
            var coins = o.AddComponent<CoinManager>();
            coins.initialCoins = initialCoins;
            // initialCoins can only be set once the component exists, so Reset follows to let the
            // balance take it up.
            coins.Reset();
            o.AddComponent<ScoreManager>();
            var sound = o.AddComponent<SoundManager>();
            sound.bgmSource = SceneObject.CreateChild(o.Transform, "Music").AddComponent<AudioSource>();
            sound.sfxSource = SceneObject.CreateChild(o.Transform, "Effects").AddComponent<AudioSource>();
        });
        Device.Step(); // start-ups
    }

    public Device Device { get; }
    public ScoreManager Score => Device.Run(() => ScoreManager.Instance!);
    public CoinManager Coins => Device.Run(() => CoinManager.Instance!);
    public SoundManager Sound => Device.Run(() => SoundManager.Instance!);

    public void Run(Action action) => Device.Run(action);

    public void Dispose() => Device.Dispose();
}
