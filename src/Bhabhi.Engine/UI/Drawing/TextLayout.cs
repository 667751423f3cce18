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
