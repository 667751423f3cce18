using Bhabhi.Rules;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Game.Replays;

/// <summary>
/// The replay of a match a device played in, made from what it saw: the deal the referee published
/// at the end, and every move in the order it came. Played again from that deal with every card in
/// view the moves must be allowed, every deal played and the match end as the device's own table
/// did; a device that did not see the whole match (it came back to its seat in a later game) makes
/// none.
/// </summary>
public static class TableReplay
{
    /// <summary>The replay, or null with the reason none can be made.</summary>
    public static ReplayFile? Build(TableGame seen, IReadOnlyList<GameDeal> deals, IReadOnlyList<(int Game, Move Move)> moves, ISet<int> byReferee,
        string room, IReadOnlyList<string> players, DateTimeOffset finished, out string? problem)
    {
        var recorder = new ReplayRecorder();
        for (int s = 0; s < Seats.Count && s < players.Count; s++) recorder.Players[s] = players[s];
        var game = TableRules.Create(seen.Family, seen.Rule, TableGame.Referee);
        if (game is null || deals.Count == 0)
        {
            problem = "there is no deal to play the moves from";
            return null;
        }
        int dealt = 0;
        for (int i = 0; i < moves.Count; i++)
        {
            var (number, move) = moves[i];
            while (game.GameNumber < number)
            {
                if (dealt >= deals.Count || game.Phase == TablePhase.Playing)
                {
                    problem = $"the moves of game {number} do not follow those seen before (this device did not see the whole match)";
                    return null;
                }
                game.Start(deals[dealt++]);
            }
            var result = game.Apply(move);
            if (!result.Accepted)
            {
                problem = $"{move} does not follow from the deal: {result.Refusal}";
                return null;
            }
            recorder.Applied(game, move, byReferee.Contains(i));
        }
        if (!game.IsOver || dealt != deals.Count || game.Digest() != seen.Digest())
        {
            problem = "the moves seen here do not make the whole match (this device did not see it all)";
            return null;
        }
        problem = null;
        return recorder.Finish(game, room, finished);
    }
}
