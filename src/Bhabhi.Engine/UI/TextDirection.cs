using System.Text;

namespace Bhabhi.Engine;

/// <summary>Keeping a name's writing direction to itself inside a line of other text.</summary>
public static class TextDirection
{
    /// <summary>
    /// <paramref name="name"/> between first-strong-isolate and pop-directional-isolate marks when
    /// it holds right-to-left letters: an Arabic or Hebrew name then reads right to left without
    /// carrying the digits and brackets after it along ("سلام ( 1/4 )" keeps "( 1/4 )"), and the
    /// line around it keeps its own direction. The marks take no room and draw nothing; a name in
    /// a left-to-right script is returned as it is.
    /// </summary>
    public static string Isolate(string name) => HasRightToLeft(name) ? "\u2068" + name + "\u2069" : name;

    /// <summary>Whether the text holds a letter of a right-to-left script.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (IsRightToLeftScript(rune.Value)) return true;
        return false;
    }

    /// <summary>Hebrew, Arabic, Syriac, Thaana, N'Ko and the other right-to-left blocks.</summary>
    public static bool IsRightToLeftScript(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;
}
