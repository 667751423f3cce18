using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Network;

namespace Cardgame;

// Seats the room keeps while their players are away. The table never waits for an away player:
// the referee plays the seat, so the game goes on and the feed only says what happened (the
// seat's plate shows it for as long as it lasts). This device keeps what takes its own player
// back to the seat after a lost connection or a restart, from the deal until it leaves cleanly or
// the match is over.
public sealed partial class GameManager
{
    public override void OnPlayerAway(NetPlayer player) =>
        ShowFeed(player.AwayForGood ? $"A bot plays {TextDirection.Isolate(player.NickName)}'s seat" : TextDirection.Isolate(player.NickName) + " lost connection");

    public override void OnPlayerBack(NetPlayer player) => ShowFeed(TextDirection.Isolate(player.NickName) + " is back");

    /// <summary>The table is dealt with this device's player seated: what takes it back is stored.</summary>
    private void KeepSeatForReturn()
    {
        if (LocalSeatNumber < 0 || Core is not { IsOver: false } || Net.CurrentRoom is not { } room) return;
        var client = Net.Client;
        if (client.SeatToken.Length == 0) return;
        new KeptSeat(client.ConnectedAddress, room.Name, client.SeatToken, Net.NickName).Store(Device.Settings);
    }

    /// <summary>
    /// The lost-connection panel's way back to the lobby: a player seated at a game under way keeps
    /// the seat (the connection is closed, not the seat left), and the lobby takes it back once the
    /// network is there again. Anyone else leaves the room as with the leave button.
    /// </summary>
    public void LeaveToReconnect()
    {
        if (_leaving || Core is not { IsOver: false } || LocalSeat is null || !Net.InRoom)
        {
            LeaveRoom();
            return;
        }
        _leaving = true;
        EnterHalt();
        Log.Info("Back to the lobby without the network: the seat is kept to be taken back.");
        Net.Disconnect();
        if (!IsDestroyed && !Device.Scenes.LoadPending) Device.Scenes.LoadScene(Bhabhi.Game.Table.TableConstants.LobbySceneIndex);
    }

    /// <summary>Nothing to return to any more: this player left the table itself, or the match is over.</summary>
    private void ForgetKeptSeat() => KeptSeat.Forget(Device.Settings);
}
