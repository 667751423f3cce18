using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;

namespace Cardgame;

// The bidding game at the table: the bidding panel's handlers and the score sheet's texts. The
// rules (who bids, the tricks, the reckoning, the end of the match) are the rules core's; the
// family writes the core's rows into the sheet after every closed game.
public sealed partial class GameManager
{
    /// <summary>The score sheet: row key (game 1..5) to the scores of that game in the room's player order; rows in key order.</summary>
    public SortedDictionary<int, List<float>> _scoreContainer = new();

    /// <summary>The sheet's column totals.</summary>
    public float col1Total, col2Total, col3Total, col4Total;

    private CallBreakFamily? CallBreak => Family as CallBreakFamily;

    // ----- bidding -----

    /// <summary>The slider moved: the bid beside it shows the value as a whole number.</summary>
    public void SetBidValue(float a_bidValue)
    {
        if (_silderTextValue is not null) _silderTextValue.Value = BidDisplay.SliderText(a_bidValue);
    }

    /// <summary>The send button: the bid shown beside the slider goes out for this device's seat.</summary>
    public void SendBidValue()
    {
        if (_silderTextValue is null || !int.TryParse(_silderTextValue.Value.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int bid))
        {
            Log.Warn($"The bid text '{_silderTextValue?.Value}' is not a whole number; nothing is sent.");
            return;
        }
        CallBreak?.SendBid(bid);
    }

    /// <summary>Writes the sheet's rows (in key order) and the totals row.</summary>
    public void WriteScoreSheet()
    {
        var sheet = _scoreScreenController;
        foreach (var (key, scores) in _scoreContainer)
        {
            var texts = RowTexts(sheet, key);
            for (int i = 0; i < scores.Count; i++)
                if (texts is not null && i < texts.Count) texts[i].Value = CallBreakScore.Format(scores[i]);
            Log.Info($"Game {key}: {string.Join(" | ", scores.Select(v => CallBreakScore.Format(v)))}");
        }
        var totals = new ScoreSheet(_scoreContainer).Totals();
        (col1Total, col2Total, col3Total, col4Total) = (totals[0], totals[1], totals[2], totals[3]);
        SetTotalScoreValue(_scoreContainer.Count);
    }

    /// <summary>The totals row: the column totals once the sheet holds a game, 0 otherwise.</summary>
    public void SetTotalScoreValue(int a_col)
    {
        if (_scoreScreenController is not { } sheet) return;
        float[] totals = { col1Total, col2Total, col3Total, col4Total };
        for (int i = 0; i < ScoreSheet.Columns && i < sheet._scoresElementsRowTotal.Count; i++)
            sheet._scoresElementsRowTotal[i].Value = CallBreakScore.Format(a_col > 0 ? totals[i] : 0);
    }

    private static List<Text>? RowTexts(ScoreScreencontroller? sheet, int key) => sheet is null ? null : key switch
    {
        1 => sheet._scoresElementsRow1,
        2 => sheet._scoresElementsRow2,
        3 => sheet._scoresElementsRow3,
        4 => sheet._scoresElementsRow4,
        5 => sheet._scoresElementsRow5,
        _ => null,
    };

}
