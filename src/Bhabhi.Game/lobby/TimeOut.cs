using Bhabhi.Engine;
using Bhabhi.Game.Bots;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Cardgame;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The idle timeout of the table: a player the table waits for (the own seat must act, or must
/// take its seat) who has not touched the device for <see cref="IdleSeconds"/> sees the warning
/// "Disconnecting in :" counting down rounded whole seconds from <see cref="WarningSeconds"/>; input hides
/// it, running out leaves the room for the lobby. Idle time never counts while the player waits for
/// the others, nor on a device played by a bot (a bot of its own or the autoplay seat).
/// </summary>
public sealed class TimeOut : NetworkComponent
{
    public const string WarningText = "Disconnecting in :";

    /// <summary>Time left before the warning: <see cref="IdleSeconds"/> from the moment the table waits for this player, or from the last input.</summary>
    public float idleTime = 10;

    /// <summary>Time left on the warning before the device leaves.</summary>
    public float timer = 5;

    public SceneObject? TimeOutUI;
    public Text? TimeOutUI_Text;

    /// <summary>The warning ran out: the device leaves on the next frame.</summary>
    public bool TimeOver;

    public float IdleSeconds = 10;
    public float WarningSeconds = 5;

    private bool _left;

    public bool WarningShown => TimeOutUI is { ActiveSelf: true };

    protected override void OnFrame()
    {
        if (TimeOver)
        {
            LeaveOnce();
            return;
        }
        bool input = AnyInput(Device.Input);
        if (!Counts())
        {
            // Waiting for the others: the next turn of this player starts with the full limit. A
            // player who never touches the table after it opens is warned like any other (the
            // limit used to start out so long that it only began with the first input).
            idleTime = IdleSeconds;
            if (WarningShown) Reset();
            return;
        }
        if (input) idleTime = IdleSeconds;
        idleTime -= Device.Time.DeltaTime;
        if (idleTime <= 0) TimeOutUI?.SetActive(true);
        if (!WarningShown) return;

        timer -= Device.Time.DeltaTime;
        if (TimeOutUI_Text is not null) TimeOutUI_Text.Value = WarningText + SecondsLeft(timer);
        if (timer <= 0) TimeOver = true;
        else if (input) Reset();
    }

    /// <summary>The whole seconds shown for <paramref name="left"/>: rounded to the nearest (5 for the first half second, 0 for the last).</summary>
    public static int SecondsLeft(float left) => Math.Max(0, (int)MathF.Round(left, MidpointRounding.AwayFromZero));

    private void Reset()
    {
        idleTime = IdleSeconds;
        timer = WarningSeconds;
        TimeOutUI?.SetActive(false);
    }

    /// <summary>Whether idle time counts now: the table waits for this device's own player, who is a person.</summary>
    private bool Counts() => GameManager.instance is { LocalPlayerMustAct: true } && !PlayedByBot();

    private static bool PlayedByBot() => SceneObject.FindObjectsOfType<BotPlayer>().Any(b => !b.Stopped);

    /// <summary>Any key or button held, the pointer moved or the wheel turned this frame.</summary>
    private static bool AnyInput(InputState input) =>
        input.AnyKey || input.PointerDelta != System.Numerics.Vector2.Zero || input.ScrollDelta != 0 || input.InputString.Length > 0;

    private void LeaveOnce()
    {
        if (_left) return;
        _left = true;
        Log.Info("Idle for too long: leaving the table.");
        if (GameManager.instance is { } table) table.LeaveRoom();
        else
        {
            if (Net.InRoom) Net.LeaveRoom();
            if (!Device.Scenes.LoadPending) Device.Scenes.LoadScene(GameScenes.LobbyIndex);
        }
    }
}
