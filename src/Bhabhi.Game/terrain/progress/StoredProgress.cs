using System.Globalization;
using Bhabhi.Engine;

namespace Orrin;

/// <summary>
/// Reads and writes the terrain game's progress in the device's stored settings. A value that is
/// there but unreadable (a number stored as text that is not one, text where a number belongs)
/// reads as the default with a log line, so one damaged key never stops the game. Writes go to the
/// store at once; the device saves the file soon after (and at exit).
/// </summary>
internal static class StoredProgress
{
    private static StoredSettings Settings => Device.Current.Settings;

    /// <summary>An integer stored as a number; a stored text that parses as one is accepted too.</summary>
    public static int ReadInt(string key, int defaultValue)
    {
        var s = Settings;
        if (!s.HasKey(key)) return defaultValue;
        const string NotText = "\0";
        string text = s.GetString(key, NotText);
        if (text == NotText) return s.GetInt(key, defaultValue);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)) return parsed;
        return Damaged(key, text, defaultValue);
    }

    /// <summary>An integer stored as decimal text (<paramref name="defaultText"/> when nothing is stored).</summary>
    public static int ReadDecimalText(string key, string defaultText)
    {
        int fallback = int.Parse(defaultText, CultureInfo.InvariantCulture);
        var s = Settings;
        if (!s.HasKey(key)) return fallback;
        const string NotText = "\0";
        string text = s.GetString(key, NotText);
        if (text == NotText) return s.GetInt(key, fallback); // written as a number by something else: still readable
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)) return parsed;
        return Damaged(key, text, fallback);
    }

    public static int Damaged(string key, string found, int defaultValue)
    {
        Log.Warn($"Stored setting '{key}' holds '{Shorten(found)}', which is not a whole number; reading it as {defaultValue}.");
        return defaultValue;
    }

    public static void WriteInt(string key, int value) => Settings.SetInt(key, value);

    public static void WriteDecimalText(string key, int value) => Settings.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
