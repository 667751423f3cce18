using System.Globalization;
using Bhabhi.Engine;

namespace Bhabhi.Game.Cards;

/// <summary>
/// The personal hand in the stored settings. The store keeps ints, floats and strings, so the
/// int array is kept as one string: the ids in order, in invariant decimal digits, separated by
/// commas, without blanks ("12,40,3"; an empty hand is ""). Reading drops, with a log line, any
/// entry that is not a number or not a card of the catalogue, so a damaged file never yields an
/// id that would read outside the catalogue.
/// </summary>
public static class PlayerCardsSetting
{
    public const string Key = "PlayerCards";

    public static string Encode(IEnumerable<int> ids) => string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Parses <see cref="Encode"/>'s format; <paramref name="catalogueSize"/> bounds the ids kept.</summary>
    public static List<int> Decode(string text, int catalogueSize)
    {
        var ids = new List<int>();
        if (string.IsNullOrEmpty(text)) return ids;
        foreach (var part in text.Split(','))
        {
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id < catalogueSize)
                ids.Add(id);
            else
                Log.Warn($"Stored {Key} entry '{part}' is not a card id; dropped.");
        }
        return ids;
    }

    public static void Write(StoredSettings settings, IEnumerable<int> ids) => settings.SetString(Key, Encode(ids));

    public static List<int> Read(StoredSettings settings, int catalogueSize) => Decode(settings.GetString(Key), catalogueSize);
}
