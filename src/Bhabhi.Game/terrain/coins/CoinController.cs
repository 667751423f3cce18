using System.Collections;
using System.Numerics;
using Bhabhi.Engine;
using Orrin;

namespace Bhabhi.Game.Terrain;

/// <summary>
/// A coin of the course: it spins about its own up axis and bobs until the ball touches it; then
/// it adds one coin to the balance (once, however often the ball touches it), rises and goes back
/// under the coin service's object, ready to be laid again.
/// </summary>
public sealed class CoinController : Component
{
    /// <summary>The idle bob ends (set when the coin is collected).</summary>
    public bool stop;

    /// <summary>Added to the balance on collection (one coin).</summary>
    public int value = 1;

    /// <summary>How far the collected coin rises (world units) before it is put away.</summary>
    public float riseHeight = 10;

    /// <summary>This coin has been counted since it was last laid.</summary>
    public bool collected { get; private set; }

    /// <summary>Raised with the coin after its value went to the balance.</summary>
    public static event Action<CoinController>? Collected;

    protected override void OnEnable() => StartIdle();

    private void StartIdle()
    {
        StartRoutine(Bounce());
        StartRoutine(Rotate());
    }

    /// <summary>Lays the coin afresh at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public void Lay(Transform parent, Vector3 localPosition)
    {
        Transform.SetParent(parent, worldPositionStays: false);
        Transform.LocalPosition = localPosition;
        stop = false;
        collected = false;
        if (GetComponent<Collider2D>() is { } c) c.Enabled = true;
        if (SceneObject.ActiveSelf)
        {
            // The bob measures from where the coin lies: restarted from the new place.
            StopAllRoutines();
            StartIdle();
        }
        else SceneObject.SetActive(true);
    }

    protected override void OnTriggerBegin(Collider2D other)
    {
        if (other.SceneObject.Tag == TerrainLayers.PlayerTag) Collect();
    }

    /// <summary>Counts the coin once and sends it up; a second call does nothing.</summary>
    public void Collect()
    {
        if (collected) return;
        collected = true;
        CoinManager.Instance?.AddCoins(value);
        if (SoundManager.Instance is { } sound) sound.PlaySound(sound.coin);
        Collected?.Invoke(this);
        GoUp();
    }

    public IEnumerator Rotate()
    {
        while (true)
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = new Vector3(e.X, (e.Y + 2) % 360, e.Z);
            yield return null;
        }
    }

    public IEnumerator Bounce()
    {
        const float bounceTime = 1;
        while (true)
        {
            float y0 = Transform.LocalPosition.Y;
            for (int half = 0; half < 2; half++)
            {
                double t0 = Device.Time.TimeAsDouble;
                while (true)
                {
                    if (stop) yield break;
                    float k = Math.Min(1, (float)((Device.Time.TimeAsDouble - t0) / (bounceTime / 2)));
                    float y = half == 0 ? y0 + 0.5f * k : y0 + 0.5f * (1 - k);
                    var p = Transform.LocalPosition;
                    Transform.LocalPosition = new Vector3(p.X, y, p.Z);
                    if (k >= 1) break;
                    yield return null;
                }
            }
        }
    }

    public void GoUp()
    {
        stop = true;
        if (GetComponent<Collider2D>() is { } c) c.Enabled = false; // counted: the ball passes through it now
        StartRoutine(Up());
    }

    public IEnumerator Up()
    {
        float y0 = Transform.LocalPosition.Y;
        double t0 = Device.Time.TimeAsDouble;
        while (true)
        {
            float k = Math.Min(1, (float)((Device.Time.TimeAsDouble - t0) / 0.5));
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, y0 + riseHeight * k, p.Z);
            if (k >= 1) break;
            yield return null;
        }
        PutAway();
    }

    /// <summary>Deactivated under the coin service's object at its origin, ready for reuse.</summary>
    public void PutAway()
    {
        SceneObject.SetActive(false);
        if (GetComponent<Collider2D>() is { } c) c.Enabled = true;
        var home = CoinManager.Instance?.Transform ?? CoinPlacer.Instance?.Transform;
        if (home is not null) Transform.SetParent(home, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
    }
}
