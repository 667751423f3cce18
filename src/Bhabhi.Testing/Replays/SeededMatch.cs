using Bhabhi.Rules;
using Bhabhi.Rules.Duel;
using Bhabhi.Rules.Replay;

namespace Bhabhi.Testing.Replays;

/// <summary>
/// A whole match of a family played by the rules core alone, as a referee would take it: seeded
/// deals, random legal moves (and the referee's own follow-ups), recorded as the room server
/// records its replays.
/// </summary>
public static class SeededMatch
{
    public static readonly IReadOnlyList<string> Players = ["Ann", "Bob", "Cai", "Dee"];

    public static ReplayFile Play(string family, string? rule = null, int seed = 1, string room = "Blue")
    {
        var game = TableRules.Create(family, rule, TableGame.Referee) ?? throw new ArgumentException($"no family '{family}'", nameof(family));
        var deals = new SeededDealRandom(seed);
        var random = new Random(seed);
        var recorder = new ReplayRecorder();
        for (int s = 0; s < Seats.Count; s++) recorder.Players[s] = Players[s];
        game.Start(game.Deal(deals));
        for (int n = 0; !game.IsOver; n++)
        {
            if (n > 10_000) throw new InvalidOperationException("the match does not end");
            if (game.Phase == TablePhase.Between)
            {
                game.Start(game.Deal(deals));
                continue;
            }
            int seat = game.TurnSeat >= 0 ? game.TurnSeat
                : game is DuelGame duel ? Enumerable.Range(0, DuelRules.Duels).Select(duel.Chooser).First(c => c >= 0) : -1;
            var legal = game.LegalMoves(seat);
            var move = legal[random.Next(legal.Count)];
            var result = game.Apply(move);
            recorder.Applied(game, move, byReferee: false);
            if (result.FollowUp is { } next && game.Apply(next).Accepted) recorder.Applied(game, next, byReferee: true);
        }
        return recorder.Finish(game, room, DateTimeOffset.FromUnixTimeSeconds(1_800_000_000 + seed));
    }
}
