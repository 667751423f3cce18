using Bhabhi.Network;
using Bhabhi.Server.Rooms;
using Microsoft.Extensions.Logging;

namespace Bhabhi.Server;

/// <summary>
/// Which game-services account a room member plays for. A client may show its services session
/// when it enters a room; the server looks the session up itself (a client's word for its name is
/// never taken), so a win the referee sees is counted on the account that really signed in.
/// </summary>
public sealed partial class RoomServer
{
    /// <summary>The account name of a services session token, or null for an unknown or expired one; set by the host that runs the services.</summary>
    public Func<string, CancellationToken, Task<string?>>? AccountOfSession { get; set; }

    /// <summary>Looks the token up off the room's lock and marks the member once the answer comes (if it is still the same member).</summary>
    private void FindAccount(ServerRoom room, int actor, string token)
    {
        if (AccountOfSession is not { } lookUp) return;
        // A watcher too: it may take a seat before the deal.
        var member = room.FindMember(actor) ?? room.FindWatcher(actor);
        if (member is null) return;
        _ = Task.Run(async () =>
        {
            try
            {
                string? account = await lookUp(token, CancellationToken.None).ConfigureAwait(false);
                if (account is null)
                {
                    _log.LogInformation("Room '{Room}': #{Actor} showed a services session that is unknown or has expired; its wins are not counted.", WireText.Escape(room.Name), actor);
                    return;
                }
                lock (room.Gate)
                    if (ReferenceEquals(room.FindMember(actor) ?? room.FindWatcher(actor), member)) member.Account = account;
            }
            catch (Exception e)
            {
                _log.LogWarning("Room '{Room}': the services session of #{Actor} could not be looked up: {Problem}", WireText.Escape(room.Name), actor, e.Message);
            }
        });
    }
}
