using Bhabhi.Game.Lobby;
using Bhabhi.Network;

namespace Cardgame;

// The roster's part of the table's start and of a player's leaving, and the idle timeout's question
// whether this device's player is the one the table waits for.
public sealed partial class GameManager
{
    /// <summary>The roster of the room (its panel shows while Tab is held).</summary>
    public ConnectedPlayer? Roster => cp?.GetComponent<ConnectedPlayer>();

    /// <summary>The own row, then the own name to the others (kept, so later arrivals get it too).</summary>
    partial void StartRoster()
    {
        if (Roster is not { } roster) return;
        roster.AddLocalPlayer();
        // A player back in its kept seat said it when it first came: the room kept that line. A
        // watcher's line is the room's list of watchers, not a message of its own.
        if (Net.InRoom && !Net.Client.Returned && !IsWatching) roster.View?.Rpc(nameof(ConnectedPlayer.UpdatePlayerList), MessageTarget.OthersKept, Net.NickName);
    }

    partial void RemoveFromRoster(string nickName) => Roster?.RemovePlayerList(nickName);

    /// <summary>
    /// Whether the table waits for this device's player now: four players are in the room and this
    /// device has not taken its seat ("Ready"), or the game is being played and the family says the
    /// own seat must act (its turn, a bid, a choice). Waiting for the others is not idling.
    /// </summary>
    public bool LocalPlayerMustAct
    {
        get
        {
            if (_leaving || !Net.InRoom) return false;
            if (IsWatching) return false;
            if (LocalSeat is not { } seat) return RoomPlayerCount == Bhabhi.Game.Table.TurnOrder.Seats && GameState == GameState.Prepare;
            return GameState == GameState.Playing && Family.MustAct(seat);
        }
    }
}
