using System.Collections;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;

using Bhabhi.Game.Table;

namespace Cardgame;

// The join / leave feed, the leave panel, leaving the table and the end-of-game countdown.
public sealed partial class GameManager
{
    private bool _leaving;
    private Routine? _restartCountdown;

    /// <summary>Whether this table has started to leave for the lobby (it does so once).</summary>
    public bool IsLeaving => _leaving;

    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        if (player.IsLocal) SeatTakenHere();
        else ShowFeed(TextDirection.Isolate(player.NickName) + " has joined the game");
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        RemoveFromRoster(player.NickName);
        ShowFeed(TextDirection.Isolate(player.NickName) + " has left the game");
    }

    /// <summary>Removes a departed player's line from the roster; the roster comes with its own feature.</summary>
    partial void RemoveFromRoster(string nickName);

    private void ShowFeed(string line)
    {
        if (feedText_Prefab is null || feedbox is null) return;
        var item = feedText_Prefab.Instantiate(feedbox.Transform);
        if (item.GetComponentInChildren<Text>() is { } text) text.Value = line;
        SceneObject.Destroy(item, FeedSeconds);
    }

    /// <summary>On the leave panel: that a bot plays the seat on (shown while a game is under way); set by the scene.</summary>
    public Text? LeaveNote;

    /// <summary>
    /// Shows the leave panel if it is hidden, hides it if it is shown. Mid-game it says that a bot
    /// plays the seat for the rest of the game; before the deal a leave only frees the place.
    /// </summary>
    public void ToggleLeaveScreen()
    {
        if (LeaveScreen is null) return;
        LeaveNote?.SceneObject.SetActive(Core is { IsOver: false } && LocalSeat is not null);
        LeaveScreen.SetActive(!LeaveScreen.ActiveSelf);
    }

    /// <summary>The leave control: leave the room and go back to the lobby.</summary>
    public void LeaveRoom() => Leave();

    /// <summary>A seat object went away: this table cannot go on, so leave too.</summary>
    public void RestartRoom() => Leave();

    /// <summary>Shown while a departed player's name is on screen before the lobby; set by the scene.</summary>
    public SceneObject? LeftTableNotice;
    public Text? LeftTableText;

    /// <summary>Seconds the others read who left before their lobby loads.</summary>
    public float LeftNoticeSeconds = 3f;

    /// <summary>
    /// Another player's seat went away mid-table: leave the room at once as before, but tell the
    /// player who left and that the game has ended, and load the lobby a few seconds later instead
    /// of jumping there without a word. Anything else that removes seats (this device leaving, the
    /// scene unloading, a seat going after game over) leaves as before.
    /// </summary>
    public void SeatLeft(string nickName)
    {
        // Before the deal a seat that goes leaves a place for someone else: the table waits on.
        if (Core is null && !_leaving && !IsDestroyed && !Device.Scenes.LoadPending && Net.InRoom)
        {
            Log.Info($"{nickName} left before the deal; the table waits for a fourth player.");
            return;
        }
        // After game over everyone is on the way to the lobby anyway: no notice, no wait.
        if (_leaving || _restartCountdown is not null || IsDestroyed || Device.Scenes.LoadPending || LeftTableNotice is null || !Net.InRoom)
        {
            Leave();
            return;
        }
        _leaving = true;
        EnterHalt();
        ForgetKeptSeat();
        Net.LeaveRoom();
        string who = string.IsNullOrWhiteSpace(nickName) ? "A player" : nickName;
        if (LeftTableText is not null) LeftTableText.Value = who + " left the table; the game has ended";
        LeftTableNotice.SetActive(true);
        LeftTableNotice.Transform.SetAsLastSibling();
        Log.Info($"{who} left the table; the game has ended.");
        StartRoutine(LobbyAfterNotice());
    }

    private IEnumerator LobbyAfterNotice()
    {
        yield return new WaitSeconds(LeftNoticeSeconds);
        GoToLobby();
    }

    /// <summary>
    /// The leave sequence, run once however often it is asked for (every seat object's removal asks,
    /// and so does the unloading of the table scene): leaving the room, and the lobby, unless the
    /// table scene is already being replaced.
    /// </summary>
    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        EnterHalt();
        // A clean leave hands the seat to the referee for good; a lost connection (no longer in
        // the room here) keeps it, and the lobby takes it back.
        if (Net.InRoom)
        {
            ForgetKeptSeat();
            Net.LeaveRoom();
        }
        else if (Core is { IsOver: false } && LocalSeat is not null) Log.Info("The connection was lost; the lobby takes the seat back.");
        GoToLobby();
    }

    // No advertisement on the way out: a rewarded video nobody asked for, after a drop or a
    // throw-out too, was a wall between the player and the lobby. The house interstitial on
    // joining the next table is the one between games.
    private void GoToLobby()
    {
        if (!IsDestroyed && !Device.Scenes.LoadPending) Device.Scenes.LoadScene(TableConstants.LobbySceneIndex);
    }

    /// <summary>Starts the countdown back to the lobby; a countdown already running goes on alone.</summary>
    public void RestartLevel()
    {
        if (_restartCountdown is not null || _leaving) return;
        _restartCountdown = StartRoutine(RestartCountdown());
    }

    private IEnumerator RestartCountdown()
    {
        for (int left = RestartSeconds; left > 0; left--)
        {
            if (_restartTimerText is not null) _restartTimerText.Value = "Restart in : " + left;
            yield return new WaitSeconds(1);
        }
        Log.Info("The game is over: back to the lobby.");
        GameOverScreen?.SetActive(false);
        Leave();
    }
}
