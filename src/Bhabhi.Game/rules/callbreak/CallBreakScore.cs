using System.Globalization;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// How the score sheet writes the rules' scores (whole tenths, see
/// <see cref="global::Bhabhi.Rules.CallBreak.CallBreakRules.ScoreInTenths"/>) as the table's floats:
/// 4.2 is the float nearest 4.2, and totals are added in tenths so they carry no float drift.
/// </summary>
public static class CallBreakScore
{
    public static float FromTenths(int tenths) => tenths / 10f;

    /// <summary>A score or total as the sheet shows it: general format, up to 7 significant digits, the device's decimal separator.</summary>
    public static string Format(float value, IFormatProvider? culture = null) =>
        value.ToString("G7", culture ?? CultureInfo.CurrentCulture);

    /// <summary>The sum of scores that are whole tenths, without the float drift of adding them one by one.</summary>
    public static float SumOfTenths(IEnumerable<float> scores) =>
        FromTenths(scores.Sum(s => (int)MathF.Round(s * 10)));
}
