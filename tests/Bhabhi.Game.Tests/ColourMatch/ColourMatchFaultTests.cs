using Bhabhi.Engine;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;
using Cardgame;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>
/// The faults mended in this family, each shown on four devices over the real server: wild cards
/// out of turn, messages that changed one device's pile or hands only, draws for a seat that does
/// not hold the turn, and a long hand that must stay tappable.
/// </summary>
public class ColourMatchFaultTests
{
    // Seat 0 opens. Seat 1 holds the colour-change wild; seat 0 twenty cards (a long hand).
    private static int[][] Hands(int seat0Cards = 7)
    {
        int[] s1 = [52, 40, 41, 42, 43, 44, 45];
        int[] s2 = [46, 47, 48, 49, 50, 51, 53];
        int[] s3 = [30, 31, 32, 33, 34, 35, 36];
        var used = s1.Concat(s2).Concat(s3).ToHashSet();
        int[] s0 = Enumerable.Range(0, 54).Where(id => !used.Contains(id)).Take(seat0Cards).ToArray();
        return [s0, s1, s2, s3];
    }

    private static string Digest(FourSeatTable t, int i) => t[i].Run(() => TableDigest.Of(GameManager.instance).Text);

    private static async Task<FourSeatTable> SeatedAsync(int seat0Cards = 7)
    {
        var t = await FourSeatTable.AtTableAsync("faults", game: TableFamilies.Uno);
        try
        {
            await t.RigHandsAsync(Hands(seat0Cards));
            await t.SeatAllAsync();
            await t.UntilAsync("the pile everywhere", () => t.EveryDevice(i => ((ColourMatchFamily)t.Manager(i)!.Family).Started));
            return t;
        }
        catch
        {
            await t.DisposeAsync();
            throw;
        }
    }

    private static async Task AgreeAsync(FourSeatTable t, int actor)
    {
        t[actor].Step();
        string expected = Digest(t, actor);
        await t.UntilAsync("every device to agree", () => t.EveryDevice(i => Digest(t, i) == expected));
    }

    [Fact]
    public async Task Play_starts_ascending_and_wild_cards_out_of_turn_change_nothing()
    {
        await using var t = await SeatedAsync();
        Assert.True(t.EveryDevice(i => ((ColourMatchFamily)t.Manager(i)!.Family)._direction));
        Assert.True(t.EveryDevice(i => t.CurrentSeat(i) == 0));
        string before = Digest(t, 0);

        // Seat 1's device presses a colour button while seat 0 holds the turn: nothing is sent.
        t[1].Run(() =>
        {
            var button = GameManager.instance!._wildCardColorChoosePanel!.Transform.Children.First(c => c.SceneObject.Name == "Colour2").SceneObject;
            GameManager.instance!.SendTurnWildCardColorChange(button);
            GameManager.instance!.SendTurnWildCardDraw4(button);
            GameManager.instance!.SendTurnWildCard(button);
        });
        await AgreeAsync(t, 1);
        Assert.Equal(before, Digest(t, 0));

        // A wild-card message from a player who does not hold the turn is refused (by its own device first).
        t.Errors.Expect("not sent");
        t[1].Run(() => t.SeatOn(1, 1)!.SendCurrentCardWildCardChangeColor(26));
        await AgreeAsync(t, 1);
        Assert.Equal(before, Digest(t, 0));
        Assert.Contains(52, t.SeatOn(0, 1)!._playerCardsInsideRoomCurrent);
    }

    [Fact]
    public async Task Dealt_list_and_pile_messages_change_every_device_alike()
    {
        await using var t = await SeatedAsync();
        var pile = t.Manager(0)!._cardsInDeck.ToList();

        // From the turn holder's device (seat 0), through seat 2's object.
        t[0].Run(() =>
        {
            var seat2 = t.SeatOn(0, 2)!;
            seat2.DrawSingleCards(7);
            seat2.DrawTwoCards([8, 9]);
            seat2.DrawTwoCards([]);
            seat2.BroadcastDeckCardsRemoved();
        });
        await AgreeAsync(t, 0);
        for (int i = 0; i < 4; i++)
        {
            var seat2 = t.SeatOn(i, 2)!;
            Assert.Equal([7, 8, 9], seat2._playerCardsInsideRoom[^3..]);
            Assert.Equal(7, seat2._playerCardsInsideRoomCurrent.Count); // the held cards do not change
            Assert.Equal(pile.Skip(1), t.Manager(i)!._cardsInDeck);
        }
    }

    [Fact]
    public async Task A_draw_for_a_seat_that_does_not_hold_the_turn_takes_nothing()
    {
        await using var t = await SeatedAsync();
        string before = Digest(t, 0);
        // The turn holder's device sends them (so every device runs them): seat 2 draws nothing.
        t[0].Run(() =>
        {
            var seat2 = t.SeatOn(0, 2)!;
            seat2.Pick1Card();
            seat2.Pick2Cards();
            seat2.Pick4Cards();
        });
        await AgreeAsync(t, 0);
        // Another player's device may not send them at all.
        t.Errors.Expect("not sent");
        t[3].Run(() => t.SeatOn(3, 2)!.Pick2Cards());
        t[3].Run(() => t.SeatOn(3, 3)!.PickOrNotCards());
        await AgreeAsync(t, 3);
        Assert.Equal(before.Split(';').Where(f => !f.StartsWith("s2.")), Digest(t, 0).Split(';').Where(f => !f.StartsWith("s2.")));
        Assert.True(t.EveryDevice(i => t.SeatOn(i, 2)!._playerCardsInsideRoomCurrent.Count == 7));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    public async Task A_long_hand_stays_on_screen_with_every_card_tappable(int cards)
    {
        await using var t = await SeatedAsync(cards);
        t.Step(2);
        var rects = t[0].Run(() =>
        {
            foreach (var canvas in t[0].Ui.Canvases) canvas.LayoutNow();
            var gm = GameManager.instance!;
            return gm.ImageObjectForCardsParent!.Transform.Children.Select(c => c.SceneObject)
                .Where(o => o.ActiveInHierarchy)
                .Select(o => (o, rect: o.GetComponent<RectTransform>()!.ScreenRect, hit: t[0].Ui.Raycast(o.GetComponent<RectTransform>()!.ScreenRect.Center)))
                .ToList();
        });
        Assert.Equal(cards, rects.Count);
        Assert.All(rects, r =>
        {
            Assert.True(r.rect.Width >= 40 && r.rect.Height >= 56, $"a card of {r.rect.Width}x{r.rect.Height} is too small to tap");
            Assert.True(r.rect.X >= 0 && r.rect.Y >= 0 && r.rect.X + r.rect.Width <= 1280 && r.rect.Y + r.rect.Height <= 720, $"{r.rect} leaves the screen");
            Assert.True(r.hit?.SceneObject.GetComponentInParent<Button>()?.SceneObject == r.o, $"{r.o.Name} is covered at its centre");
        });
        // and a tap on the last card of the long hand plays it
        var last = t.PlayableCards(0).Last();
        t.Click(t[0], last.Button);
        await AgreeAsync(t, 0);
        Assert.Equal(cards - 1, t.SeatOn(1, 0)!._playerCardsInsideRoomCurrent.Count);
    }
}
