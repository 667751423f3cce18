namespace Bhabhi.Engine.Desktop;

/// <summary>
/// The font files text is drawn from: the main font (Latin, Greek, Cyrillic, the card suits) and
/// the fonts of other scripts, tried in order for a character the main font lacks. Installed fonts
/// come after these (<see cref="SystemFontFallback"/>).
/// </summary>
public sealed record FontFiles(string? Main, IReadOnlyList<string> Fallbacks)
{
    /// <summary>The folder beside the game's assemblies that holds the fonts it carries.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    public const string MainFile = "DejaVuSans.ttf";

    /// <summary>Devanagari, Arabic, then Chinese, Japanese and Korean (cut to the characters names use).</summary>
    public static readonly IReadOnlyList<string> FallbackFiles =
        ["NotoSansDevanagari-Regular.ttf", "NotoSansArabic-Regular.ttf", "NotoSansCJKsc-Regular-Names.otf"];

    /// <summary>
    /// The fonts the game carries; the main font from the system when the game's own copy is
    /// missing (a build without its assets), null when there is none at all (the window then uses
    /// the library's built-in font).
    /// </summary>
    public static FontFiles Bundled()
    {
        string folder = BundledFolder;
        string main = Path.Combine(folder, MainFile);
        return new FontFiles(File.Exists(main) ? main : FontFinder.FindDejaVuSans(),
            FallbackFiles.Select(f => Path.Combine(folder, f)).Where(File.Exists).ToArray());
    }
}
