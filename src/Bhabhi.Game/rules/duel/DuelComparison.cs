using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>How one bout ends.</summary>
public enum BoutResult
{
    /// <summary>No statistic to compare (DEFAULT): nothing is decided.</summary>
    Undecided,
    FirstWins,
    SecondWins,

    /// <summary>Equal values: nobody scores.</summary>
    Draw,
}

/// <summary>
/// The comparison of a bout: the two revealed cards are compared as floats on the chosen
/// statistic, the larger value wins and equal values are a draw; and the outcome texts that the
/// duel screen shows.
/// </summary>
public static class DuelComparison
{
    /// <summary>The outcome text of a draw.</summary>
    public const string SameCards = "SAMECARDS";

    /// <summary>The outcome text while a bout is undecided: two blanks.</summary>
    public const string Undecided = "  ";

    public static BoutResult Compare(STATGAMEMODES stat, float first, float second)
    {
        if (stat is not (STATGAMEMODES.HEIGHT or STATGAMEMODES.WEIGHT)) return BoutResult.Undecided;
        if (first > second) return BoutResult.FirstWins;
        if (second > first) return BoutResult.SecondWins;
        return BoutResult.Draw;
    }

    /// <summary>The value of <paramref name="stat"/> on a revealed card; 0 for DEFAULT.</summary>
    public static float ValueOf(STATGAMEMODES stat, float height, float weight) => stat switch
    {
        STATGAMEMODES.HEIGHT => height,
        STATGAMEMODES.WEIGHT => weight,
        _ => 0f,
    };

    /// <summary>" HEIGHT Winner Is " or " WEIGHT Winner Is " followed by the winner's name.</summary>
    public static string WinnerCaption(STATGAMEMODES stat, string winnerName) =>
        (stat == STATGAMEMODES.WEIGHT ? " WEIGHT Winner Is " : " HEIGHT Winner Is ") + winnerName;

    /// <summary>The outcome text of a bout: the winner's caption, "SAMECARDS", or two blanks.</summary>
    public static string Caption(STATGAMEMODES stat, BoutResult result, string firstName, string secondName) => result switch
    {
        BoutResult.FirstWins => WinnerCaption(stat, firstName),
        BoutResult.SecondWins => WinnerCaption(stat, secondName),
        BoutResult.Draw => SameCards,
        _ => Undecided,
    };

    /// <summary>The text the duel screen shows for a statistic: "Height", "Weight", or nothing.</summary>
    public static string Label(STATGAMEMODES stat) => stat switch
    {
        STATGAMEMODES.HEIGHT => "Height",
        STATGAMEMODES.WEIGHT => "Weight",
        _ => "",
    };
}
