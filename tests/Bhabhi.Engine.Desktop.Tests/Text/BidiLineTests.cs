/*
 * Checks how a line of mixed Latin, Arabic, Hebrew and other text is split into directional runs
 * and which base direction it gets. The table of lines feeds one theory, which rebuilds the
 * visible text through a helper and compares it with the expected string. That helper joins the
 * runs in the order they are returned, so run order, run bounds and direction flags are all under
 * test.
 */
using System.Globalization;
using System.Text;

namespace Bhabhi.Engine.Desktop.Tests.Text;

/// <summary>Lines that mix directions, as the window shows them left to right.</summary>
public class BidiLineTests
{
    /// <summary>
    /// Each row holds a label, the text in typed order, and the characters as seen from left to
    /// right. For "علي 12" the digits form their own run and come first, then the reversed letters.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "Latin alone", "Ann (1/4)", "Ann (1/4)" },
        { "Arabic alone reads right to left", "سلام", "مالس" },
        { "an isolated name keeps the count after it", TextDirection.Isolate("سلام") + " ( 1/4 )", "مالس ( 1/4 )" },
        { "without the isolate the line is right-to-left and the count comes first", "سلام ( 1/4 )", "( 1/4 ) مالس" },
        { "Hebrew inside Latin", "abc עברית def", "abc תירבע def" },
        { "digits stay in order inside Arabic", "علي 12", "12 يلع" },
        { "a Latin word inside Arabic keeps its order", "مرحبا Ann", "Ann ابحرم" },
        { "isolated Latin name inside an Arabic sentence", "مرحبا \u2068Ann 2\u2069!", "!Ann 2 ابحرم" },
        { "Devanagari and CJK are left to right", "प्रिया 王", "प्रिया 王" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_are_shown_in_reading_order(string what, string line, string shown)
    {
        Assert.True(shown == Shown(line), $"{what}: '{Shown(line)}'");
    }

    [Fact]
    public void Isolate_marks_are_not_shown_and_a_lone_mark_changes_nothing()
    {
        Assert.Equal("Ann", Shown("\u2068Ann"));
        Assert.Equal("Ann", Shown("Ann\u2069"));
        Assert.Empty(BidiLine.Runs(""));
    }

    [Fact]
    public void A_line_reads_right_to_left_when_its_first_letter_does()
    {
        // Digits and isolated text do not decide the direction: "12 Ann سلام" follows the A, and
        // the isolated name leaves no deciding letter, so the result is false.
        Assert.True(BidiLine.IsRightToLeft("سلام Ann"));
        Assert.False(BidiLine.IsRightToLeft("12 Ann سلام"));
        Assert.False(BidiLine.IsRightToLeft(TextDirection.Isolate("سلام") + " (1/4)"));
    }

    /// <summary>The runs put together as shown: right-to-left runs reversed by text element, with brackets mirrored.</summary>
    private static string Shown(string line)
    {
        var shown = new StringBuilder();
        foreach (var run in BidiLine.Runs(line))
        {
            string part = line.Substring(run.Start, run.Length);
            if (!run.RightToLeft) { shown.Append(part); continue; }
            var elements = new List<string>();
            // Reversing by text element keeps a combining mark behind its base letter; reversing
            // single chars would detach it.
            var e = StringInfo.GetTextElementEnumerator(part);
            while (e.MoveNext()) elements.Add((string)e.Current);
            // Reversal alone would turn "(x)" into ")x(", so each bracket is swapped for its
            // partner.
            for (int i = elements.Count - 1; i >= 0; i--)
                shown.Append(elements[i] switch { "(" => ")", ")" => "(", "[" => "]", "]" => "[", var s => s });
        }
        return shown.ToString();
    }
}
