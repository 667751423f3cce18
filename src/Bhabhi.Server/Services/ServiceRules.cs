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
        // By code point: a letter beyond the first plane (CJK extensions) is two chars and still one letter.
        foreach (var rune in name.EnumerateRunes())
            if (!(System.Text.Rune.IsLetterOrDigit(rune) || IsMark(rune) || rune.Value is ' ' or '_' or '-' or '.'))
                return "The name may hold letters, digits, spaces, '_', '-' and '.' only.";
        return LookAlikeProblem(name);
    }

    /// <summary>Marks a letter may carry at once (Vietnamese stacks two; more only hides the letter).</summary>
    public const int MaxMarksPerLetter = 2;

    /// <summary>
    /// Names on a leaderboard must not pass for each other: no compatibility forms (full-width or
    /// styled letters, ligatures) that read as plain ones, one script per name (or a mix a language
    /// writes), a letter or digit to start with and under every mark, and no stacked accents.
    /// </summary>
    private static string? LookAlikeProblem(string name)
    {
        if (!name.IsNormalized(System.Text.NormalizationForm.FormKC) || name.EnumerateRunes().Any(NameScripts.IsCompatibilityForm))
            return "The name holds look-alike forms of letters (full-width, styled or joined letters); type it with ordinary letters.";
        var scripts = new HashSet<string>(StringComparer.Ordinal);
        bool based = false;
        int marks = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = System.Text.Rune.GetUnicodeCategory(rune);
            bool mark = category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark
                or System.Globalization.UnicodeCategory.EnclosingMark;
            if (mark)
            {
                if (!based) return "The name has an accent or vowel sign with no letter under it.";
                if (++marks > MaxMarksPerLetter) return $"The name stacks more than {MaxMarksPerLetter} accents on one letter.";
            }
            else
            {
                based = System.Text.Rune.IsLetterOrDigit(rune);
                marks = 0;
            }
            if (NameScripts.Of(rune) is { } script) scripts.Add(script);
        }
        if (!name.EnumerateRunes().Any(System.Text.Rune.IsLetterOrDigit)) return "The name needs at least one letter or digit.";
        if (!NameScripts.Consistent(scripts))
            return $"The name mixes letters of {string.Join(" and ", scripts.Order(StringComparer.Ordinal))}, which can pass for another name; write it in one script.";
        return null;
    }

    /// <summary>Vowel signs and viramas: names in Devanagari and other scripts need them.</summary>
    private static bool IsMark(System.Text.Rune c) => System.Text.Rune.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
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
