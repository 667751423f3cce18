/*
 * Checks how Call Break scores are stored by row, summed by column and turned into the closing
 * sentence of a match. ScoreSheetTests writes rows straight into a ScoreSheet, while
 * MatchResultTests fills the sheet inside a CallBreakFamily through WithRows and reads
 * MatchResult. Totals are compared as text, so small float errors in the sums must be rounded away
 * before they match.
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
        sheet.SetRow(1, new[] { 4.2f, -3, 2, 1 });
        Assert.Equal(1, sheet.Count);
        // Had the second write been added to the first, the columns would read 8.4, -6, 4 and 2.
        Assert.Equal(new[] { "4.2", "-3", "2", "1" }, sheet.TotalTexts(Inv));
    }

    [Fact]
    public void Totals_add_the_five_rows_and_leave_other_keys_out()
    {
        var sheet = new ScoreSheet();
        sheet.SetRow(1, new[] { 4.2f, -3, 2, 1.1f });
        sheet.SetRow(2, new[] { -4f, 5.3f, 2, 1 });
        // Row 6 lies past the five counted rows, so its 100s must not show: the columns give 4.2 -
        // 4 = 0.2, -3 + 5.3 = 2.3, 2 + 2 = 4 and 1.1 + 1 = 2.1, which puts index 2 in the lead.
        sheet.SetRow(6, new[] { 100f, 100, 100, 100 });
        Assert.Equal(new[] { "0.2", "2.3", "4", "2.1" }, sheet.TotalTexts(Inv));
        Assert.Equal(2, sheet.Leader());
    }

    [Fact]
    public void An_empty_sheet_totals_zero_in_all_four_columns()
    {
        var sheet = new ScoreSheet();
        Assert.Equal(new[] { "0", "0", "0", "0" }, sheet.TotalTexts(Inv));
        Assert.Equal(-1, sheet.Leader());
    }
}

public class MatchResultTests
{
    private static CallBreakFamily WithRows(params float[][] rows)
    {
        var family = new CallBreakFamily();
        // Sheet rows are keyed from 1, so the first array becomes row 1.
        for (int r = 0; r < rows.Length; r++) family.Sheet.SetRow(r + 1, rows[r]);
        return family;
    }

    [Fact]
    public void Names_the_player_with_the_best_total()
    {
        var family = WithRows(new[] { 4.2f, -3, 2, 1 }, new[] { 3f, 5.1f, -2, 1 });
        // MatchResult takes no culture, so a decimal comma is turned into a point before
        // comparing. Ann has 4.2 + 3 = 7.2 against 2.1 for Bob.
        Assert.Equal("Ann wins the match with 7.2", family.MatchResult(new[] { "Ann", "Bob", "Cy", "Di" }).Replace(",", "."));
    }

    [Fact]
    public void A_shared_best_total_names_both()
    {
        var family = WithRows(new[] { 3f, 3, -2, 1 });
        Assert.Equal("Ann and Bob share the match with 3", family.MatchResult(new[] { "Ann", "Bob", "Cy", "Di" }));
    }

    [Fact]
    public void An_empty_sheet_names_nobody() => Assert.Equal("", new CallBreakFamily().MatchResult(new[] { "Ann" }));
}
