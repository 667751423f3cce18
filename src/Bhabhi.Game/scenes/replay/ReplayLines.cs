/*
 * Turns replay moves and their results into short English lines, keeping no changing state. The
 * family key passed in picks the wording, because the same card or ending is told differently from
 * game to game. Move names its card through Card, Outcome hands a finished match to Result, and
 * all of them name seats through Name, so a player reads the same everywhere.
 */
using System.Globalization;
using Bhabhi.Rules;
using Bhabhi.Rules.ColourMatch;
using Bhabhi.Rules.Duel;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>What the viewer writes: a move as a line of the move list, and what a move brought about.</summary>
public static class ReplayLines
{
    private static readonly string[] Suits = ["\u2665", "\u2663", "\u2666", "\u2660"]; // hearts, clubs, diamonds, spades
    /// <summary>
    /// Indexed by the same suit value as Suits: 1 is a club in most families and "green" at the
    /// colour game.
    /// </summary>
    private static readonly string[] ColourNames = ["red", "green", "blue", "black"];

    /// <summary>A card as a player names it: "Q♥", "10♠"; at the colour game "green 7", "red skip", "wild +4".</summary>
    public static string Card(int id, string family)
    {
        // Anything that is not a card stops here, before its suit is used as an array index.
        if (!CardFacts.IsCard(id)) return "?";
        if (family == ColourMatchGame.Key)
        {
            // The wilds come before the colour lookup, so they are named without a colour.
            if (id == CardFacts.WildColourChange) return "wild";
            if (id == CardFacts.WildDrawFour) return "wild +4";
            string colour = ColourNames[CardFacts.Suit(id)];
            // A card with no listed effect is a plain number: suit 1 with rank 7 gives "green 7".
            return ColourMatchGame.EffectOf(id) switch
            {
                CardEffect.Reverse => colour + " reverse",
                CardEffect.Skip => colour + " skip",
                CardEffect.DrawTwo => colour + " +2",
                CardEffect.SwapHands => colour + " swap",
                _ => colour + " " + Rank(id),
            };
        }
        return Rank(id) + Suits[CardFacts.Suit(id)];
    }

    /// <summary>
    /// The ace and the three court cards get letters, every other rank its number, so ten is "10"
    /// and not a single character.
    /// </summary>
    private static string Rank(int id) => CardFacts.Rank(id) switch
    {
        CardFacts.AceRank => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        var r => r.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The move as the move list shows it: "Ann plays Q♥", "Bob bids 4", "Cai chooses weight (the table chose)".</summary>
    public static string Move(ReplayMove m, IReadOnlyList<string> players, string family)
    {
        string who = Name(players, m.Move.Seat);
        var move = m.Move;
        // The first Play case must stay ahead of the plain one. A value of zero or more is the
        // colour named with the card, so a wild with value 1 reads "Ann plays wild, green to
        // follow"; a negative value names none. The clamp keeps the colour index within 0 to 3.
        // For Choose, any value other than Weight reads as height.
        string text = move.Kind switch
        {
            MoveKind.Play when move.Value >= 0 => $"{who} plays {Card(move.Card, family)}, {ColourNames[Math.Clamp(move.Value, 0, 3)]} to follow",
            MoveKind.Play => $"{who} plays {Card(move.Card, family)}",
            MoveKind.Bid => $"{who} bids {move.Value}",
            MoveKind.Draw => $"{who} draws",
            MoveKind.Pass => $"{who} passes",
            MoveKind.Choose => $"{who} chooses {((DuelStat)move.Value == DuelStat.Weight ? "weight" : "height")}",
            _ => $"{who}: {move.Kind}",
        };
        return m.ByReferee ? text + " (by the table)" : text;
    }

    /// <summary>What the move brought about, in a few words ("Bob takes the trick", "Game 2 is over"); empty when nothing but the move.</summary>
    public static string Outcome(MoveResult? result, IReadOnlyList<string> players, string family)
    {
        // There is no result at the deal, where no move has been made yet.
        if (result is null) return "";
        var lines = new List<string>();
        foreach (var e in result.Events)
        {
            // Order matters for TrickTaken: the IntoHand case has to precede the general one,
            // which would match it too. Events without a line, such as a draw that is no penalty,
            // give null and are left out of the join. GameClosed counts from zero, and CallBreak's
            // last game gets no line of its own: with five games in a match, Game 3 reads "Game 4
            // is over" and Game 4 is silent.
            string? line = e switch
            {
                TrickTaken { IntoHand: true } t => $"{Name(players, t.Taker)} picks up the trick",
                TrickTaken t => $"{Name(players, t.Taker)} takes the trick",
                TrickDiscarded => "The trick is cleared",
                SeatOut o => $"{Name(players, o.Seat)} is out of cards",
                CardsDrawn { Penalty: true } d => $"{Name(players, d.Seat)} draws {d.Count}",
                PlayReversed => "Play turns round",
                SeatSkipped s => $"{Name(players, s.Seat)} loses a turn",
                HandsSwapped h => $"{Name(players, h.Seat)} and {Name(players, h.Other)} swap hands",
                BoutDecided b => b.WinnerSeat < 0 ? "The bout is a draw"
                    : $"{Name(players, b.WinnerSeat)} wins the bout on {((DuelStat)b.Stat == DuelStat.Weight ? "weight" : "height")}",
                GameClosed g when family != global::Bhabhi.Rules.CallBreak.CallBreakGame.Key || g.Game < global::Bhabhi.Rules.CallBreak.CallBreakGame.MatchGames - 1 => $"Game {g.Game + 1} is over",
                MatchOver over => Result(over.Winners, over.Loser, players, family),
                _ => null,
            };
            if (line is not null) lines.Add(line);
        }
        return string.Join(" · ", lines);
    }

    /// <summary>How the match ended, in the family's words.</summary>
    public static string Result(IReadOnlyList<int> winners, int loser, IReadOnlyList<string> players, string family, TableGame? game = null)
    {
        // This family names its loser, so it is settled before the winners are looked at; a
        // negative loser falls through to them.
        if (family == BhabhiGameKey && loser >= 0) return $"{Name(players, loser)} is the Bhabhi";
        if (winners.Count == 0) return "Nobody wins";
        string names = string.Join(" and ", winners.Select(w => Name(players, w)));
        // CallBreak's match is its best total.
        if (game is global::Bhabhi.Rules.CallBreak.CallBreakGame { IsOver: true } cb)
        {
            // Totals are in tenths, so 87 reads "8.7". Joint winners share the best total, so the
            // first one's serves for all, and the check above ensures there is a first. Outcome
            // passes no game, so its line carries no score.
            string score = (cb.Totals()[winners[0]] / 10.0).ToString("0.0", CultureInfo.InvariantCulture);
            return winners.Count == 1 ? $"{names} wins the match with {score}" : $"{names} share the match with {score}";
        }
        return winners.Count == 1 ? $"{names} wins" : $"{names} win";
    }

    private const string BhabhiGameKey = global::Bhabhi.Rules.Bhabhi.BhabhiGame.Key;

    /// <summary>
    /// A seat outside the list or with an empty name is numbered from one: seat 2 becomes "Seat 3".
    /// </summary>
    public static string Name(IReadOnlyList<string> players, int seat) =>
        seat >= 0 && seat < players.Count && players[seat].Length > 0 ? players[seat] : $"Seat {seat + 1}";
}
