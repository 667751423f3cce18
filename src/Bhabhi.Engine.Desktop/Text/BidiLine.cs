using System.Globalization;
using System.Text;

namespace Bhabhi.Engine.Desktop;

/// <summary>A stretch of a line in one direction: <see cref="Start"/> and <see cref="Length"/> in UTF-16 units of the line.</summary>
public readonly record struct BidiRun(int Start, int Length, bool RightToLeft);

/// <summary>
/// The order in which a line's characters are shown when it mixes left-to-right and right-to-left
/// scripts (a name in Arabic beside Latin labels and digits): the Unicode bidirectional algorithm
/// for one line, reduced to what the game's texts hold. The paragraph takes the direction of its
/// first strong letter (outside isolates); the isolates U+2066..U+2069 (see
/// <c>TextDirection.Isolate</c>) keep a name's direction from spilling onto the text around it;
/// weak and neutral characters (digits, punctuation, spaces) take their direction from their
/// neighbours; digits stay in reading order inside right-to-left text. Explicit embeddings and
/// overrides (U+202A..U+202E) are treated as neutral.
/// </summary>
public static class BidiLine
{
    private enum Kind : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON, LRI, RLI, FSI, PDI, Isolate }

    /// <summary>The line's runs in the order they are shown, left to right. Isolate marks belong to no run.</summary>
    public static IReadOnlyList<BidiRun> Runs(string text)
    {
        if (text.Length == 0) return [];
        var kinds = Kinds(text);
        if (!kinds.Any(k => k is Kind.R or Kind.AL or Kind.AN or Kind.LRI or Kind.RLI or Kind.FSI or Kind.PDI))
            return [new BidiRun(0, text.Length, false)]; // nothing to reorder: the common case, quickly

        var levels = new int[text.Length];
        var isMark = new bool[text.Length];
        Resolve(kinds, levels, isMark, 0, text.Length, FirstStrongIsRtl(kinds, 0, text.Length) ? 1 : 0);
        return Order(levels, isMark);
    }

    /// <summary>Whether the line reads right to left (its first strong letter outside isolates is right-to-left).</summary>
    public static bool IsRightToLeft(string text) => FirstStrongIsRtl(Kinds(text), 0, text.Length);

    private static Kind[] Kinds(string text)
    {
        var kinds = new Kind[text.Length];
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int units); // a lone surrogate reads as U+FFFD
            var kind = KindOf(rune);
            for (int u = 0; u < units; u++) kinds[i + u] = kind;
            i += units;
        }
        return kinds;
    }

    private static bool FirstStrongIsRtl(Kind[] kinds, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            switch (kinds[i])
            {
                case Kind.L: return false;
                case Kind.R or Kind.AL: return true;
                case Kind.LRI or Kind.RLI or Kind.FSI: i = MatchingPdi(kinds, i, end); break;
                case Kind.PDI: return false; // the isolate this line is the inside of ends here
            }
        }
        return false;
    }

    /// <summary>The PDI that closes the isolate opened at <paramref name="open"/>, or the last index.</summary>
    private static int MatchingPdi(Kind[] kinds, int open, int end)
    {
        int depth = 0;
        for (int i = open; i < end; i++)
        {
            if (kinds[i] is Kind.LRI or Kind.RLI or Kind.FSI) depth++;
            else if (kinds[i] == Kind.PDI && --depth == 0) return i;
        }
        return end - 1;
    }

    /// <summary>Levels for [start, end) at paragraph (or isolate) level <paramref name="level"/>; isolates inside are resolved one level up, recursively.</summary>
    private static void Resolve(Kind[] kinds, int[] levels, bool[] isMark, int start, int end, int level)
    {
        // The sequence at this level: isolates stand in it as one neutral, their insides are resolved on their own.
        var seq = new List<int>();
        for (int i = start; i < end; i++)
        {
            if (kinds[i] is Kind.LRI or Kind.RLI or Kind.FSI)
            {
                int close = MatchingPdi(kinds, i, end);
                bool rtl = kinds[i] switch
                {
                    Kind.RLI => true,
                    Kind.LRI => false,
                    _ => FirstStrongIsRtl(kinds, i + 1, close),
                };
                int inner = rtl ? (level % 2 == 0 ? level + 1 : level + 2) : (level % 2 == 0 ? level + 2 : level + 1);
                isMark[i] = true;
                levels[i] = level;
                Resolve(kinds, levels, isMark, i + 1, kinds[close] == Kind.PDI ? close : close + 1, inner);
                if (kinds[close] == Kind.PDI)
                {
                    isMark[close] = true;
                    levels[close] = level;
                }
                seq.Add(i); // the whole isolate, as one neutral
                i = close;
                continue;
            }
            if (kinds[i] == Kind.PDI) { isMark[i] = true; levels[i] = level; continue; } // unmatched
            seq.Add(i);
        }
        var k = seq.Select(i => kinds[i] is Kind.LRI or Kind.RLI or Kind.FSI ? Kind.ON : kinds[i]).ToArray();
        Kind edge = level % 2 == 0 ? Kind.L : Kind.R;

        // W1: a mark takes the kind of what it follows (neutral after an isolate).
        for (int j = 0; j < k.Length; j++)
            if (k[j] == Kind.NSM) k[j] = j == 0 ? edge : k[j - 1];
        // W2, W3: digits after an Arabic letter are Arabic numbers; Arabic letters are right-to-left.
        Kind lastStrong = edge;
        for (int j = 0; j < k.Length; j++)
        {
            if (k[j] is Kind.L or Kind.R or Kind.AL) lastStrong = k[j];
            if (k[j] == Kind.EN && lastStrong == Kind.AL) k[j] = Kind.AN;
        }
        for (int j = 0; j < k.Length; j++) if (k[j] == Kind.AL) k[j] = Kind.R;
        // W4: one separator between two numbers of a kind joins them (1/4, 1,000).
        for (int j = 1; j + 1 < k.Length; j++)
        {
            if (k[j] == Kind.ES && k[j - 1] == Kind.EN && k[j + 1] == Kind.EN) k[j] = Kind.EN;
            else if (k[j] == Kind.CS && k[j - 1] == k[j + 1] && k[j - 1] is Kind.EN or Kind.AN) k[j] = k[j - 1];
        }
        // W5: terminators (%, °, currency) next to European digits join them.
        for (int j = 0; j < k.Length; j++)
        {
            if (k[j] != Kind.ET) continue;
            int runEnd = j;
            while (runEnd < k.Length && k[runEnd] == Kind.ET) runEnd++;
            bool touches = (j > 0 && k[j - 1] == Kind.EN) || (runEnd < k.Length && k[runEnd] == Kind.EN);
            for (int t = j; t < runEnd; t++) k[t] = touches ? Kind.EN : Kind.ON; // W6 for the rest
            j = runEnd - 1;
        }
        // W6: remaining separators and terminators are neutral.
        for (int j = 0; j < k.Length; j++) if (k[j] is Kind.ES or Kind.CS or Kind.ET) k[j] = Kind.ON;
        // W7: European digits after a left-to-right letter (or at the start of left-to-right text) are left-to-right.
        lastStrong = edge;
        for (int j = 0; j < k.Length; j++)
        {
            if (k[j] is Kind.L or Kind.R) lastStrong = k[j];
            else if (k[j] == Kind.EN && lastStrong == Kind.L) k[j] = Kind.L;
        }
        // N1, N2: a stretch of neutrals between two of one direction takes it (numbers count as right-to-left), otherwise the level's.
        for (int j = 0; j < k.Length; j++)
        {
            if (k[j] is not (Kind.ON or Kind.WS)) continue;
            int runEnd = j;
            while (runEnd < k.Length && k[runEnd] is Kind.ON or Kind.WS) runEnd++;
            Kind before = j == 0 ? edge : Direction(k[j - 1]);
            Kind after = runEnd == k.Length ? edge : Direction(k[runEnd]);
            Kind chosen = before == after ? before : edge;
            for (int t = j; t < runEnd; t++) k[t] = chosen;
            j = runEnd - 1;
        }
        // I1, I2: the resolved levels.
        for (int j = 0; j < seq.Count; j++)
        {
            int at = seq[j];
            int resolved = level % 2 == 0
                ? k[j] switch { Kind.R => level + 1, Kind.AN or Kind.EN => level + 2, _ => level }
                : k[j] switch { Kind.L or Kind.EN or Kind.AN => level + 1, _ => level };
            if (isMark[at]) continue; // an isolate's opening mark keeps the level set above
            levels[at] = resolved;
        }
    }

    private static Kind Direction(Kind k) => k is Kind.L ? Kind.L : Kind.R; // R, EN, AN after W7: right-to-left for N1

    /// <summary>L2: reverse every stretch at each level from the highest down to the lowest odd one, then cut into runs.</summary>
    private static IReadOnlyList<BidiRun> Order(int[] levels, bool[] isMark)
    {
        var order = Enumerable.Range(0, levels.Length).Where(i => !isMark[i]).ToArray();
        if (order.Length == 0) return [];
        int max = order.Max(i => levels[i]);
        int min = order.Min(i => levels[i]);
        int minOdd = min % 2 == 1 ? min : min + 1; // levels not present in between count too
        for (int level = max; level >= minOdd; level--)
        {
            for (int j = 0; j < order.Length; j++)
            {
                if (levels[order[j]] < level) continue;
                int runEnd = j;
                while (runEnd < order.Length && levels[order[runEnd]] >= level) runEnd++;
                Array.Reverse(order, j, runEnd - j);
                j = runEnd;
            }
        }
        // Consecutive shown positions at one level are one logical stretch (reversed when right-to-left).
        var runs = new List<BidiRun>();
        int first = 0;
        for (int j = 1; j <= order.Length; j++)
        {
            bool continues = j < order.Length && levels[order[j]] == levels[order[first]]
                && Math.Abs(order[j] - order[j - 1]) == 1 + Skipped(isMark, order[j - 1], order[j]);
            if (continues) continue;
            int a = Math.Min(order[first], order[j - 1]), b = Math.Max(order[first], order[j - 1]);
            runs.Add(new BidiRun(a, b - a + 1, levels[order[first]] % 2 == 1));
            first = j;
        }
        return runs;
    }

    /// <summary>Isolate marks between two neighbouring positions (they sit inside a run but are not shown).</summary>
    private static int Skipped(bool[] isMark, int a, int b)
    {
        int n = 0;
        for (int i = Math.Min(a, b) + 1; i < Math.Max(a, b); i++)
        {
            if (!isMark[i]) return int.MinValue; // a shown character between them: not neighbours
            n++;
        }
        return n;
    }

    private static Kind KindOf(Rune rune)
    {
        int c = rune.Value;
        switch (c)
        {
            case 0x2066: return Kind.LRI;
            case 0x2067: return Kind.RLI;
            case 0x2068: return Kind.FSI;
            case 0x2069: return Kind.PDI;
            case 0x200E: return Kind.L;   // left-to-right mark
            case 0x200F: return Kind.R;   // right-to-left mark
            case 0x061C: return Kind.AL;  // Arabic letter mark
            case '+' or '-' or 0x2212: return Kind.ES;
            case '#' or '$' or '%' or 0x00B0 or 0x00A2 or 0x00A3 or 0x00A5 or 0x20AC or 0x2030: return Kind.ET;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C: return Kind.CS;
        }
        if (c is >= 0x0660 and <= 0x0669 or >= 0x066B and <= 0x066C) return Kind.AN; // Arabic-Indic digits and separators
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Kind.NSM;
        if (category == UnicodeCategory.DecimalDigitNumber) return Kind.EN;
        if (category is UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return Kind.WS;
        if (TextDirection.IsRightToLeftScript(c))
            return category is UnicodeCategory.Format ? Kind.ON : c is >= 0x0600 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF ? Kind.AL : Kind.R;
        if (category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.LetterNumber or UnicodeCategory.PrivateUse)
            return Kind.L;
        return Kind.ON;
    }
}
