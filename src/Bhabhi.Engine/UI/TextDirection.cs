namespace Bhabhi.Engine;

/// <summary>Keeping a name's writing direction to itself inside a line of other text.</summary>
public static class TextDirection
{
    /// <summary>
    /// <paramref name="name"/> between first-strong-isolate and pop-directional-isolate marks: an
    /// Arabic or Hebrew name then reads right to left without carrying the digits and brackets
    /// after it along ("سلام ( 1/4 )" stays "( 1/4 )"). The marks take no room and draw nothing.
    /// </summary>
    public static string Isolate(string name) => name.Length == 0 ? name : "\u2068" + name + "\u2069";
}
