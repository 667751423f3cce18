using Bhabhi.Rules;

namespace Bhabhi.Testing.Table;

/// <summary>Four <see cref="WireSeat"/>s at one table: seated, dealt, and able to play a whole match move by move.</summary>
public sealed class WireTable : IAsyncDisposable
{
    private WireTable(WireSeat[] seats) => Players = seats;

    /// <summary>The four players in the order they joined (player i has seat i); a player that has gone stays here until it is replaced.</summary>
    public WireSeat[] Players { get; }

    /// <summary>Players that have gone (dropped or left): the referee plays their seats.</summary>
    public HashSet<WireSeat> Gone { get; } = new();

    /// <summary>The players still at the table.</summary>
    public IEnumerable<WireSeat> Present => Players.Where(p => !Gone.Contains(p));

    /// <summary>A player that came back takes the place of the one that went.</summary>
    public void Replace(WireSeat gone, WireSeat back)
    {
        int i = Array.IndexOf(Players, gone);
        Players[i] = back;
        Gone.Remove(gone);
    }

    /// <summary>The player of seat <paramref name="seat"/>.</summary>
    public WireSeat AtSeat(int seat) => Players.First(p => p.Seat == seat || p.Game is null && Array.IndexOf(Players, p) == seat);

    /// <summary>
    /// Four players ("P1".."P4") join <paramref name="room"/> one after the other, take their seats,
    /// and get their hands; player i shows the services session <paramref name="servicesTokens"/>[i] when given.
    /// </summary>
    public static async Task<WireTable> StartAsync(string address, string room, string family = "bhabhi", string? rule = null, IReadOnlyList<string?>? servicesTokens = null)
    {
        var seats = new WireSeat[Seats.Count];
        for (int i = 0; i < seats.Length; i++)
            seats[i] = await WireSeat.JoinAsync(address, room, $"P{i + 1}", family, rule, servicesTokens?.ElementAtOrDefault(i));
        foreach (var s in seats) await s.TakeSeatAsync();
        foreach (var s in seats) await s.UntilAsync(p => p.Game is { Phase: TablePhase.Playing });
        return new WireTable(seats);
    }

    /// <summary>Who must act now, as a present player sees it (a duel: the first chooser still due).</summary>
    public int Actor()
    {
        var game = Present.First().Game!;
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
        int before = mover.Game!.MovesApplied;
        await mover.SendMoveAsync(move);
        await mover.UntilAsync(p => p.Refusals.Count > refused || p.Game!.MovesApplied > before);
        if (mover.Refusals.Count > refused) return false;
        if (move.Kind == MoveKind.Draw && mover.Game is Bhabhi.Rules.ColourMatch.ColourMatchGame colour)
        {
            // The referee passes for a seat whose drawn card does not fit: wait for the card, then for that pass.
            await mover.UntilAsync(_ => !colour.DrewThisTurn || colour.DrawnCard >= 0);
            if (colour.DrewThisTurn && !colour.Fits(colour.DrawnCard)) await mover.UntilAsync(_ => !colour.DrewThisTurn);
        }
        await SettleAsync();
        return true;
    }

    /// <summary>
    /// Waits until every present player's table has taken the same number of moves in the game
    /// under way, and has not moved for a moment (what the referee sends on comes behind).
    /// </summary>
    public async Task SettleAsync()
    {
        var present = Present.ToList();
        for (int round = 0; round < 200; round++)
        {
            foreach (var p in present) p.Drain();
            var games = present.Select(p => (p.Game!.GameNumber, p.Game.MovesThisGame)).Distinct().ToList();
            if (games.Count == 1)
            {
                await Task.Delay(20);
                foreach (var p in present) p.Drain();
                if (present.Select(p => (p.Game!.GameNumber, p.Game.MovesThisGame)).Distinct().Count() == 1) return;
            }
            var leader = present.MaxBy(p => (p.Game!.GameNumber, p.Game.MovesThisGame))!;
            foreach (var p in present.Where(p => p != leader))
                await p.UntilAsync(x => (x.Game!.GameNumber, x.Game.MovesThisGame).CompareTo((leader.Game!.GameNumber, leader.Game.MovesThisGame)) >= 0);
        }
        throw new TimeoutException("The players' tables did not settle.");
    }

    /// <summary>
    /// Plays random legal moves (each chosen by its seat from its own view) until the match is over;
    /// a new game's deal is awaited, and the seats of players that have gone are left to the referee.
    /// </summary>
    public async Task PlayOutAsync(Random random, Func<Task>? afterEachMove = null, int maxMoves = 3000, Func<int, bool>? stopAt = null)
    {
        for (int n = 0; n < maxMoves; n++)
        {
            var game = Present.First().Game!;
            if (stopAt?.Invoke(n) == true) return;
            if (game.IsOver)
            {
                foreach (var p in Present) await p.UntilAsync(x => x.PublishedDeals is not null);
                return;
            }
            if (game.Phase == TablePhase.Between)
            {
                foreach (var p in Present) await p.UntilAsync(x => x.Game!.Phase != TablePhase.Between);
                continue;
            }
            int seat = Actor();
            if (Gone.Contains(AtSeat(seat)))
            {
                // The referee plays this seat: wait for its move to reach everyone.
                int moves = game.MovesApplied;
                var watcher = Present.First();
                await watcher.UntilAsync(x => x.Game!.MovesApplied > moves || x.Game.IsOver, TimeSpan.FromSeconds(30));
                await SettleAsync();
                if (afterEachMove is not null) await afterEachMove();
                continue;
            }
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
                foreach (var p in Present) await p.UntilAsync(x => x.Game!.Phase != TablePhase.Between);
            if (afterEachMove is not null) await afterEachMove();
        }
        throw new InvalidOperationException("The match did not end.");
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in Players.Concat(Gone).Distinct()) await p.DisposeAsync();
    }
}
