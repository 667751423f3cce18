using System.Numerics;

namespace Bhabhi.Engine;

/// <summary>A text broken into lines for one width and font size (window pixels).</summary>
public sealed record TextBlock(IReadOnlyList<string> Lines, IReadOnlyList<float> LineWidths, float FontSize, float LineHeight)
{
    public float Height => Lines.Count * LineHeight;
    public float Width => LineWidths.Count == 0 ? 0 : LineWidths.Max();
}

/// <summary>Breaks text into lines: at '\n', and between words where a line would pass the width.</summary>
internal static class TextLayout
{
    public static TextBlock Break(string text, float size, float maxWidth, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || measurer.Measure(paragraph, size).X <= maxWidth) lines.Add(paragraph);
            else BreakParagraph(paragraph, size, maxWidth, measurer, lines);
        }
        var widths = lines.Select(l => measurer.Measure(l, size).X).ToArray();
        float lineHeight = measurer.Measure("Ag", size).Y * lineSpacing;
        return new TextBlock(lines, widths, size, lineHeight);
    }

    public static Vector2 Measure(string text, float size, float maxWidth, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        var block = Break(text, size, maxWidth, wrap, lineSpacing, measurer);
        return new Vector2(block.Width, block.Height);
    }

    private static void BreakParagraph(string paragraph, float size, float maxWidth, ITextMeasurer measurer, List<string> lines)
    {
        string line = "";
        foreach (var word in paragraph.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (measurer.Measure(candidate, size).X <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // A word wider than the whole line is cut where it reaches the edge.
            while (line.Length > 1 && measurer.Measure(line, size).X > maxWidth)
            {
                int fit = FittingPrefix(line, size, maxWidth, measurer);
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        lines.Add(line);
    }

    public const string EllipsisMark = "\u2026";

    /// <summary>
    /// Every line wider than <paramref name="maxWidth"/> cut after the most whole characters (text
    /// elements, so no script's cluster is split) that fit with "…" after them.
    /// </summary>
    public static TextBlock Ellipsize(TextBlock block, float maxWidth, ITextMeasurer measurer)
    {
        if (block.LineWidths.All(w => w <= maxWidth + 0.5f)) return block;
        var lines = block.Lines.ToArray();
        var widths = block.LineWidths.ToArray();
        for (int i = 0; i < lines.Length; i++)
        {
            if (widths[i] <= maxWidth + 0.5f) continue;
            var starts = System.Globalization.StringInfo.ParseCombiningCharacters(lines[i]);
            int lo = 0, hi = starts.Length - 1; // keep starts[..count] elements: the largest count that fits
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (measurer.Measure(Cut(lines[i], starts, mid), block.FontSize).X <= maxWidth) lo = mid;
                else hi = mid - 1;
            }
            lines[i] = Cut(lines[i], starts, lo);
            widths[i] = measurer.Measure(lines[i], block.FontSize).X;
        }
        return block with { Lines = lines, LineWidths = widths };
    }

    private static string Cut(string line, int[] elementStarts, int count) =>
        (count >= elementStarts.Length ? line : line[..elementStarts[count]]).TrimEnd() + EllipsisMark;

    private static int FittingPrefix(string word, float size, float maxWidth, ITextMeasurer measurer)
    {
        int lo = 1, hi = word.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measurer.Measure(word[..mid], size).X <= maxWidth) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
