using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Services;

namespace Bhabhi.Game.Lobby;

/// <summary>
/// The lobby's leaderboard: the top 20 of the board and the player's own rank, loaded from the
/// game services each time the screen opens. Refusals and an unreachable server show as a line on
/// the screen; the lobby behind goes on.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public string leaderboardName = "High Score";

    /// <summary>The screen (hidden until opened); set by the scene.</summary>
    public SceneObject? Screen;

    public Text? StatusText, RankText;

    /// <summary>One row per place: rank, name and score texts, all set by the scene.</summary>
    public List<(Text Rank, Text Name, Text Score)> Rows = new();

    public Color RowColor = Color.White, OwnRowColor = Color.FromHex("#F5C451");

    private int _request;

    public bool IsOpen => Screen is { ActiveSelf: true };

    public void Open()
    {
        Screen?.SetActive(true);
        Refresh();
    }

    public void Close() => Screen?.SetActive(false);

    /// <summary>Asks for the board again; an answer to an older request is dropped.</summary>
    public void Refresh()
    {
        ShowRows([], null);
        var services = GameServices.Current;
        if (!services.IsSignedIn)
        {
            SetText(StatusText, SignInOnNickName.Instance is { LastProblem.Length: > 0 } signIn
                ? "Not signed in: " + signIn.LastProblem
                : "Choose a nick name to appear on the leaderboard.");
            SetText(RankText, "");
            return;
        }
        SetText(StatusText, "Loading...");
        SetText(RankText, "");
        int request = ++_request;
        MainThreadQueue.Of(Device).Then(services.LoadTopAsync(leaderboardName), load =>
        {
            if (IsDestroyed || request != _request) return;
            if (load.IsCompletedSuccessfully) Show(load.Result);
            else SetText(StatusText, "The leaderboard could not be loaded: " + (load.Exception?.InnerException?.Message ?? "cancelled"));
        });
    }

    private void Show(BoardTop top)
    {
        ShowRows(top.Entries, top.Me.Name);
        SetText(StatusText, top.Entries.Count == 0 ? "No scores yet: win a game to be the first." : "");
        SetText(RankText, top.Me is { Rank: { } rank, Score: { } score }
            ? $"{top.Me.Name}, you are #{rank} with {Games(score)} won."
            : $"{top.Me.Name}, you are not on the board yet: win a game to get there.");
    }

    private void ShowRows(IReadOnlyList<BoardEntry> entries, string? me)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            var (rank, name, score) = Rows[i];
            bool used = i < entries.Count;
            var entry = used ? entries[i] : null;
            bool mine = entry is not null && string.Equals(entry.Name, me, StringComparison.OrdinalIgnoreCase);
            foreach (var text in new[] { rank, name, score })
            {
                text.SceneObject.SetActive(used);
                text.Color = mine ? OwnRowColor : RowColor;
            }
            if (entry is null) continue;
            rank.Value = "#" + entry.Rank.ToString(CultureInfo.InvariantCulture);
            name.Value = entry.Name;
            score.Value = Games(entry.Score);
        }
    }

    private static string Games(long n) => n == 1 ? "1 game" : n.ToString("N0", CultureInfo.InvariantCulture) + " games";

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
