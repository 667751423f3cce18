using System.Globalization;

namespace Bhabhi.Game.Rules.CallBreak;

/// <summary>
/// The reckoning of one seat at the end of a game from its bid b and the tricks w it took: a made
/// bid scores b, each trick beyond it a tenth of a point more, a bid missed scores -b. Scores are
/// worked out in tenths, so 4.2 is the float nearest 4.2 and a sheet's totals add up exactly.
/// </summary>
public static class CallBreakScore
{
    /// <summary>b + (w - b) * 0.1 when w &gt; b; b when w = b; -b when w &lt; b.</summary>
    public static float Score(int bid, int wins) => Tenths(ScoreInTenths(bid, wins));

    /// <summary>The variant that scores only the overtricks of a made bid: (w - b) * 0.1 when w &gt; b.</summary>
    public static float OvertricksOnly(int bid, int wins) =>
        wins > bid ? Tenths(wins - bid) : Score(bid, wins);

    public static int ScoreInTenths(int bid, int wins) =>
        wins > bid ? bid * 10 + (wins - bid) : wins == bid ? bid * 10 : -bid * 10;

    /// <summary>A score or total as the sheet shows it: general format, up to 7 significant digits.</summary>
    public static string Format(float value, IFormatProvider? culture = null) =>
        value.ToString("G7", culture ?? CultureInfo.CurrentCulture);

    /// <summary>The sum of scores that are whole tenths, without the float drift of adding them one by one.</summary>
    public static float SumOfTenths(IEnumerable<float> scores) =>
        Tenths(scores.Sum(s => (int)MathF.Round(s * 10)));

    private static float Tenths(int tenths) => tenths / 10f;
}
