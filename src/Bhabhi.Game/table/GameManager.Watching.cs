using Bhabhi.Engine;
using Bhabhi.Network;

namespace Cardgame;

// A device that watches the table without a seat: it follows the game from the room's replay on,
// as a late arrival does (its rules core is a watcher's and sees no hand), shows no controls that
// send, and may take a free seat before the cards are dealt.
public sealed partial class GameManager
{
    /// <summary>This device watches the table without a seat.</summary>
    public bool IsWatching => Net.InRoom && Net.Client.IsWatching;

    /// <summary>Whether this watcher may take a seat now: the cards are not dealt and the room has a free seat.</summary>
    public bool MayTakeSeat => IsWatching && Core is null && !_leaving && RoomPlayerCount < Bhabhi.Game.Table.TableConstants.Seats;

    /// <summary>What the room last answered a watcher's request for a seat; empty when nothing was refused.</summary>
    public string TakeSeatRefusal { get; private set; } = "";

    /// <summary>The watcher bar's "Take a seat": asks the room for a free seat; a player's table follows when it is given.</summary>
    public void TakeSeat()
    {
        if (!MayTakeSeat) return;
        TakeSeatRefusal = "";
        Net.Client.TakeSeat();
    }

    public override void OnTakeSeatFailed(ErrorCode code, string message)
    {
        TakeSeatRefusal = message.Length > 0 ? message : "The room has no free seat.";
        Log.Info($"No seat for this watcher: {TakeSeatRefusal}");
    }

    /// <summary>This device's watcher has become one of the players: the table offers its "Ready" as to anyone who joined.</summary>
    private void SeatTakenHere()
    {
        Log.Info("This watcher took a seat at the table.");
        TakeSeatRefusal = "";
        Roster?.RefreshWatchers();
        StartRoster();
        ImageObjectForCardsParent?.SetActive(true);
        canvas?.SetActive(true);
    }

    public override void OnWatchersChanged() => Roster?.RefreshWatchers();
}
