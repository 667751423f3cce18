using Bhabhi.Rules;

namespace Bhabhi.Testing.Table;

/// <summary>Four <see cref="WireSeat"/>s at one table: seated, dealt, and able to play a whole match move by move.</summary>
public sealed class WireTable : IAsyncDisposable
{
    private WireTable(WireSeat[] seats) => Players = seats;

    /// <summary>The four players in the order they joined (player i has seat i).</summary>
    public WireSeat[] Players { get; }

    /// <summary>The player of seat <paramref name="seat"/>.</summary>
    public WireSeat AtSeat(int seat) => Players.First(p => p.Seat == seat);

    /// <summary>Four players join <paramref name="room"/> one after the other, take their seats, and get their hands.</summary>
    public static async Task<WireTable> StartAsync(string address, string room, string family = "bhabhi", string? rule = null)
    {
        var seats = new WireSeat[Seats.Count];
        for (int i = 0; i < seats.Length; i++) seats[i] = await WireSeat.JoinAsync(address, room, $"P{i + 1}", family, rule);
        foreach (var s in seats) await s.TakeSeatAsync();
        foreach (var s in seats) await s.UntilAsync(p => p.Game is { Phase: TablePhase.Playing });
        return new WireTable(seats);
    }

    /// <summary>Who must act now, as seat 0's player sees it (a duel: the first chooser still due).</summary>
    public int Actor()
    {
        var game = Players[0].Game!;
        if (game.TurnSeat >= 0) return game.TurnSeat;
        if (game is Bhabhi.Rules.Duel.DuelGame duel)
            for (int d = 0; d < 2; d++)
                if (duel.Chooser(d) >= 0) return duel.Chooser(d);
        return -1;
    }

    /// <summary>
    /// Sends the move from its seat's player and waits until every player has applied it (and
    /// whatever the referee sent after it). False when the server refused it instead.
    /// </summary>
    public async Task<bool> PlayAsync(Move move)
    {
        var mover = AtSeat(move.Seat);
        int refused = mover.Refusals.Count;
        int before = Players.Max(p => p.Game!.MovesApplied);
        await mover.SendMoveAsync(move);
        await mover.UntilAsync(p => p.Refusals.Count > refused || p.Game!.MovesApplied > before);
        if (mover.Refusals.Count > refused) return false;
        if (move.Kind == MoveKind.Draw && mover.Game is Bhabhi.Rules.ColourMatch.ColourMatchGame colour)
        {
            // The referee passes for a seat whose drawn card does not fit: wait for the card, then for that pass.
            await mover.UntilAsync(_ => !colour.DrewThisTurn || colour.DrawnCard >= 0);
            if (colour.DrewThisTurn && !colour.Fits(colour.DrawnCard)) await mover.UntilAsync(_ => !colour.DrewThisTurn);
        }
        int target = mover.Game!.MovesApplied;
        foreach (var p in Players) await p.UntilAsync(x => x.Game!.MovesApplied >= target);
        return true;
    }

    /// <summary>Plays random legal moves (each chosen by its seat from its own view) until the match is over; a new game's deal is awaited.</summary>
    public async Task PlayOutAsync(Random random, Func<Task>? afterEachMove = null, int maxMoves = 3000)
    {
        for (int n = 0; n < maxMoves; n++)
        {
            var game = Players[0].Game!;
            if (game.IsOver)
            {
                foreach (var p in Players) await p.UntilAsync(x => x.PublishedDeals is not null);
                return;
            }
            if (game.Phase == TablePhase.Between)
            {
                foreach (var p in Players) await p.UntilAsync(x => x.Game!.Phase != TablePhase.Between);
                continue;
            }
            int seat = Actor();
            var legal = AtSeat(seat).Game!.LegalMoves(seat);
            if (legal.Count == 0)
            {
                // A card drawn a moment ago is still hidden from its own seat: its reveal is on the way.
                await AtSeat(seat).UntilAsync(x => x.Game!.LegalMoves(seat).Count > 0);
                continue;
            }
            if (!await PlayAsync(legal[random.Next(legal.Count)]))
                throw new InvalidOperationException($"A legal move was refused: {AtSeat(seat).Refusals[^1].Text}");
            // A closed game is followed by the next one's deal: every player takes it before anyone looks.
            if (AtSeat(seat).Game!.Phase == TablePhase.Between)
                foreach (var p in Players) await p.UntilAsync(x => x.Game!.Phase != TablePhase.Between);
            if (afterEachMove is not null) await afterEachMove();
        }
        throw new InvalidOperationException("The match did not end.");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in Players) await p.DisposeAsync();
    }
}
