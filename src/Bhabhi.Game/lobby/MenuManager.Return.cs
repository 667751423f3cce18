using Bhabhi.Engine;
using Bhabhi.Network;

namespace Bhabhi.Game.Lobby;

// Back to a kept seat. A player whose connection went mid-game (or whose app was closed or killed)
// keeps its seat for the server's grace time while a bot plays it. Whenever this lobby connects
// with a seat kept in the stored settings, it asks for that seat back before anything else: the
// table then loads as for any join and is rebuilt from the room's replay. A refusal (the grace
// time is over, the game has ended) drops the kept seat and says so on the room screen.
public sealed partial class MenuManager
{
    /// <summary>The kept seat asked for now, until the server answers.</summary>
    private KeptSeat? _returning;

    /// <summary>Why the last return was refused, for the room screen once the lobby is joined.</summary>
    private string? _refusedReturn;

    /// <summary>What the connecting panel says while a kept seat is being asked for.</summary>
    public static string ReturningText(string room) => $"Taking your seat in {room} back...";

    /// <summary>The room screen's line after the server refused a kept seat: the seat went to a bot.</summary>
    public static string SeatGoneText(string room) => $"Your seat in {room} is gone: the game went on without you.";

    /// <summary>The connection goes to the server that holds the kept seat's room, wherever a failover left the order.</summary>
    private void PreferKeptSeatServer()
    {
        if (KeptSeat.Load(Device.Settings) is { } kept && Net.Client.Addresses is { } addresses && !addresses.Prefer(kept.Server))
            Log.Info($"The kept {kept} is on a server this game no longer uses; it goes to the lobby instead.");
    }

    /// <summary>Asks for the kept seat, if there is one for this player on this server; false when there is nothing to ask.</summary>
    private bool TryReturnToKeptSeat()
    {
        if (KeptSeat.Load(Device.Settings) is not { } kept) return false;
        string nick = _autoNick ?? (Net.NickName.Length > 0 ? Net.NickName : Device.Settings.GetString(NickNameSetting));
        string? skip = kept.Nick != nick ? "this game now plays under another nick name"
            : kept.Server != Net.Client.ConnectedAddress ? "this game is connected to another server"
            : null;
        if (skip is not null)
        {
            Log.Info($"The kept {kept} is dropped: {skip}.");
            KeptSeat.Forget(Device.Settings);
            return false;
        }
        Net.NickName = kept.Nick;
        if (!Net.Client.ReturnToRoom(kept.Room, kept.Token)) return false;
        _returning = kept;
        Log.Info($"Asking for the kept {kept}.");
        ShowConnecting(ReturningText(kept.Room));
        return true;
    }

    /// <summary>In the room: was that the kept seat? The command line's own entry is then done too.</summary>
    private bool ReturnedToKeptSeat()
    {
        if (_returning is not { } kept) return false;
        _returning = null;
        Log.Info($"Back in the kept {kept}.");
        ConsumeAutoEntry(kept);
        return true;
    }

    /// <summary>The server refused the kept seat: it is dropped, and the lobby opens on the room screen saying why.</summary>
    private bool ReturnRefused(ErrorCode code, string message)
    {
        if (_returning is not { } kept) return false;
        _returning = null;
        KeptSeat.Forget(Device.Settings);
        _refusedReturn = code == ErrorCode.SeatGone ? SeatGoneText(kept.Room)
            : $"Could not take your seat in {kept.Room} back: {(string.IsNullOrWhiteSpace(message) ? Describe(code) : message)}";
        Log.Info($"The kept {kept} was refused ({code}): {message}");
        Net.JoinLobby();
        return true;
    }

    /// <summary>
    /// A start with --nick and --room for the kept seat's player has been answered by the return
    /// (after a refused return it goes on: the room may have gone and be made anew).
    /// </summary>
    private void ConsumeAutoEntry(KeptSeat kept)
    {
        if (_autoNick != kept.Nick) return;
        _autoNick = _autoRoom = null;
    }

    /// <summary>After a refused return: the room screen with the kept nick name and the reason; false when there is none to show.</summary>
    private bool ShowRefusedReturn()
    {
        if (_refusedReturn is not { } line) return false;
        _refusedReturn = null;
        if (UserNameInput is null) return false;
        UserNameInput.Text = Net.NickName;
        OnClick_CreateNameBtn();
        SetRoomStatus(line);
        return ConnectScreen is { ActiveSelf: true };
    }
}
