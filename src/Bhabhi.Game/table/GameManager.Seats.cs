using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// The seat registry: finding seat objects, showing names and turns, and taking a seat ("Ready").
public sealed partial class GameManager
{
    private readonly Random _spawnRandom = new();

    /// <summary>This device's own seat object, when the seat is taken.</summary>
    public CowBoy? LocalSeat => Seat(LocalPlayer);

    /// <summary>Every seat: the own seat first, then the others in the order their copies were created.</summary>
    public List<CowBoy> EverySeat()
    {
        var seats = new List<CowBoy>(TableConstants.Seats);
        if (LocalSeat is { } local) seats.Add(local);
        foreach (var other in _otherPlayersHandler)
            if (Seat(other) is { } seat) seats.Add(seat);
        return seats;
    }

    /// <summary>The other players' seat objects that are still here.</summary>
    public List<CowBoy> OtherSeats() => _otherPlayersHandler.Select(Seat).OfType<CowBoy>().ToList();

    /// <summary>Whether all four seats are taken on this device.</summary>
    public bool TableComplete => EverySeat().Count == TableConstants.Seats;

    private static CowBoy? Seat(SceneObject? obj) => obj is { IsDestroyed: false } ? obj.GetComponent<CowBoy>() : null;

    /// <summary>The seat object showing the nick name of the room's player at <paramref name="seat"/>; the last match, or none.</summary>
    public CowBoy? GetPlayerObj(int seat, IReadOnlyList<CowBoy> list)
    {
        var players = Net.PlayerList;
        return seat >= 0 && seat < players.Length ? GetPlayerObj(players[seat], list) : null;
    }

    /// <summary>The seat object showing <paramref name="player"/>'s nick name; the last match, or none.</summary>
    public CowBoy? GetPlayerObj(NetPlayer player, IReadOnlyList<CowBoy> list) =>
        list.LastOrDefault(s => s.DisplayedName == player.NickName);

    /// <summary>Name text k shows the player at table position k, starting with this device.</summary>
    public void ShowPlayerNames(IReadOnlyList<NetPlayer> players)
    {
        for (int k = 0; k < _FourPlayerNamesToShow.Count && k < _sequenceOfPlayers.Count; k++)
        {
            int seat = _sequenceOfPlayers[k];
            if (seat < players.Count) _FourPlayerNamesToShow[k].Value = players[seat].NickName;
        }
    }

    /// <summary>
    /// This device's table order starts at its own seat, and so do the trick slots (slot 0 shows the
    /// own seat). Before the deal the seat is its place in the room's list; the referee's seating,
    /// the same list, confirms it.
    /// </summary>
    public void AssignPlayerAndOpponenetCards()
    {
        // A watcher sees the table from seat 0's side.
        int s = LocalSeat is { } local ? local.OwnerSeat : IsWatching ? 0 : -1;
        if (s < 0) return;
        var order = TurnOrder.StartingAt(s);
        _sequenceOfPlayers.Clear();
        for (int k = 0; k < _FourCardsToShow.Count && k < order.Count; k++)
            if (_FourCardsToShow[k].GetComponent<Bhabhi.Game.Cards.CardProperty>() is { } slot) slot._cardPropertyID = order[k];
        _sequenceOfPlayers.AddRange(order);
    }

    /// <summary>Lights the highlighter at the table position of the seat that may play now.</summary>
    public void ShowPlayersTurns()
    {
        foreach (var h in _FourPlayerHighlighterToShow) h.SetActive(false);
        foreach (var seat in EverySeat())
            if (seat._isCurrentPlayingCard) Highlight(seat.OwnerSeat);
    }

    private void Highlight(int seat)
    {
        int position = _sequenceOfPlayers.IndexOf(seat);
        if (position >= 0 && position < _FourPlayerHighlighterToShow.Count) _FourPlayerHighlighterToShow[position].SetActive(true);
    }

    /// <summary>
    /// The "Ready" button: with four players in the room, creates this device's seat object on every
    /// device, puts the table order in place, resets the bids and the trick slots and shows the names.
    /// A device takes one seat only, even when the waiting panel is shown again.
    /// </summary>
    public void SpawnPlayer()
    {
        if (RoomPlayerCount != TableConstants.Seats) return;
        if (LocalSeat is not null) return;
        if (playerPrefab is null)
        {
            Log.Error("The seat template is not set.");
            return;
        }

        int r = _spawnRandom.Next(-5, 5);
        var at = new Vector3(playerPrefabPosition.X * r, playerPrefabPosition.Y, 0);
        Net.Instantiate(playerPrefab.Name, at, Vector3.Zero);
        if (LocalSeat is null)
        {
            Log.Error("The seat object was not created.");
            return;
        }

        ShowSeatTaken();
        ShowPlayerNames(Net.PlayerList);
    }

    /// <summary>
    /// The table as a seated player sees it: the waiting panel gone, the seat's own camera over the
    /// avatars' strip, the table order from the own seat and empty trick slots. "Ready" does this;
    /// so does the deal on a device that took its kept seat back (its seat came with the room).
    /// </summary>
    private void ShowSeatTaken()
    {
        if (LocalSeat is not { } local) return;
        canvas?.SetActive(false);
        // The seat's own camera takes over the avatars' strip; without one the scene's stays.
        if (local.playerCam?.GetComponent<Camera>() is not null) sceneCam?.SetActive(false);
        MobileInput?.SetActive(true);
        AssignPlayerAndOpponenetCards();
        ResetCards();
    }
}
