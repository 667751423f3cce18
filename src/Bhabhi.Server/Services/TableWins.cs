using Microsoft.Extensions.Logging;

namespace Bhabhi.Server.Services;

/// <summary>
/// The leaderboard of table wins, fed by the referees: every finished match counts one win for
/// each winner that showed its services session when it entered the room. A client's own claim of
/// a win is refused at the board (<see cref="GameServicesOptions.WinsBoard"/>).
/// </summary>
public static class TableWins
{
    /// <summary>Links the server's referees and sessions to the services store.</summary>
    public static void Count(RoomServer server, GameServicesStore store, GameServicesOptions options, ILogger log)
    {
        server.AccountOfSession = async (token, cancel) => (await store.PlayerOfAsync(token, cancel).ConfigureAwait(false))?.Name;
        server.MatchFinished += result =>
        {
            foreach (var (nick, account) in result.Winners)
            {
                if (account is null) continue; // a bot, or a player who never signed in: nothing to count on
                _ = RecordAsync(store, options.WinsBoard, account, result, log);
            }
        };
    }

    private static async Task RecordAsync(GameServicesStore store, string board, string account, MatchResult result, ILogger log)
    {
        try
        {
            if (!await store.AddWinAsync(account, board).ConfigureAwait(false))
                log.LogWarning("Room '{Room}': the winner's account is gone; the win is not counted.", Bhabhi.Network.WireText.Escape(result.Room));
        }
        catch (Exception e)
        {
            log.LogError("Room '{Room}': a win could not be counted on '{Board}': {Problem}", Bhabhi.Network.WireText.Escape(result.Room), board, e.Message);
        }
    }
}
