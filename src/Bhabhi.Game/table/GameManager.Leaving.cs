using System.Collections;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Network;
using Tarn;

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
        ForgetDealsOfEarlierSets();
        ShowFeed(player.NickName + " has joined the game");
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        RemoveFromRoster(player.NickName);
        ShowFeed(player.NickName + " has left the game");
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

    /// <summary>Shows the leave panel if it is hidden, hides it if it is shown.</summary>
    public void ToggleLeaveScreen()
    {
        if (LeaveScreen is not null) LeaveScreen.SetActive(!LeaveScreen.ActiveSelf);
    }

    /// <summary>The leave control: leave the room and go back to the lobby.</summary>
    public void LeaveRoom() => Leave();

    /// <summary>A seat object went away: this table cannot go on, so leave too.</summary>
    public void RestartRoom() => Leave();

    /// <summary>
    /// The leave sequence, run once however often it is asked for (every seat object's removal asks,
    /// and so does the unloading of the table scene): a rewarded advertisement, leaving the room,
    /// and the lobby, unless the table scene is already being replaced.
    /// </summary>
    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        EnterHalt();
        AdsManagerTarn.instance?.ShowRewardedAds();
        if (Net.InRoom) Net.LeaveRoom();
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
