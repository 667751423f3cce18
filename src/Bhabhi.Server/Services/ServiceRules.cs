namespace Bhabhi.Server.Services;

/// <summary>
/// What the game services accept from a client. Every value is checked here before it reaches a
/// query (the queries are parameterised as well): a name shown on the leaderboards, the install
/// key, board and achievement ids, and scores.
/// </summary>
public static class ServiceRules
{
    public const int MaxNameLength = 24;
    public const int MinKeyLength = 16;
    public const int MaxKeyLength = 128;
    public const int MaxIdLength = 64;
    public const int TopCount = 20;

    /// <summary>Null when <paramref name="name"/> may be shown on a leaderboard, otherwise what is wrong with it.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "The name is empty.";
        if (name.Length > MaxNameLength) return $"The name is longer than {MaxNameLength} characters.";
        if (name != name.Trim()) return "The name starts or ends with a space.";
        if (!name.IsNormalized(System.Text.NormalizationForm.FormC)) return "The name is not in Unicode normal form C.";
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || IsMark(c) || c is ' ' or '_' or '-' or '.'))
                return "The name may hold letters, digits, spaces, '_', '-' and '.' only.";
        return null;
    }

    /// <summary>Vowel signs and viramas: names in Devanagari and other scripts need them.</summary>
    private static bool IsMark(char c) => char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
        or System.Globalization.UnicodeCategory.SpacingCombiningMark;

    /// <summary>The install key: a random text the client made once (URL-safe base 64 or hex).</summary>
    public static string? KeyProblem(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length < MinKeyLength) return $"The install key is missing or shorter than {MinKeyLength} characters.";
        if (key.Length > MaxKeyLength) return $"The install key is longer than {MaxKeyLength} characters.";
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return "The install key may hold letters, digits, '-' and '_' only.";
        return null;
    }

    /// <summary>A leaderboard or achievement id: "High Score", "ACH_FIRST_WIN".</summary>
    public static string? IdProblem(string? id, string what)
    {
        if (string.IsNullOrWhiteSpace(id)) return $"The {what} is empty.";
        if (id.Length > MaxIdLength) return $"The {what} is longer than {MaxIdLength} characters.";
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
                return $"The {what} may hold letters, digits, spaces, '_', '-' and '.' only.";
        return null;
    }

    public static string? ScoreProblem(long score, long max) =>
        score < 0 ? "A score cannot be negative." : score > max ? $"A score cannot be above {max}." : null;
}
