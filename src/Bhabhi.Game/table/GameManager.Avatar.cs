using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Bhabhi.Network;

namespace Cardgame;

// The avatars' side of the table: the respawn countdown of the own avatar and the kill lines.
public sealed partial class GameManager
{
    public const string RespawnText = "Respawn in : ";

    /// <summary>Seconds a dead avatar waits before it comes back.</summary>
    public float RespawnSeconds = global::Bhabhi.Rules.Avatar.AvatarRules.RespawnSeconds;

    /// <summary>Seconds a kill line stays.</summary>
    public float KillLineSeconds = 3f;

    /// <summary>The template of one kill line (a text).</summary>
    public Template? KillGotKilledText;

    private readonly Random _respawnRandom = new();

    /// <summary>The own avatar died: the countdown starts.</summary>
    public void EnableRespawn()
    {
        startRespawn = true;
        TimeAmount = RespawnSeconds;
        respawnUI?.SetActive(true);
        ShowRespawnTime();
    }

    /// <summary>One frame of the countdown; at its end the avatar comes back at a random place.</summary>
    public void StartRespawn()
    {
        TimeAmount -= Device.Time.DeltaTime;
        ShowRespawnTime();
        if (TimeAmount > 0) return;
        respawnUI?.SetActive(false);
        startRespawn = false;
        PlayerRelocation();
    }

    private void ShowRespawnTime() => SetText(spawnTimer, RespawnText + Math.Round(Math.Max(0, TimeAmount), MidpointRounding.AwayFromZero).ToString("0"));

    /// <summary>The own avatar back at height 2 over a whole-number x from −5 to 4, with its input, alive on every device.</summary>
    public void PlayerRelocation()
    {
        if (LocalSeat is not { } seat) return;
        int r = _respawnRandom.Next(-5, 5);
        seat.Transform.LocalPosition = new Vector3(r, 2, 0);
        if (seat.rb is { } body) body.Velocity = Vector2.Zero;
        if (seat.Health is { } health)
        {
            health.EnableInputs();
            seat.View?.Rpc(nameof(Health.Revive), MessageTarget.AllKeptViaServer);
        }
    }

    /// <summary>Shows a kill line under the kill feed for <see cref="KillLineSeconds"/>.</summary>
    public void ShowKillLine(string line, Color colour)
    {
        if (KillGotKilledText is null || KillGotKilledFeedBox is null) return;
        var obj = KillGotKilledText.Instantiate(KillGotKilledFeedBox.Transform);
        if (obj.GetComponent<Text>() is { } text)
        {
            text.Value = line;
            text.Color = colour;
        }
        StartRoutine(RemoveAfter(obj, KillLineSeconds));
    }

    private static System.Collections.IEnumerator RemoveAfter(SceneObject obj, float seconds)
    {
        yield return new WaitSeconds(seconds);
        if (!obj.IsDestroyed) SceneObject.Destroy(obj);
    }

    /// <summary>The kill lines shown now.</summary>
    public IEnumerable<string> KillLines =>
        KillGotKilledFeedBox?.GetComponentsInChildren<Text>().Select(t => t.Value) ?? [];
}
