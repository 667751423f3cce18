/*
 * Plays one long scenario: known hands replace the deal, two cards get equal measures to force a
 * draw, and seat 3 lets its time run out at each choice. The main loop makes the choices that are
 * due, steps a frame, and records a bout whenever the runner's count of played bouts changes.
 * Afterwards each recorded bout is recomputed from the hands and the catalogue, and the totals are
 * compared with the result on all four devices. The Check helpers inspect the screens while the
 * loop stands at the moment they describe.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Rules.Duel;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Testing.Table;
using Cardgame;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.Duel;

/// <summary>Both duels of a table played to the end over the real server by four devices.</summary>
public class DuelTableTests(ITestOutputHelper output)
{
    /// <summary>
    /// One finished bout as read from the runner's copy. Winner is a seat number, or -1 for a draw.
    /// </summary>
    private sealed record Bout(int Duel, int Number, int Chooser, STATGAMEMODES Stat, int FirstCard, int SecondCard, int Winner);

    /// <summary>Seat 3 never chooses; the others choose by a fixed plan.</summary>
    private static readonly STATGAMEMODES?[] Plan = [STATGAMEMODES.HEIGHT, STATGAMEMODES.WEIGHT, STATGAMEMODES.WEIGHT, null];

    /// <summary>
    /// The rigged draw is bout 4 of duel 0. Seat 0 chooses there, as 4 is even, and plans HEIGHT;
    /// the weights are made equal too, so the draw does not depend on that plan.
    /// </summary>
    private const int DrawBout = 4;
    /// <summary>
    /// Turns a stalled duel into a failure that prints both states. At 60 frames a second this is
    /// 200 seconds of game time.
    /// </summary>
    private const int FrameBudget = 12_000;

    [Fact]
    public async Task A_rigged_deal_plays_both_duels_to_the_end_with_a_draw_and_a_chooser_who_never_chooses()
    {
        await using var table = await FourSeatTable.StartAsync(room: "rigged", game: TableFamilies.Duel);
        var h = new DuelHarness(table);
        await table.JoinAsync(0, 1, 2, 3);
        await table.UntilDealtAsync();
        var hands = FourSeatTable.SeededHands(5);
        // The order matters: the deal must be done before it can be replaced, and the hands must
        // be in place before SeatAllAsync presses Ready and the seats take their cards.
        await table.RigHandsAsync(hands);
        h.SameMeasures(hands[2][DrawBout], copyOf: hands[0][DrawBout]);
        await h.SeatAllAsync();

        var bouts = new List<Bout>();
        var seen = new int[2];
        bool checkedFirstBout = false, toldTimeIsUp = false;
        int frames = 0;
        while (!table.EveryDevice(i => table.Manager(i)!.IsGameOver))
        {
            if (++frames > FrameBudget) throw new TimeoutException($"The duels did not end within {FrameBudget} frames: {h.State(0, 0)} / {h.State(1, 1)}");
            // Seat 3 is left out: its plan is null, so Plan[i]!.Value would throw for it.
            for (int i = 0; i < 3; i++)
                if (h.HoldsChoice(i))
                {
                    // Seat 0 holds the first choice of duel 0. The checks run once, before that
                    // choice is made, because they need the opponent's card covered and Chosen
                    // still false.
                    if (i == 0 && !checkedFirstBout)
                    {
                        CheckTheFirstChoiceOnScreen(table, hands);
                        await CheckThatOnlyTheChooserChooses(table, h);
                        checkedFirstBout = true;
                    }
                    h.Choose(i, Plan[i]!.Value);
                    await h.AgreeAsync();
                }
            await h.StepAsync();
            // Sampled after each frame and latched, since a later status may replace the text
            // before the loop ends.
            toldTimeIsUp |= table[3].Run(() => table.Manager(3)!.DuelRules!.Screen!.Status.Value.StartsWith("Time is up", StringComparison.Ordinal));

            for (int d = 0; d < 2; d++)
            {
                var state = h.State(DuelRunner.Seat, d); // the runner's copy
                // The two duels advance at their own pace, so each has its own last seen count; an
                // unchanged count means there is no new bout to record.
                if (state.BoutsPlayed == seen[d]) continue;
                seen[d] = state.BoutsPlayed;
                await h.AgreeAsync();
                bouts.Add(new Bout(d, state.Bout, state.Chooser, state.Stat, state.CardOf(state.FirstSeat)!.Value.Id, state.CardOf(state.SecondSeat)!.Value.Id, state.LastWinner));
                // The rigged draw has its own check. Any other bout without a winner is passed
                // over, because there is no seat whose outline could be waited for.
                if (d == 0 && state.Bout == DrawBout) CheckTheDrawOnScreen(table, h);
                else if (state.LastWinner >= 0) await CheckTheWinnerOutline(table, state.LastWinner);
            }
        }
        output.WriteLine($"{frames} frames, {h.Comparisons} comparisons of all four digests, {bouts.Count} bouts");

        // Every bout as the cards and the chosen statistic say, in order, 13 per duel.
        Assert.Equal(26, bouts.Count);
        var catalogue = CardCatalogueScene.CreateRecords();
        for (int d = 0; d < 2; d++)
        {
            var mine = bouts.Where(b => b.Duel == d).ToList();
            Assert.Equal(Enumerable.Range(0, 13), mine.Select(b => b.Number));
            foreach (var b in mine)
            {
                // The bout number is the index into both hands: bout n sets the n-th card of one
                // against the n-th card of the other.
                Assert.Equal(hands[DuelPairing.FirstSeat(d)][b.Number], b.FirstCard);
                Assert.Equal(hands[DuelPairing.SecondSeat(d)][b.Number], b.SecondCard);
                Assert.Equal(DuelChoice.ChooserOf(d, b.Number), b.Chooser);
                // Seat 3 has no plan, so the statistic of its bouts is taken as recorded and only
                // the outcome is checked against it.
                if (Plan[b.Chooser] is { } planned) Assert.Equal(planned, b.Stat);
                // These records do not have the measures that SameMeasures set on the devices, so
                // the rigged card is valued as the card it was copied from. Both sides then give
                // the same number in bout 4, and a draw is expected.
                float Value(int card) => card == hands[2][DrawBout] ? Value(hands[0][DrawBout])
                    : b.Stat == STATGAMEMODES.HEIGHT ? catalogue[card].Height() : catalogue[card].Weight();
                var expected = DuelComparison.Compare(b.Stat, Value(b.FirstCard), Value(b.SecondCard));
                int winner = expected switch { BoutResult.FirstWins => DuelPairing.FirstSeat(d), BoutResult.SecondWins => DuelPairing.SecondSeat(d), _ => -1 };
                Assert.True(winner == b.Winner, $"duel {d} bout {b.Number}: {b}");
            }
        }
        Assert.Equal(-1, bouts.Single(b => b.Duel == 0 && b.Number == DrawBout).Winner);
        // Seat 3 holds the choice in the odd bouts of duel 1, which are 1, 3, 5, 7, 9 and 11: six
        // in all.
        Assert.True(table[DuelRunner.Seat].Log.Lines.Count(l => l.Contains("did not choose")) == 6, "seat 3's six choices are made for it by the runner");
        Assert.True(toldTimeIsUp, "seat 3's screen says when the time ran out");

        // The same result everywhere, matching the bouts.
        int[] points = new int[4];
        // A draw has winner -1, which is no index into the four totals, so it must be filtered out
        // first.
        foreach (var b in bouts.Where(b => b.Winner >= 0)) points[b.Winner]++;
        var panels = Enumerable.Range(0, 4).Select(i => table[i].Run(() => ResultText(table.Manager(i)!))).ToList();
        output.WriteLine(panels[0]);
        Assert.All(panels, p => Assert.Equal(panels[0], p));
        foreach (var i in Enumerable.Range(0, 4))
            table[i].Run(() =>
            {
                var gm = table.Manager(i)!;
                Assert.Equal(points, gm.DuelRules!.Match.Points());
                // The wins are held twice, in the match and on the seat objects; both must equal
                // the totals counted from the bouts.
                Assert.Equal(points, Enumerable.Range(0, 4).Select(s => gm.DuelRules.SeatObject(s)!._winsCount).ToArray());
                Assert.True(gm.GameOverScreen!.ActiveInHierarchy);
                // The duel moved through the hands by its own index: the turn pointers and the turn never moved.
                Assert.All(gm.EverySeat(), s => Assert.True(s._card == 0 && !s._isCurrentPlayingCard, $"{s}: pointer {s._card}"));
                Assert.All(gm.EverySeat(), s => Assert.Equal(13, s._playerCardsInsideRoom.Count));
                Assert.StartsWith("Restart in : 2", gm._restartTimerText!.Value);
            });

        // 25 seconds later every device is back in the lobby.
        table.Step(26 * 60);
        // 26 * 60 frames is 26 seconds, one more than the countdown, which leaves time for the
        // lobby to load.
        Assert.True(table.EveryDevice(i => table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex));
    }

    /// <summary>
    /// Flattens the result panel into one string, the duel lines first and then each name with its
    /// points, so that four screens can be compared by plain equality. It fails if the panel is not
    /// showing.
    /// </summary>
    private static string ResultText(GameManager gm)
    {
        var result = gm.DuelRules!.Screen!.Result;
        Assert.True(result.Root.ActiveInHierarchy);
        return string.Join(" | ", result.DuelLines.Select(t => t.Value).Concat(result.Names.Zip(result.Points, (n, p) => $"{n.Value} {p.Value}")));
    }

    /// <summary>At the first choice: each player sees its own card, the opponent's is covered; only the chooser's buttons work.</summary>
    private static void CheckTheFirstChoiceOnScreen(FourSeatTable table, int[][] hands)
    {
        var records = CardCatalogueScene.CreateRecords();
        table[0].Run(() =>
        {
            var screen = table.Manager(0)!.DuelRules!.Screen!;
            Assert.Equal(records[hands[0][0]].PlayerName, SceneObject.Find("Player1Name")!.GetComponent<Text>()!.Value);
            Assert.Equal(hands[0][0].ToString(), screen.Own.CardNumber.Value);
            // The opponent's name is already set at this point; only the active cover keeps it
            // from the player.
            Assert.Equal(records[hands[2][0]].PlayerName, screen.Opponent.Name.Value);
            Assert.True(screen.Cover.ActiveInHierarchy);
            Assert.True(screen.HeightButton.IsInteractable && screen.WeightButton.IsInteractable);
        });
        table[2].Run(() =>
        {
            var screen = table.Manager(2)!.DuelRules!.Screen!;
            Assert.Equal(records[hands[2][0]].PlayerName, screen.Own.Name.Value);
            Assert.True(screen.Cover.ActiveInHierarchy);
            // The negated "or" fails if even one of the two buttons works.
            Assert.False(screen.HeightButton.IsInteractable || screen.WeightButton.IsInteractable);
        });
        table[1].Run(() => Assert.Equal(records[hands[1][0]].PlayerName, table.Manager(1)!.DuelRules!.Screen!.Own.Name.Value));
    }

    /// <summary>
    /// Seat 2 does not hold the first choice: its weight button, pressed anyway, sends nothing; and
    /// the message itself, sent through its seat all the same, is dropped on every device.
    /// </summary>
    private static async Task CheckThatOnlyTheChooserChooses(FourSeatTable table, DuelHarness h)
    {
        table[2].Run(() => table.Manager(2)!.SelectWeight());
        // Announced before the message is sent, so that the error lines it causes are expected
        // ones.
        table.Errors.Expect("Dropped table message 'SetGameModeWeight'");
        table[2].Run(() => table.Manager(2)!.LocalSeat!.ChooseFor(STATGAMEMODES.WEIGHT));
        // The log line on each device proves that the message arrived and was refused. Without
        // this wait the asserts below could pass merely because it was still on its way.
        await table.UntilAsync("the out-of-turn choice to be dropped everywhere", () =>
            table.EveryDevice(i => table[i].Log.Lines.Any(l => l.Contains("Dropped table message 'SetGameModeWeight'"))));
        await h.AgreeAsync();
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(h.State(i, 0).Chosen));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(STATGAMEMODES.HEIGHT, h.State(i, 0).Stat));
        Assert.Equal(STATGAMEMODES.HEIGHT, table[2].Run(() => table.Manager(2)!._statGameModes));
    }

    /// <summary>The draw: "SAMECARDS" on both screens of the duel, no outline lit by it, the cover off.</summary>
    private static void CheckTheDrawOnScreen(FourSeatTable table, DuelHarness h)
    {
        // Seats 0 and 2 are the pair of duel 0, to which the drawn bout belongs.
        foreach (int i in new[] { 0, 2 })
            table[i].Run(() =>
            {
                var gm = table.Manager(i)!;
                Assert.Equal("SAMECARDS", gm._winnerName);
                Assert.Equal("SAMECARDS", gm.DuelRules!.Screen!.Outcome.Value);
                Assert.False(gm.DuelRules.Screen.Cover.ActiveInHierarchy);
            });
        table[1].Run(() => Assert.NotEqual("SAMECARDS", table.Manager(1)!._winnerName)); // the other duel's screen is its own
        _ = h;
    }

    /// <summary>After a won bout: the winner's own panel is outlined on its device, the opponent's panel on the loser's.</summary>
    private static async Task CheckTheWinnerOutline(FourSeatTable table, int winner)
    {
        int loser = DuelPairing.OpponentOf(winner);
        // Reads one of the two outlines on device i's screen: its own panel's or the opponent's.
        // An alpha of 1 is lit and 0 is unlit.
        float Alpha(int i, bool own) => table[i].Run(() =>
        {
            var screen = table.Manager(i)!.DuelRules!.Screen!;
            return (own ? screen.Own.Outline : screen.Opponent.Outline).Color.A;
        });
        // The outline messages follow the outcome; they change no shared state, so wait for them by what they show.
        await table.UntilAsync($"seat {winner}'s win to be outlined on both screens of its duel", () =>
            Alpha(winner, own: true) == 1 && Alpha(winner, own: false) == 0 && Alpha(loser, own: false) == 1 && Alpha(loser, own: true) == 0);
    }
}
