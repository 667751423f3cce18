using Bhabhi.Rules.Duel;
using Cardgame;

namespace Bhabhi.Game.Rules.Duel;

/// <summary>
/// The texts the duel screen shows for a bout (the rules core decides the bout; these only say
/// it): the outcome caption, the chosen statistic, and the table's statistic mode of a choice.
/// </summary>
public static class DuelCaptions
{
    /// <summary>The outcome text of a draw.</summary>
    public const string SameCards = "SAMECARDS";

    /// <summary>The outcome text while a bout is undecided: two blanks.</summary>
    public const string Undecided = "  ";

    /// <summary>The table's statistic mode of the rules' statistic.</summary>
    public static STATGAMEMODES ModeOf(DuelStat stat) => stat == DuelStat.Weight ? STATGAMEMODES.WEIGHT : STATGAMEMODES.HEIGHT;

    /// <summary>The rules' statistic (the value a choice carries) of the table's statistic mode.</summary>
    public static DuelStat StatOf(STATGAMEMODES mode) => mode == STATGAMEMODES.WEIGHT ? DuelStat.Weight : DuelStat.Height;

    /// <summary>" HEIGHT Winner Is " or " WEIGHT Winner Is " followed by the winner's name.</summary>
    public static string WinnerCaption(STATGAMEMODES stat, string winnerName) =>
        (stat == STATGAMEMODES.WEIGHT ? " WEIGHT Winner Is " : " HEIGHT Winner Is ") + winnerName;

    /// <summary>The outcome text of a bout: the winner's caption, or "SAMECARDS" when nobody won (<paramref name="winnerName"/> null).</summary>
    public static string Caption(STATGAMEMODES stat, string? winnerName) => winnerName is null ? SameCards : WinnerCaption(stat, winnerName);

    /// <summary>The text the duel screen shows for a statistic: "Height", "Weight", or nothing.</summary>
    public static string Label(STATGAMEMODES stat) => stat switch
    {
        STATGAMEMODES.HEIGHT => "Height",
        STATGAMEMODES.WEIGHT => "Weight",
        _ => "",
    };
}
