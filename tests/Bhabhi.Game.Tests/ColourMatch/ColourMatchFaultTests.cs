using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Rules.Wire;
using Cardgame;
using static Bhabhi.Game.Tests.ColourMatch.ColourMatchCards;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>
/// The faults met in this family, each on four devices over the real server and its referee:
/// controls pressed out of turn, moves the rules forbid sent past the device's own checks (a
/// modified client), and a long hand that must stay on screen and tappable.
/// </summary>
public class ColourMatchFaultTests
{
    /// <summary>The Ace of hearts is turned up. Seat 0 holds the 2 of hearts (it fits) and spades (they do not); seat 1 the colour change.</summary>
    private static int[][] Hands() =>
    [
        Ids("2h", "2s", "3s", "4s", "5s", "6s", "7s"),
        Ids("W", "2c", "3c", "4c", "5c", "6c", "7c"),
        Ids("5d", "2d", "3d", "4d", "6d", "7d", "8d"),
        Ids("8s", "9s", "8c", "9c", "3h", "4h", "5h"),
    ];

    [Fact]
    public async Task Controls_pressed_out_of_turn_send_nothing_and_change_nothing()
    {
        await using var t = await ColourTable.DealtAsync("out-of-turn", Hands());
        string before = await t.AgreeWithRefereeAsync();
        int d1 = t.Device(1);

        // Seat 1's player taps its wild card and presses the colour buttons and the close button
        // of both panels while seat 0 holds the turn.
        t.Table.Click(t.Table[d1], t.Table.HandButton(d1, Id("W"))!);
        var change = t.ColourButton(d1, "WildCardColorChoosePanel", 2);
        var four = t.ColourButton(d1, "WildDraw4CardColorChoosePanel", 2);
        Assert.False(t.Table[d1].Run(() => change.SceneObject.ActiveInHierarchy));
        t.Table[d1].Run(() =>
        {
            var gm = GameManager.instance!;
            gm.SendTurnWildCardColorChange(change.SceneObject);
            gm.SendTurnWildCardDraw4(four.SceneObject);
            gm.SendTurnWildCard(gm._wildCardColorChoosePanel!);
        });
        Assert.False(t.Manager(d1).MovePending);
        Assert.False(t.Shown(d1, "DrawButton"));
        t.Table.Step(2);
        Assert.Equal(before, await t.AgreeWithRefereeAsync());
        Assert.Contains(Id("W"), t.OnScreen(1));
    }

    /// <summary>Moves a modified client sends through its own seat past its device's checks: (name, seat, method, arguments).</summary>
    private static readonly (string Name, int Seat, string Method, object?[] Args)[] Forbidden =
    [
        ("a wild card out of turn", 1, TableWire.PlayWild, [13]),
        ("a draw out of turn", 2, TableWire.Draw, []),
        ("a card the seat does not hold", 0, TableWire.PlayCard, [Id("5d")]),
        ("a card that does not fit", 0, TableWire.PlayCard, [Id("2s")]),
        ("a draw while a card fits", 0, TableWire.Draw, []),
        ("a pass before a draw", 0, TableWire.Pass, []),
        ("a wild card the seat does not hold", 0, TableWire.PlayWildDrawFour, [26]),
    ];

    [Fact]
    public async Task The_referee_refuses_every_forbidden_move_the_others_never_see_it_and_the_game_goes_on()
    {
        await using var t = await ColourTable.DealtAsync("forbidden", Hands());
        string before = await t.AgreeWithRefereeAsync();
        foreach (var (name, seat, method, args) in Forbidden)
        {
            int d = t.Device(seat), observer = t.Device((seat + 1) % 4);
            var mover = t.Table.SeatOn(d, seat)!;
            var observed = t.Table.SeatOn(observer, seat)!;
            // The room handles one player's messages in the order sent: once the avatar's turn that
            // follows the move has reached another device, the move has been dealt with.
            bool left = !t.Table[observer].Run(() => observed.IsMirrored);
            t.Table[d].Run(() =>
            {
                mover.View!.Rpc(method, MessageTarget.AllKeptViaServer, args);
                mover.View!.Rpc(left ? "FlipSprite_Left" : "FlipSprite_Right", MessageTarget.AllKept);
            });
            await t.Table.UntilAsync($"{name}: the avatar's turn after it", () => t.Table[observer].Run(() => observed.IsMirrored == left));
            Assert.True(before == await t.AgreeWithRefereeAsync(), $"{name} changed the table");
            Assert.True(t.Table.EveryDevice(i => !t.Table[i].Log.Contains("rules refuse")), $"{name} reached a device");
        }
        // Each attacker is told (the server answers a burst of refusals once).
        foreach (int seat in Forbidden.Select(f => f.Seat).Distinct())
            await t.Table.UntilAsync($"seat {seat} to be told of its refusal", () => t.Table[t.Device(seat)].Log.Contains("The server refused"));

        // The game goes on: seat 0 plays the card that fits.
        await t.PlayAsync(0, Id("2h"));
        t.AssertTurn(1, [1, 2, 3, 0], ascending: true);
    }

    [Fact]
    public async Task A_hand_grown_to_twenty_cards_stays_on_screen_with_every_card_tappable()
    {
        // Seat 0 draws once, then takes four draw twos and a wild draw four from seat 3.
        await using var t = await ColourTable.DealtAsync("long-hand",
        [
            Ids("2c", "3c", "4c", "5c", "2d", "3d", "4d"),
            Ids("3h", "5h", "6d", "7s", "9c", "6c", "9s"),
            Ids("4h", "5d", "6s", "8s", "Ac", "7c", "10s"),
            Ids("Qh", "Qd", "Qs", "W4", "Qc", "8c", "Js"),
        ]);
        await t.DrawAsync(0);
        await t.PassAsync(0); // the drawn 2 of hearts fits, but seat 0 keeps it
        string[][] rounds = [["3h", "4h", "Qh"], ["5h", "5d", "Qd"], ["6d", "6s", "Qs"], ["7s", "8s", "W4"], ["9c", "Ac", "Qc"], ["6c", "7c", "8c"]];
        foreach (var round in rounds)
            for (int k = 0; k < 3; k++)
                await t.PlayAsync(k + 1, Id(round[k]), round[k] == "W4" ? 1 : -1);
        t.AssertTurn(0, [0, 1, 2, 3], ascending: true);

        int d0 = t.Device(0);
        t.Table.Step(2);
        var rects = t.Table[d0].Run(() =>
        {
            foreach (var canvas in t.Table[d0].Ui.Canvases) canvas.LayoutNow();
            return t.Manager(d0).ImageObjectForCardsParent!.Transform.Children.Select(c => c.SceneObject)
                .Where(o => o.ActiveInHierarchy)
                .Select(o => (o, rect: o.GetComponent<RectTransform>()!.ScreenRect, hit: t.Table[d0].Ui.Raycast(o.GetComponent<RectTransform>()!.ScreenRect.Center)))
                .ToList();
        });
        Assert.Equal(20, rects.Count);
        Assert.All(rects, r =>
        {
            Assert.True(r.rect.Width >= 40 && r.rect.Height >= 56, $"a card of {r.rect.Width}x{r.rect.Height} is too small to tap");
            Assert.True(r.rect.X >= 0 && r.rect.Y >= 0 && r.rect.X + r.rect.Width <= 1280 && r.rect.Y + r.rect.Height <= 720, $"{r.rect} leaves the screen");
            Assert.True(r.hit?.SceneObject.GetComponentInParent<Button>()?.SceneObject == r.o, $"{r.o.Name} is covered at its centre");
        });

        // The clubs and the 8 of hearts fit the 8 of clubs; a tap on one of them plays it.
        var lit = t.Lit(0);
        Assert.Equal(Ids("2c", "3c", "4c", "5c", "10c", "Jc", "Kc", "8h").Order(), lit.Order());
        await t.PlayAsync(0, Id("5c"));
        Assert.True(t.Table.EveryDevice(i => t.HandOn(i, 0).Length == 19));
    }
}
