using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.Duel;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;
using Cardgame;

namespace Bhabhi.Game.Tests.Duel;

/// <summary>
/// Drives a four-seat duel table frame by frame: after every frame in which any device's table
/// digest changed, no further frame runs until every device holds the same digest (only the
/// network is received meanwhile), so game time never runs ahead of a message in flight and
/// every change is compared on all four devices.
/// </summary>
internal sealed class DuelHarness(FourSeatTable table)
{
    public FourSeatTable Table { get; } = table;
    public int Comparisons { get; private set; }

    public TableDigest Digest(int i) => Table[i].Run(() => TableDigest.Of(Table.Manager(i)));

    public DuelFamily Duel(int i) => Table.Manager(i)?.DuelRules ?? throw new InvalidOperationException($"{Table[i].Name} has no duel table.");

    /// <summary>Device <paramref name="i"/>'s copy of duel <paramref name="d"/>.</summary>
    public DuelState State(int i, int d) => Table[i].Run(() => Duel(i).Match.Duels[d]);

    public async Task StepAsync()
    {
        var before = Enumerable.Range(0, 4).Select(Digest).ToArray();
        Table.Step();
        var after = Enumerable.Range(0, 4).Select(Digest).ToArray();
        if (after.Zip(before).All(p => p.First.SameAs(p.Second)) && after.All(a => a.SameAs(after[0]))) return;
        await AgreeAsync();
    }

    /// <summary>Waits, receiving only, until every device's digest equals device 0's.</summary>
    public async Task AgreeAsync()
    {
        try
        {
            await Table.UntilAsync("every device to hold the same table", () =>
            {
                var first = Digest(0);
                return Enumerable.Range(1, 3).All(i => Digest(i).SameAs(first));
            });
        }
        catch (TimeoutException e)
        {
            var first = Digest(0);
            throw new TimeoutException(e.Message + " " + string.Join(" / ", Enumerable.Range(1, 3).Select(i => $"{Table[i].Name}: {Digest(i).FirstDifference(first)}")), e);
        }
        Comparisons++;
    }

    /// <summary>Gives two cards the same height and weight on every device (the catalogue's measures all differ).</summary>
    public void SameMeasures(int card, int copyOf)
    {
        foreach (var d in Table.Devices)
            d.Run(() =>
            {
                var cards = CardManager.instance!._cardsContainer!;
                var from = cards.Get(copyOf)!;
                var to = cards.Get(card)!;
                to._stats[CardReading.HeightStat] = new Stats("Height", from.Height());
                to._stats[CardReading.WeightStat] = new Stats("Weight", from.Weight());
            });
    }

    /// <summary>Presses "Ready" on every device and runs until every device holds four seats with their hands.</summary>
    public async Task SeatAllAsync()
    {
        for (int i = 0; i < 4; i++)
            if (!Table.PressReady(i)) throw new InvalidOperationException($"{Table[i].Name}: Ready created no seat.");
        await Table.StepUntilAsync("every seat and hand on every device", () => Table.EveryDevice(i => Table[i].Run(() =>
            Table.Manager(i) is { TableComplete: true } gm && gm.EverySeat().All(s => s._playersInsideRoom.Count == 4 && s._playerCardsInsideRoom.Count == 13))));
    }

    /// <summary>Device <paramref name="i"/>'s player clicks the height or the weight button.</summary>
    public void Choose(int i, STATGAMEMODES stat)
    {
        var gm = Table.Manager(i)!;
        var button = (stat == STATGAMEMODES.WEIGHT ? gm._weightObject : gm._heightObject)!;
        Table.Click(Table[i], button);
    }

    public bool HoldsChoice(int i) => Table[i].Run(() => Table.Manager(i)?.LocalSeat is { } seat && Duel(i).MayChooseNow(seat));
}
