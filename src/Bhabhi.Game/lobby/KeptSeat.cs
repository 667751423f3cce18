using System.Text.Json;
using Bhabhi.Engine;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// What takes this player back to its seat after a lost connection or a restart: the server the
/// table is on, the room, the seat's token and the nick name it sat down with. Kept in the stored
/// settings from the deal until the player leaves cleanly, the match ends or the server says the
/// seat is gone. The token is a secret (whoever holds it takes the seat): it lives only in the
/// settings file, which only its user may read, and <see cref="ToString"/> leaves it out, so it
/// never reaches a log.
/// </summary>
public sealed record KeptSeat(string Server, string Room, string Token, string Nick)
{
    /// <summary>The stored setting that holds it (one JSON object).</summary>
    public const string SettingsKey = "KeptSeat";

    /// <summary>The seat kept in <paramref name="settings"/>, or null (none, or one that cannot be read, which is then dropped).</summary>
    public static KeptSeat? Load(StoredSettings settings)
    {
        string text = settings.GetString(SettingsKey);
        if (text.Length == 0) return null;
        try
        {
            if (JsonSerializer.Deserialize<KeptSeat>(text) is { Server.Length: > 0, Room.Length: > 0, Token.Length: > 0, Nick.Length: > 0 } seat) return seat;
        }
        catch (JsonException) { }
        Log.Warn("The stored seat to return to could not be read; it is dropped.");
        Forget(settings);
        return null;
    }

    /// <summary>Keeps this seat, written at once: a crash a moment later must still find it.</summary>
    public void Store(StoredSettings settings)
    {
        string text = JsonSerializer.Serialize(this);
        if (settings.GetString(SettingsKey) == text) return;
        settings.SetString(SettingsKey, text);
        SaveNow(settings);
    }

    /// <summary>Drops the kept seat (nothing to return to any more).</summary>
    public static void Forget(StoredSettings settings)
    {
        if (!settings.HasKey(SettingsKey)) return;
        settings.DeleteKey(SettingsKey);
        SaveNow(settings);
    }

    // A failed write is tried again by the device's own save a second later.
    private static void SaveNow(StoredSettings settings)
    {
        try { settings.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The stored settings could not be written now: {e.Message}"); }
    }

    public override string ToString() => $"seat of '{Nick}' in room '{Room}' on {Server}";
}
