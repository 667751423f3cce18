/*
 * Checks the score sheet's rows and column totals, and the sentence that names a match's winners.
 * Totals are mostly compared as text from CallBreakScore.Format, with a fixed culture, so tiny
 * float differences don't decide the result.
 */
using System.Globalization;
using Bhabhi.Game.Rules.CallBreak;

namespace Bhabhi.Game.Tests.CallBreak;

public class ScoreSheetTests
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    [Fact]
    public void Rows_come_in_key_order_whatever_order_they_were_written_in()
    {
        var sheet = new ScoreSheet();
        sheet.SetRow(3, new[] { 1f, 2, 3, 4 });
        sheet.SetRow(1, new[] { 5f, 6, 7, 8 });
        sheet.SetRow(2, new[] { 9f, 9, 9, 9 });
        Assert.Equal(new[] { 1, 2, 3 }, sheet.Rows.Keys);
    }

    [Fact]
    public void Writing_a_row_again_replaces_it()
    {
        var sheet = new ScoreSheet();
        sheet.SetRow(1, new[] { 4.2f, -3, 2, 1 });
        // The same key must overwrite: if the rows were added up, the first total would be 8.4.
        sheet.SetRow(1, new[] { 4.2f, -3, 2, 1 });
        Assert.Equal(1, sheet.Count);
        Assert.Equal(new[] { 4.2f, -3, 2, 1 }, sheet.Totals());
    }

    [Fact]
    public void Totals_add_the_five_rows_and_leave_other_keys_out()
    {
        var sheet = new ScoreSheet();
        sheet.SetRow(1, new[] { 4.2f, -3, 2, 1.1f });
        sheet.SetRow(2, new[] { -4f, 5.3f, 2, 1 });
        // Key 6 lies outside the five counted rows, so its hundreds must not show. The first
        // column is 4.2 - 4 = 0.2 and the second -3 + 5.3 = 2.3.
        sheet.SetRow(6, new[] { 100f, 100, 100, 100 });
        Assert.Equal(new[] { "0.2", "2.3", "4", "2.1" }, sheet.Totals().Select(t => CallBreakScore.Format(t, Inv)));
    }

    [Fact]
    public void An_empty_sheet_totals_zero_in_all_four_columns()
    {
        var sheet = new ScoreSheet();
        Assert.Equal(new[] { "0", "0", "0", "0" }, sheet.Totals().Select(t => CallBreakScore.Format(t, Inv)));
    }
}

public class MatchResultTests
{
    /// <summary>
    /// ResultText is given no culture, so a comma in its number is turned into a point before
    /// comparing. With no winners the text is empty, whatever the total.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Ann" }, 7.2f, "Ann wins the match with 7.2")]
    [InlineData(new[] { "Ann", "Bob" }, 3f, "Ann and Bob share the match with 3")]
    [InlineData(new string[0], 3f, "")]
    public void Names_the_winners_and_their_total(string[] winners, float best, string shown) =>
        Assert.Equal(shown, CallBreakFamily.ResultText(winners, best).Replace(",", "."));
}
