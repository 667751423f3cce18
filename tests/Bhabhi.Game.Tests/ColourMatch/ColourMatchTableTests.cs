using Bhabhi.Engine;
using Bhabhi.Game.Rules.ColourMatch;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;
using Cardgame;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>
/// A whole rigged game over the real server, played by taps on the four devices: a draw from an
/// empty pile, a refill from the cards put down, a drawn card played, two reverses, a skip, a draw
/// two, a wild draw four that empties the pile, a colour change, a hand swap and a win. Every
/// device's digest must agree after every turn.
/// Cards: colour = block of 13 (0 red, 1 green, 2 blue, 3 black), Ace first, then 2..King.
/// </summary>
public class ColourMatchTableTests
{
    private const int R5 = 4, R9 = 8, R10 = 9, G2 = 14, G10 = 22, GJ = 23, GQ = 24, B3 = 28, B4 = 29, S7 = 45, SK = 51, Wild = 52, Four = 53;

    /// <summary>
    /// Every card but the red 5 is dealt, so the red 5 is turned up and the pile holds nothing else
    /// to draw. Seat 0 holds no red card and no 5 (it must draw); seat 2 no red card and no 9.
    /// </summary>
    private static int[][] Hands()
    {
        int[] s0 = [G2, B4];
        int[] s3 = [R10, GJ, Four, SK, S7];
        int[] s1 = [R9, GQ, B3, 0, 1, 2, 3, 5, 6, 7, 10, 11, 12, 21, 34, 47];
        var used = s0.Concat(s1).Concat(s3).Append(R5).ToHashSet();
        int[] s2 = Enumerable.Range(0, 54).Where(id => !used.Contains(id)).ToArray();
        return [s0, s1, s2, s3];
    }

    private static ColourMatchFamily Family(FourSeatTable t, int i) => (ColourMatchFamily)t.Manager(i)!.Family;

    private static string Digest(FourSeatTable t, int i) => t[i].Run(() => TableDigest.Of(GameManager.instance).Text);

    /// <summary>Waits until every device holds the same digest as the acting device; returns it.</summary>
    private static async Task AgreeAsync(FourSeatTable t, int actor)
    {
        t[actor].Step(); // the turn routine runs a frame after the action
        string expected = Digest(t, actor);
        await t.UntilAsync($"every device to agree with device {actor}: {expected}", () => t.EveryDevice(i => Digest(t, i) == expected));
    }

    private static async Task PlayAsync(FourSeatTable t, int seat, int card)
    {
        var button = t.HandButton(seat, card) ?? throw new InvalidOperationException($"seat {seat} shows no card {card}");
        Assert.True(t[seat].Run(() => button.IsInteractable), $"seat {seat}: card {card} is not lit");
        t.Click(t[seat], button);
        await AgreeAsync(t, seat);
    }

    private static async Task PlayWildAsync(FourSeatTable t, int seat, int wild, int colour)
    {
        await PlayAsync(t, seat, wild);
        string panelName = wild == Four ? "WildDraw4CardColorChoosePanel" : "WildCardColorChoosePanel";
        var button = t[seat].Run(() => SceneObject.Find(panelName)!.Transform.Children
            .Select(c => c.SceneObject).First(o => o.Name == $"Colour{colour}").GetComponent<Button>()!);
        t.Click(t[seat], button);
        await AgreeAsync(t, seat);
    }

    private static async Task DrawAsync(FourSeatTable t, int seat)
    {
        t[seat].Step(); // the controls follow the state on the next frame
        var draw = t[seat].Run(() => SceneObject.Find("DrawButton")?.GetComponent<Button>());
        Assert.True(draw is not null && t[seat].Run(() => draw.SceneObject.ActiveInHierarchy), $"seat {seat} is offered no Draw: " + t[seat].Run(() => $"may act {Family(t, seat).MayActNow()} complete {t.Manager(seat)!.TableComplete} seats {string.Join(",", t.Manager(seat)!.EverySeat().Select(s => s.OwnerSeat + ":" + s._isCurrentPlayingCard))} pending {t.Manager(seat)!.TurnChangePending} started {Family(t, seat).Started}"));
        t.Click(t[seat], draw);
        await AgreeAsync(t, seat);
    }

    private static void AssertTurn(FourSeatTable t, int seat, int[] order, bool direction)
    {
        Assert.True(t.EveryDevice(i => t.CurrentSeat(i) == seat), $"seat {seat} should play: {t.View(0)}");
        Assert.Equal(order, t.Manager(0)!._sequenceOfPlayersTurns);
        Assert.Equal(direction, Family(t, 0)._direction);
    }

    private static int[] Hand(FourSeatTable t, int seat) => t.SeatOn(0, seat)!._playerCardsInsideRoomCurrent.ToArray();

    [Fact]
    public async Task A_rigged_game_plays_every_action_card_both_wilds_an_empty_pile_and_a_win()
    {
        await using var t = await FourSeatTable.AtTableAsync("colours", game: TableFamilies.Uno);
        await t.RigHandsAsync(Hands());
        await t.SeatAllAsync();
        await t.UntilAsync("the pile everywhere", () => t.EveryDevice(i => Family(t, i).Started));

        // The red 5 is turned up; the pile holds nothing else to draw.
        Assert.True(t.EveryDevice(i => t.Manager(i)!._currentCard == R5 && t.Manager(i)!._cardsInDeck.SequenceEqual([R5])));
        AssertTurn(t, 0, [0, 1, 2, 3], true);
        Assert.Empty(t.PlayableCards(0));

        // Seat 0 has nothing that fits and draws from an empty pile: nothing comes, the turn passes.
        await DrawAsync(t, 0);
        Assert.Equal([G2, B4], Hand(t, 0));
        AssertTurn(t, 1, [0, 1, 2, 3], true);

        // Seat 1's red 9 refills the pile: seat 2 draws the red 5 back and plays it.
        await PlayAsync(t, 1, R9);
        await DrawAsync(t, 2);
        Assert.Equal([R5], t.PlayableCards(2).Select(c => c.CardId));
        Assert.Equal([R9], t.Manager(0)!._cardsInDeck);
        await PlayAsync(t, 2, R5);
        AssertTurn(t, 3, [0, 1, 2, 3], true);

        // Two reverses: seat 3 turns play round (seat 2 next), seat 2 turns it back (seat 3 next).
        await PlayAsync(t, 3, R10);
        AssertTurn(t, 2, [2, 1, 0, 3], false);
        await PlayAsync(t, 2, G10);
        AssertTurn(t, 3, [3, 0, 1, 2], true);

        // A skip: seat 0 loses its turn and goes last.
        await PlayAsync(t, 3, GJ);
        AssertTurn(t, 1, [1, 2, 3, 0], true);
        Assert.True(t.EveryDevice(i => Family(t, i).LastEvent == "Player1 is skipped"));

        // A draw two: seat 2 takes two from the front of the pile and loses its turn.
        int seat2Before = Hand(t, 2).Length;
        await PlayAsync(t, 1, GQ);
        Assert.Equal(seat2Before + 2, Hand(t, 2).Length);
        Assert.True(t.EveryDevice(i => Family(t, i).LastEvent == "Player3 draws 2 and misses a turn"));
        Assert.Equal([R9, R5], Hand(t, 2)[^2..]);
        Assert.True(t.HandButton(2, R9) is not null && t.HandButton(2, R5) is not null); // the drawer's buttons at once
        AssertTurn(t, 3, [3, 0, 1, 2], true);

        // A wild draw four naming blue: seat 0 takes the four drawable cards, which empties the pile.
        await PlayWildAsync(t, 3, Four, colour: 2);
        Assert.Equal([G2, B4, R10, G10, GJ, GQ], Hand(t, 0));
        Assert.Equal([Four], t.Manager(0)!._cardsInDeck);
        Assert.Equal(2, t[0].Run(() => Family(t, 0).ColourToFollow));
        AssertTurn(t, 1, [1, 2, 3, 0], true);
        Assert.All(t.PlayableCards(1), c => Assert.Equal(2f, t[1].Run(() => ColourMatchFamily.Read(c.CardId).Colour))); // blue only, not the Ace's number

        await PlayAsync(t, 1, B3);
        // A colour change naming black.
        await PlayWildAsync(t, 2, Wild, colour: 3);
        Assert.Equal(3, t[0].Run(() => Family(t, 0).ColourToFollow));
        AssertTurn(t, 3, [1, 2, 3, 0], true);

        // A hand swap: seat 3 gives the 7 of spades it has left and takes seat 0's six cards.
        await PlayAsync(t, 3, SK);
        Assert.Equal([S7], Hand(t, 0));
        Assert.Equal([G2, B4, R10, G10, GJ, GQ], Hand(t, 3));
        AssertTurn(t, 0, [1, 2, 3, 0], true);
        Assert.True(t.HandButton(0, S7) is not null);

        // Seat 0 puts down its last card and wins on every device.
        await PlayAsync(t, 0, S7);
        await t.UntilAsync("the game over everywhere", () => t.EveryDevice(i => t.Manager(i)!.IsGameOver));
        Assert.True(t.EveryDevice(i => t.Manager(i)!._winnerIDOfPlayer == 0));
        Assert.True(t.EveryDevice(i => Digest(t, i) == Digest(t, 0)));
    }
}
