using Bhabhi.Game.Rules.Duel;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Testing.Network;
using Bhabhi.Testing.Table;
using Cardgame;

namespace Bhabhi.Game.Tests.Duel;

/// <summary>
/// Drives a four-seat duel table frame by frame, the referee's clock following the devices' game
/// time: after every frame in which any device's table digest changed, no further frame runs until
/// every device holds the referee's digest (only the network is received meanwhile), so game time
/// never runs ahead of a move in flight and every change is compared on all four devices and the
/// referee.
/// </summary>
internal sealed class DuelHarness
{
    public DuelHarness(FourSeatTable table)
    {
        Table = table;
        _start = table.Clock.GetUtcNow();
    }

    private readonly DateTimeOffset _start;

    public FourSeatTable Table { get; }

    /// <summary>Game seconds the referee's clock has seen pass (it moves with the table's frames).</summary>
    public double RefereeSeconds => (Table.Clock.GetUtcNow() - _start).TotalSeconds;
    public int Comparisons { get; private set; }

    public TableDigest Digest(int i) => Table[i].Run(() => TableDigest.Of(Table.Manager(i)));

    public TableDigest RefereeDigest() => TableDigest.FromText(Table.Server.Server.RefereeDigest(Table.RoomName) ?? "no referee;");

    public DuelFamily Duel(int i) => Table.Manager(i)?.DuelRules ?? throw new InvalidOperationException($"{Table[i].Name} has no duel table.");

    /// <summary>Device <paramref name="i"/>'s screen of duel <paramref name="d"/>.</summary>
    public DuelState State(int i, int d) => Table[i].Run(() => Duel(i).Match.Duels[d]);

    /// <summary>One frame of every device; then, when a table changed, the agreement with the referee.</summary>
    public async Task StepAsync()
    {
        var before = Enumerable.Range(0, 4).Select(Digest).ToArray();
        Table.Step();
        if (Enumerable.Range(0, 4).All(i => Digest(i).SameAs(before[i]))) return;
        await AgreeAsync();
    }

    /// <summary>Waits, receiving only, until every device's digest equals the referee's.</summary>
    public async Task AgreeAsync()
    {
        try
        {
            await Table.UntilAsync("every device to hold the referee's table", () =>
            {
                var referee = RefereeDigest();
                return Enumerable.Range(0, 4).All(i => Digest(i).SameAs(referee));
            });
        }
        catch (TimeoutException e)
        {
            var referee = RefereeDigest();
            throw new TimeoutException(e.Message + " " + string.Join(" / ", Enumerable.Range(0, 4).Select(i => $"{Table[i].Name}: {Digest(i).FirstDifference(referee)}")), e);
        }
        Comparisons++;
    }

    /// <summary>
    /// Presses "Ready" on every device and runs until the referee's deal has begun the game
    /// everywhere (the referee starts the first choice's time at the deal).
    /// </summary>
    public async Task SeatAllAsync()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!Table.PressReady(i)) throw new InvalidOperationException($"{Table[i].Name}: Ready created no seat.");
        }
        await Table.StepUntilAsync("the deal to begin the game on every device",
            () => Table.EveryDevice(i => Table.Manager(i)?.Core is { Phase: not TablePhase.Waiting }));
        await AgreeAsync();
    }

    /// <summary>Device <paramref name="i"/>'s player clicks the height or the weight button; returns once its choice has come back from the referee.</summary>
    public async Task ChooseAsync(int i, STATGAMEMODES stat)
    {
        var gm = Table.Manager(i)!;
        var button = (stat == STATGAMEMODES.WEIGHT ? gm._weightObject : gm._heightObject)!;
        int before = Table.MovesApplied(i);
        Table.Click(Table[i], button);
        await Table.UntilMoveBackAsync(i, before);
        await AgreeAsync();
    }

    public bool HoldsChoice(int i) => Table[i].Run(() => Table.Manager(i)?.LocalSeat is { } seat && Duel(i).MayChooseNow(seat));
}
