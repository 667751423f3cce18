using System.Globalization;
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.CallBreak;
using Bhabhi.Game.Table;
using Bhabhi.Network;

namespace Cardgame;

// The bidding game at the table: the bidding panel's handlers, the trick resolution with spades as
// trumps, the reckoning of a game and its sheet, and the end of the match. The rules are pure code
// in rules/callbreak; these are the table's operations that run them over the seat objects.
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

    /// <summary>After this device's bid has been stored: the status text, then the turn passes one frame later.</summary>
    public void ChangeTurnBid()
    {
        ShowWarningText();
        StartTurnPass();
    }

    /// <summary>Writes every seat's bid into the bid texts, at each seat's place in this device's table order.</summary>
    public void ShowPlayersBids()
    {
        if (_otherPlayersHandler.Count != 3) return;
        foreach (var seat in EverySeat())
        {
            int position = _sequenceOfPlayers.IndexOf(CallBreakFamily.SeatOf(seat));
            if (position >= 0 && position < _FourPlayerBidsToShow.Count)
                _FourPlayerBidsToShow[position].Value = seat._bidValue.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void BroadCastBidValue()
    {
        foreach (var seat in EverySeat()) seat.SetCurrentPlayerBroadCastBidValue();
    }

    // ----- trick resolution -----

    /// <summary>
    /// Settles the trick formed by the four seats' cards: the leader's card names the lead suit; the
    /// best spade wins if any was played, else the best card of the lead suit.
    /// </summary>
    public void CheckWinnerv2(CowBoy obj1, CowBoy obj2, CowBoy obj3, CowBoy obj4)
    {
        if (_sequenceOfPlayersTurns.Count == 0 || GetPlayerObj(_sequenceOfPlayersTurns[0], EverySeat()) is not { } leader)
        {
            Log.Error("The leader of the trick is not at the table; the trick is not settled.");
            return;
        }
        var seats = new[] { obj1, obj2, obj3, obj4 };
        var entries = seats.Select(s => Card(s._currentCardPlayed)).ToList();
        if (entries.Any(e => e is null) || Card(leader._currentCardPlayed) is not { } lead)
        {
            Log.Error("A card of the trick is not in the catalogue; the trick is not settled.");
            return;
        }
        int leadSuit = (int)lead.Suit();
        var leadList = entries.Where(e => (int)e!.Suit() == leadSuit).Select(e => e!).ToList();
        var spadeList = entries.Where(e => (int)e!.Suit() == CallBreakTrick.SpadeSuit).Select(e => e!).ToList();
        var from = AnyCardIsSpade(spadeList) ? spadeList : leadList;
        _winnerIDis = from.Count switch
        {
            1 => from[0].ImageId,
            2 => BestOfTwoNumbers(from),
            3 => BestOfThreeNumbers(from),
            _ => BestOfFourNumbers(from),
        };
        FindActualWinner(obj1, obj2, obj3, obj4, _winnerIDis);
    }

    /// <summary>The card id of the winning card of the last settled trick.</summary>
    private int _winnerIDis;

    private static bool AnyCardIsSpade(List<CardDetail> cards) => CallBreakTrick.AnyCardIsSpade(Read(cards));
    private static int BestOfTwoNumbers(List<CardDetail> cards) => CallBreakTrick.BestOfTwoNumbers(Read(cards));
    private static int BestOfThreeNumbers(List<CardDetail> cards) => CallBreakTrick.BestOfThreeNumbers(Read(cards));
    private static int BestOfFourNumbers(List<CardDetail> cards) => CallBreakTrick.BestOfFourNumbers(Read(cards));
    private static List<CallBreakCard> Read(List<CardDetail> cards) => cards.Select(CallBreakCard.From).ToList();

    /// <summary>
    /// Announces the seat that played the winning card and counts the trick for it. The winner is
    /// announced whatever its bid, so it always leads the next trick (a seat without a bid used to
    /// take the trick without leading).
    /// </summary>
    private void FindActualWinner(CowBoy obj1, CowBoy obj2, CowBoy obj3, CowBoy obj4, int value)
    {
        foreach (var seat in new[] { obj1, obj2, obj3, obj4 })
        {
            if (seat._currentCardPlayed != value) continue;
            seat.DeclareWinner(seat, seat.DisplayedName);
            seat.SetGameWinCount();
        }
    }

    // ----- scores -----

    /// <summary>The game's scores, one per room player in the room's player order (bid + a tenth per overtrick, -bid when short).</summary>
    public List<float> GetListOfWinsOfPlayers() => ScoresOf(EverySeat(), CallBreakScore.Score);

    /// <summary>The same over the four given seats, scoring a made overtrick by its tenths alone.</summary>
    public List<float> SetListOfWinsOfPlayers(CowBoy obj1, CowBoy obj2, CowBoy obj3, CowBoy obj4) =>
        ScoresOf(new List<CowBoy> { obj1, obj2, obj3, obj4 }, CallBreakScore.OvertricksOnly);

    private List<float> ScoresOf(List<CowBoy> seats, Func<int, int, float> score)
    {
        var scores = new List<float>();
        foreach (var player in Net.PlayerList)
        {
            if (GetPlayerObj(player, seats) is not { } seat)
            {
                Log.Error($"{player.NickName} has no seat at the table; scored 0.");
                scores.Add(0);
                continue;
            }
            float value = score(seat._bidValue, seat._winsCount);
            Log.Info($"{player.NickName}: bid {seat._bidValue}, took {seat._winsCount}, scores {value}");
            scores.Add(value);
        }
        return scores;
    }

    /// <summary>
    /// Closes a complete game on the device of the player of its last card: the next game's number
    /// and the card-count ranking go to every device, then the end of the match after the last game.
    /// Each device scores the game, resets every seat's bid and trick count and loads the next hand
    /// itself when the game number arrives. The resets do not travel as messages of their own: a
    /// bid reset that reached the next game's first bidder after its own bid (which its device
    /// applies at once) would erase that bid there alone.
    /// </summary>
    partial void CloseCallBreakGame()
    {
        if (CallBreak is null || LocalSeat is not { } local) return;
        local.SetGameCountValue();
        local.SetGameScore();
        CheckGameOverCallBreak();
    }

    /// <summary>Writes the sheet's rows (in key order) and the totals row.</summary>
    public void WriteScoreSheet()
    {
        col1Total = col2Total = col3Total = col4Total = 0;
        var sheet = _scoreScreenController;
        var totals = new float[ScoreSheet.Columns];
        foreach (var (key, scores) in _scoreContainer)
        {
            var texts = RowTexts(sheet, key);
            for (int i = 0; i < scores.Count; i++)
            {
                if (texts is not null && i < texts.Count) texts[i].Value = CallBreakScore.Format(scores[i]);
                if (ScoreSheet.IsShownRow(key) && i < ScoreSheet.Columns) totals[i] = CallBreakScore.SumOfTenths(new[] { totals[i], scores[i] });
                Log.Info($"Game {key}, column {i}: {scores[i]}");
            }
        }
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

    /// <summary>The match is over once the last game has been played; "no dealt card" no longer counts, since it holds right after every game.</summary>
    private void CheckGameOverCallBreak()
    {
        if (CallBreak is not { } family || _gameCount < family.Settings.Games) return;
        foreach (var seat in EverySeat()) seat.GameOver();
    }
}
