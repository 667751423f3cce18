using Bhabhi.Testing.Table;
using static Bhabhi.Game.Tests.ColourMatch.ColourMatchCards;

namespace Bhabhi.Game.Tests.ColourMatch;

/// <summary>
/// A whole rigged game over the real server and its referee, played by clicks on the four
/// devices: a drawn card that does not fit (the referee passes), two reverses, a skip, a draw two,
/// a wild draw four naming blue (only blue is lit then), a drawn card that fits and is played, a
/// colour change, a hand swap, and then play to a win. After every move each device holds the
/// referee's digest, and what each player sees follows from it.
/// </summary>
public class ColourMatchTableTests
{
    /// <summary>
    /// The Ace of hearts is turned up (every other heart and the Ace of clubs are dealt, so the pile
    /// starts 2c 3c 4c 5c 6c 7c 8c Ad). Seat 0 holds nothing that fits it.
    /// </summary>
    private static int[][] Hands() =>
    [
        Ids("10c", "2s", "3s", "4s", "6s", "7s", "8s"),
        Ids("10h", "Jc", "W4", "W", "2h", "3h", "4h"),
        Ids("Ks", "9c", "Kc", "5h", "6h", "7h", "8h"),
        Ids("Qc", "5d", "Ac", "9h", "Jh", "Qh", "Kh"),
    ];

    private static string Name(int seat) => FourSeatTable.NickOf(seat);

    [Fact]
    public async Task A_rigged_game_shows_every_action_card_both_wilds_both_kinds_of_draw_a_swap_and_the_win_as_the_referee_has_it()
    {
        await using var t = await ColourTable.DealtAsync("colours", Hands());
        Assert.True(t.Table.EveryDevice(i => t.Manager(i)._currentCard == Id("Ah") && t.Family(i).Drawable == 25));
        t.AssertTurn(0, [0, 1, 2, 3], ascending: true);

        // Nothing fits the Ace of hearts: seat 0 draws the 2 of clubs, which does not fit either,
        // and the referee passes for it.
        Assert.Empty(t.Lit(0));
        await t.DrawAsync(0);
        Assert.Contains(Id("2c"), t.OnScreen(0));
        Assert.All(t.HandOn(1, 0), c => Assert.Equal(-1, c)); // the others count seat 0's cards, never see them
        t.AssertCaption($"{Name(0)} draws a card");
        t.AssertTurn(1, [1, 2, 3, 0], ascending: true);

        // Two reverses: seat 1 turns play round (seat 0 next), seat 0 turns it back (seat 1 next).
        await t.PlayAsync(1, Id("10h"));
        t.AssertTurn(0, [0, 3, 2, 1], ascending: false);
        t.AssertCaption($"{Name(1)} turns the play round");
        await t.PlayAsync(0, Id("10c"));
        t.AssertTurn(1, [1, 2, 3, 0], ascending: true);

        // A skip: seat 2 loses its turn.
        await t.PlayAsync(1, Id("Jc"));
        t.AssertTurn(3, [3, 0, 1, 2], ascending: true);
        t.AssertCaption($"{Name(2)} is skipped");

        // A draw two: seat 0 takes the two cards from the pile's front (its own device shows them
        // at once) and loses its turn.
        await t.PlayAsync(3, Id("Qc"));
        Assert.True(t.Table.EveryDevice(i => t.HandOn(i, 0).Length == 9));
        Assert.Contains(Id("3c"), t.OnScreen(0));
        Assert.Contains(Id("4c"), t.OnScreen(0));
        t.AssertCaption($"{Name(0)} draws 2 and misses a turn");
        t.AssertTurn(1, [1, 2, 3, 0], ascending: true);

        // A wild draw four naming blue: seat 2 draws four and is skipped; blue's Ace is the card to
        // match, but only the colour counts, so seat 3's Ace of clubs stays dark.
        await t.PlayAsync(1, Id("W4"), colour: 2);
        Assert.True(t.Table.EveryDevice(i => t.HandOn(i, 2).Length == 11 && t.Family(i).ColourToFollow == 2 && t.Manager(i)._currentCard == Id("Ad")));
        t.AssertCaption($"{Name(2)} draws 4 and misses a turn");
        t.AssertTurn(3, [3, 0, 1, 2], ascending: true);
        Assert.Equal([Id("5d")], t.Lit(3));
        await t.PlayAsync(3, Id("5d"));

        // A drawn card that fits: only it is lit, "Pass" is offered too; seat 0 plays it.
        Assert.Empty(t.Lit(0));
        await t.DrawAsync(0);
        Assert.Equal([Id("Ad")], t.Lit(0));
        Assert.True(t.Shown(t.Device(0), "PassButton") && !t.Shown(t.Device(0), "DrawButton"));
        t.AssertTurn(0, [0, 1, 2, 3], ascending: true);
        await t.PlayAsync(0, Id("Ad"));

        // A colour change naming black.
        await t.PlayAsync(1, Id("W"), colour: 3);
        Assert.True(t.Table.EveryDevice(i => t.Family(i).ColourToFollow == 3));
        t.AssertCaption($"{Name(1)} names Black");

        // A hand swap: seat 2 gives its ten cards to seat 3 and takes seat 3's five; each of the two
        // devices shows its new hand, the others only count them. Seat 3 plays next.
        var seat2 = t.HandOn(t.Device(2), 2).Where(c => c != Id("Ks")).Order().ToArray();
        var seat3 = t.HandOn(t.Device(3), 3).Order().ToArray();
        await t.PlayAsync(2, Id("Ks"));
        Assert.Equal(seat3, t.OnScreen(2).Order());
        Assert.Equal(seat2, t.OnScreen(3).Order());
        foreach (int i in new[] { t.Device(0), t.Device(1) })
        {
            Assert.Equal([-1, -1, -1, -1, -1], t.HandOn(i, 2));
            Assert.Equal(10, t.HandOn(i, 3).Count(c => c == -1));
        }
        t.AssertCaption($"{Name(2)} swaps hands with {Name(3)}");
        t.AssertTurn(3, [3, 0, 1, 2], ascending: true);

        int winner = await PlayToTheEndAsync(t);

        for (int i = 0; i < 4; i++)
        {
            var gm = t.Manager(i);
            Assert.True(gm.IsGameOver && gm.GameOverScreen!.ActiveSelf);
            Assert.Equal(winner, gm._winnerIDOfPlayer);
            Assert.Equal(" Winner is " + Name(winner), gm._winningUI!.Value);
            Assert.Equal($"{Name(winner)} has no card left", t.Family(i).LastEvent);
            var sheet = gm._scoreScreenController!;
            Assert.True(sheet.SceneObject.ActiveSelf);
            Assert.Equal((Name(winner), "0"), (sheet._scoresName[0].Value, sheet._scoresScore[0].Value));
            Assert.True(t.Table.EveryDevice(d => !t.Shown(d, "DrawButton") && !t.Shown(d, "PassButton")));
        }
        await t.Table.UntilAsync("the published deal on every device", () => t.Table.EveryDevice(i => t.Manager(i).PublishedDeals is not null));
        Assert.True(t.Table.EveryDevice(i => t.Table[i].Log.Contains("The published deal matches every move seen here.")));
    }

    /// <summary>Plays the lit card first in the hand (a wild card naming red), else draws, and passes after a draw with nothing to play; returns the winner.</summary>
    private static async Task<int> PlayToTheEndAsync(ColourTable t)
    {
        for (int moves = 0; moves < 300; moves++)
        {
            if (t.Manager(0).IsGameOver) return Enumerable.Range(0, 4).Single(s => t.HandOn(0, s).Length == 0);
            int seat = t.Table.CurrentSeat(0);
            Assert.InRange(seat, 0, 3);
            t.Table[t.Device(seat)].Step();
            if (t.Lit(seat) is [var card, ..]) await t.PlayAsync(seat, card, global::Bhabhi.Rules.CardFacts.IsWild(card) ? 0 : -1);
            else if (t.Shown(t.Device(seat), "PassButton")) await t.PassAsync(seat);
            else await t.DrawAsync(seat);
        }
        throw new InvalidOperationException("the game should have ended within 300 moves");
    }
}
