using Bhabhi.Engine;
using Bhabhi.Game.Replays;
using Bhabhi.Network;

namespace Cardgame;

// The replay of a finished match this device's player took part in: made from the published deal
// and the moves seen here, and saved in the player's replay folder.
public sealed partial class GameManager
{
    /// <summary>Which of <see cref="MovesSeen"/> the referee made (for a seat whose player was away, a late chooser, a pass after a drawn card).</summary>
    private readonly HashSet<int> _refereeMoves = new();

    /// <summary>Where this match's replay was saved; null before the end, for a watcher, or when none could be made.</summary>
    public string? SavedReplay { get; private set; }

    /// <summary>
    /// Whether this device keeps a replay of its matches: a person's does (played by hand or by
    /// --autoplay), a bot that came to the table by itself does not (the window's bots would keep
    /// three more copies of every game).
    /// </summary>
    private static bool SavesReplays => SceneObject.FindObjectOfType<Bhabhi.Game.Bots.BotPlayer>() is not { EntersTheRoom: true };

    private void NoteMoveSender()
    {
        if (Net.Client.RunningMessageSender == 0) _refereeMoves.Add(MovesSeen.Count - 1);
    }

    private void KeepReplay()
    {
        if (!SavesReplays || IsWatching || LocalSeatNumber < 0 || Core is not { IsOver: true } game || PublishedDeals is not { } deals) return;
        var players = SeatActors.Select((actor, s) => Net.PlayerList.FirstOrDefault(p => p.ActorNumber == actor)?.NickName ?? $"Seat {s + 1}").ToList();
        var replay = TableReplay.Build(game, deals, MovesSeen, _refereeMoves, Net.CurrentRoom?.Name ?? "", players, DateTimeOffset.UtcNow, out var problem);
        if (replay is null)
        {
            Log.Info($"This device cannot make the match's replay ({problem}); it asks the server for its copy.");
            Download(game.Family, players);
            return;
        }
        Keep(replay);
    }

    private void Keep(Bhabhi.Rules.Replay.ReplayFile replay)
    {
        try
        {
            SavedReplay = ReplayLibrary.Save(replay);
            Log.Info($"The match's replay is saved at {SavedReplay}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The match's replay could not be saved in {ReplayLibrary.Folder}: {e.Message}");
        }
    }

    /// <summary>The server that refereed the match keeps its replay: fetched in the background, kept here when it arrives.</summary>
    private void Download(string family, IReadOnlyList<string> players)
    {
        if (ReplayDownload.HttpBase(Net.Client.LastAddress) is not { } server || Net.CurrentRoom?.Name is not { } room) return;
        var fetch = ReplayDownload.FetchAsync(server, room, family, players);
        Bhabhi.Game.Services.MainThreadQueue.Of(Device).Then(fetch, done =>
        {
            if (done.IsCompletedSuccessfully && done.Result is { } replay) Keep(replay);
            else Log.Info($"The server has no replay of this match for this device ({done.Exception?.InnerException?.Message ?? "none kept"}).");
        });
    }
}
