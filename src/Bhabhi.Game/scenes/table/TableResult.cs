using Bhabhi.Engine;
namespace Bhabhi.Game.Scenes.Table;

/// <summary>
/// How a game ended, as the room's family tells it: who won, who lost (a family where one player
/// is left the loser names that player and the title that goes with it, "the Bhabhi"), and the
/// family's own sentence for the match ("Bot 1 wins the match with 12.2", "Ann beats Bo 7 : 5").
/// Any part may be missing. It is all the result banner needs, so whatever decides the game (today
/// the table's messages, later a rules core) can feed it.
/// </summary>
public sealed record TableResult(string? Winner = null, string? Loser = null, string? MatchText = null, string? LoserTitle = null)
{
    public const string YouWon = "You won!";
    public const string YouLost = "You lost";
    public const string GameOver = "Game over";

    /// <summary>
    /// The banner's two lines for the player <paramref name="localName"/>: a headline that speaks
    /// to this player ("You won!", "You are the Bhabhi") or names the result, and a detail line
    /// (empty when the headline says it all).
    /// </summary>
    public (string Headline, string Detail) LinesFor(string localName)
    {
        bool local(string? name) => name is { Length: > 0 } && name == localName;
        if (local(Winner)) return (YouWon, MatchText ?? "");
        // A titled loser's sentence only restates the headline ("Ann is the Bhabhi").
        if (local(Loser))
            return LoserTitle is { Length: > 0 } title ? ("You are " + title, "")
                : (YouLost, MatchText ?? (Winner is { Length: > 0 } w ? TextDirection.Isolate(w) + " wins" : ""));
        if (MatchText is { Length: > 0 } match) return (match, "");
        if (Winner is { Length: > 0 } winner) return (TextDirection.Isolate(winner) + " wins", "");
        if (Loser is { Length: > 0 } loser)
            return (TextDirection.Isolate(loser) + (LoserTitle is { Length: > 0 } t ? " is " + t : " loses"), "");
        return (GameOver, "");
    }
}
