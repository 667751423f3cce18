using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;
using Cardgame;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>
/// Four devices at a colour-matching table, played by scripted clicks on the controls a player
/// uses (hand cards, a wild card's colour buttons, "Draw", "Pass"). Every step waits until each
/// device's table digest is the referee's.
/// </summary>
internal sealed class ColourTable(FourSeatTable table) : IAsyncDisposable
{
    public FourSeatTable Table { get; } = table;

    /// <summary>A table whose referee deals <paramref name="hands"/> (seat by seat; the pile is the rest in id order), with every seat taken.</summary>
    public static async Task<ColourTable> DealtAsync(string room, int[][] hands)
    {
        var t = await FourSeatTable.AtTableAsync(room, game: TableFamilies.Uno);
        try
        {
            await t.RigHandsAsync(hands);
            await t.SeatAllAsync();
            var table = new ColourTable(t);
            await table.AgreeWithRefereeAsync();
            return table;
        }
        catch
        {
            await t.DisposeAsync();
            throw;
        }
    }

    public ValueTask DisposeAsync() => Table.DisposeAsync();

    public int Device(int seat) => Table.DeviceAt(seat);

    public ColourMatchFamily Family(int i) => (ColourMatchFamily)Table.Manager(i)!.Family;

    public GameManager Manager(int i) => Table.Manager(i)!;

    public string RefereeDigest => Table.Server.Server.RefereeDigest(Table.RoomName) ?? "no referee";

    /// <summary>Waits (receive steps only) until every device holds the referee's digest; returns it.</summary>
    public async Task<string> AgreeWithRefereeAsync()
    {
        try
        {
            await Table.UntilAsync("every device to hold the referee's digest", () => Table.EveryDevice(i => Table.Digest(i).Text == RefereeDigest));
        }
        catch (TimeoutException e)
        {
            var referee = TableDigest.FromText(RefereeDigest);
            throw new TimeoutException(e.Message + " " + string.Join(" / ", Enumerable.Range(0, 4)
                .Select(i => $"{Table[i].Name}: {Table.Digest(i).FirstDifference(referee)}")), e);
        }
        Table.Errors.Check(Table.Devices);
        return RefereeDigest;
    }

    /// <summary>The seat's player taps the card (and for a wild card the colour button); returns once every device holds the referee's table.</summary>
    public async Task PlayAsync(int seat, int card, int colour = -1)
    {
        int i = Device(seat);
        var button = Table.HandButton(i, card) ?? throw new InvalidOperationException($"seat {seat} shows no card {card}");
        Assert.True(Table[i].Run(() => button.IsInteractable), $"seat {seat}: card {card} is not lit");
        int before = Table.MovesApplied(i);
        Table.Click(Table[i], button);
        if (colour >= 0)
        {
            string panel = card == global::Bhabhi.Rules.CardFacts.WildDrawFour ? "WildDraw4CardColorChoosePanel" : "WildCardColorChoosePanel";
            Assert.True(Table[i].Run(() => ColourButton(i, panel, colour).SceneObject.ActiveInHierarchy), $"seat {seat}: the wild card's colour panel is not shown");
            Assert.Equal(before, Table.MovesApplied(i)); // the tap on the wild card alone puts nothing down
            Table.Click(Table[i], ColourButton(i, panel, colour));
        }
        await AfterMoveAsync(i, before);
    }

    /// <summary>Device <paramref name="i"/>'s colour button of <paramref name="colour"/> on the panel named <paramref name="panel"/>, shown or not.</summary>
    public Button ColourButton(int i, string panel, int colour) => Table[i].Run(() =>
    {
        var gm = Manager(i);
        var root = panel == "WildDraw4CardColorChoosePanel" ? gm._wildDraw4CardColorChoosePanel! : gm._wildCardColorChoosePanel!;
        return root.Transform.Children.Select(c => c.SceneObject).First(o => o.Name == $"Colour{colour}").GetComponent<Button>()!;
    });

    /// <summary>The seat's player presses "Draw" (which must be offered); returns once every device holds the referee's table.</summary>
    public Task DrawAsync(int seat) => PressAsync(seat, "DrawButton");

    /// <summary>The seat's player presses "Pass" (which must be offered).</summary>
    public Task PassAsync(int seat) => PressAsync(seat, "PassButton");

    private async Task PressAsync(int seat, string name)
    {
        int i = Device(seat);
        Table[i].Step(); // the controls follow the state at the next frame
        Assert.True(Shown(i, name), $"seat {seat} is not offered {name}");
        int before = Table.MovesApplied(i);
        Table.Click(Table[i], Table[i].Run(() => SceneObject.Find(name)!.GetComponent<Button>()!));
        await AfterMoveAsync(i, before);
    }

    private async Task AfterMoveAsync(int i, int movesBefore)
    {
        await Table.UntilMoveBackAsync(i, movesBefore);
        Assert.True(Table.MovesApplied(i) > movesBefore, $"{Table[i].Name}'s move was not applied");
        Table.Step();
        await AgreeWithRefereeAsync();
    }

    /// <summary>Whether device <paramref name="i"/> shows the control named <paramref name="name"/> ("DrawButton", "PassButton").</summary>
    public bool Shown(int i, string name) => Table[i].Run(() => SceneObject.Find(name) is { ActiveInHierarchy: true });

    /// <summary>The cards the seat's player may tap now, on its own device (in screen order).</summary>
    public int[] Lit(int seat) => Table.PlayableCards(Device(seat)).Select(c => c.CardId).ToArray();

    /// <summary>The cards the seat's device shows in the hand, in screen order.</summary>
    public int[] OnScreen(int seat) => Table[Device(seat)].Run(() => Manager(Device(seat)).ImageObjectForCardsParent!.Transform.Children
        .Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.GetComponent<SuitCardProperty>()!._cardId).ToArray());

    /// <summary>What device <paramref name="i"/> holds of seat <paramref name="seat"/>'s hand (-1: a card it cannot see).</summary>
    public int[] HandOn(int i, int seat) => Table.SeatOn(i, seat)!._playerCardsInsideRoomCurrent.ToArray();

    /// <summary>The seat every device lets play, and the play order and direction each holds.</summary>
    public void AssertTurn(int seat, int[] order, bool ascending)
    {
        Assert.True(Table.EveryDevice(i => Table.CurrentSeat(i) == seat), $"seat {seat} should play: {Table.View(0)}");
        Assert.True(Table.EveryDevice(i => Manager(i)._sequenceOfPlayersTurns.SequenceEqual(order)),
            $"play order [{string.Join(",", Manager(0)._sequenceOfPlayersTurns)}], expected [{string.Join(",", order)}]");
        Assert.True(Table.EveryDevice(i => Family(i)._direction == ascending));
    }

    /// <summary>Every device's caption of the last action.</summary>
    public void AssertCaption(string caption) =>
        Assert.True(Table.EveryDevice(i => Family(i).LastEvent == caption), $"caption '{Family(0).LastEvent}', expected '{caption}'");
}
