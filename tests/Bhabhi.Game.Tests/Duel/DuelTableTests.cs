using Bhabhi.Engine;
using Bhabhi.Game.Cards;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Rules.Duel;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.Duel;
using Bhabhi.Testing.Table;
using Cardgame;
using Xunit.Abstractions;

namespace Bhabhi.Game.Tests.Duel;

/// <summary>Both duels of a table played to the end over the real server and its referee by four devices.</summary>
public class DuelTableTests(ITestOutputHelper output)
{
    /// <summary>A bout as one device's screen played it out.</summary>
    private sealed record Bout(int Duel, int Number, int Chooser, STATGAMEMODES Stat, bool ByReferee, int FirstCard, int SecondCard, int Winner);

    /// <summary>Seat 3 never chooses (the referee chooses for it); the others choose by a fixed plan.</summary>
    private static readonly STATGAMEMODES?[] Plan = [STATGAMEMODES.HEIGHT, STATGAMEMODES.WEIGHT, STATGAMEMODES.WEIGHT, null];

    private const int FrameBudget = 12_000;

    [Fact]
    public async Task A_rigged_deal_plays_both_duels_out_on_every_screen_as_the_referee_decides_with_a_chooser_who_never_chooses()
    {
        await using var table = await FourSeatTable.StartAsync(room: "rigged", game: TableFamilies.Duel);
        var h = new DuelHarness(table);
        await table.JoinAsync(0, 1, 2, 3);
        await table.UntilDealtAsync();
        var hands = FourSeatTable.SeededHands(5);
        await table.RigHandsAsync(hands);
        await h.SeatAllAsync();
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 4).Select(table.SeatNumberOf));

        var played = Enumerable.Range(0, 4).Select(_ => new List<Bout>()).ToArray(); // each device's own duel, as its screen showed it
        bool checkedFirstBout = false, toldTimeIsUp = false, toldOpponentTimeIsUp = false, idleWarned = false, endHeldBack = false;
        int frames = 0;
        while (!table.EveryDevice(i => table.Manager(i)!.GameOverScreen!.ActiveSelf))
        {
            if (++frames > FrameBudget) throw new TimeoutException($"The duels did not end within {FrameBudget} frames: {h.State(0, 0)} / {h.State(1, 1)}");
            for (int i = 0; i < 3; i++)
                if (h.HoldsChoice(i))
                {
                    if (i == 0 && !checkedFirstBout)
                    {
                        await CheckTheFirstChoiceOnScreenAsync(table, h, hands);
                        await CheckThatOnlyTheChooserChooses(table, h);
                        checkedFirstBout = true;
                    }
                    await h.ChooseAsync(i, Plan[i]!.Value);
                }
            await h.StepAsync();

            toldTimeIsUp |= Status(table, 3).StartsWith("Time is up: ", StringComparison.Ordinal);
            toldOpponentTimeIsUp |= Status(table, 1).StartsWith("Player4's time is up: ", StringComparison.Ordinal);
            idleWarned |= table[3].Run(() => SceneObject.FindObjectOfType<TimeOut>()?.WarningShown ?? false);
            for (int i = 0; i < 4; i++)
            {
                var (gameOver, endShown, screenOver) = table[i].Run(() =>
                {
                    var gm = table.Manager(i)!;
                    return (gm.IsGameOver, gm.GameOverScreen!.ActiveSelf, gm.DuelRules!.Match.IsOver);
                });
                Assert.True(!endShown || screenOver, $"{table[i].Name} shows the end before its screen has played out both duels");
                endHeldBack |= gameOver && !endShown;
                var mine = h.State(i, i % 2);
                if (mine.BoutsPlayed == played[i].Count) continue;
                played[i].Add(new Bout(mine.Duel, mine.Bout, mine.Chooser, mine.Stat, mine.ChosenByReferee,
                    mine.CardOf(mine.FirstSeat)!.Value.Id, mine.CardOf(mine.SecondSeat)!.Value.Id, mine.LastWinner));
                CheckTheWinnerOutline(table, i, mine.LastWinner);
            }
        }
        output.WriteLine($"{frames} frames, {h.Comparisons} comparisons of all four digests with the referee's, referee clock {h.RefereeSeconds:0.0} s");

        // Both seats of a duel saw the same bouts: 13, in order, as the cards and the choices say.
        Assert.Equal(played[0], played[2]);
        Assert.Equal(played[1], played[3]);
        for (int d = 0; d < 2; d++)
        {
            var bouts = played[d];
            Assert.Equal(Enumerable.Range(0, 13), bouts.Select(b => b.Number));
            foreach (var b in bouts)
            {
                int first = DuelRules.FirstSeat(d), second = DuelRules.SecondSeat(d);
                Assert.Equal((hands[first][b.Number], hands[second][b.Number]), (b.FirstCard, b.SecondCard));
                Assert.Equal(DuelRules.ChooserOf(d, b.Number), b.Chooser);
                var expected = Plan[b.Chooser] ?? DuelCaptions.ModeOf(DuelRules.StrongerStat(hands[b.Chooser][b.Number]));
                Assert.Equal((expected, Plan[b.Chooser] is null), (b.Stat, b.ByReferee));
                var stat = DuelCaptions.StatOf(b.Stat);
                float a = DuelRules.ValueOf(b.FirstCard, stat), c = DuelRules.ValueOf(b.SecondCard, stat);
                Assert.True((a > c ? first : c > a ? second : -1) == b.Winner, $"duel {d} bout {b.Number}: {b}");
            }
        }
        Assert.Equal(6, played[1].Count(b => b.ByReferee));
        Assert.True(toldTimeIsUp, "seat 3's screen says when its time ran out");
        Assert.True(toldOpponentTimeIsUp, "its opponent's screen says so too");
        Assert.False(idleWarned, "a chooser who lets the time run out is not warned off the table for it");
        Assert.True(endHeldBack, "the end waits until the last bouts are played out on the screen");

        // The same result everywhere, matching the bouts and the referee.
        int[] points = new int[4];
        foreach (var b in played[0].Concat(played[1]).Where(b => b.Winner >= 0)) points[b.Winner]++;
        var panels = Enumerable.Range(0, 4).Select(i => table[i].Run(() => ResultText(table.Manager(i)!))).ToList();
        output.WriteLine(panels[0]);
        Assert.All(panels, p => Assert.Equal(panels[0], p));
        for (int i = 0; i < 4; i++)
            table[i].Run(() =>
            {
                var gm = table.Manager(i)!;
                Assert.Equal(points, gm.DuelRules!.Match.Points());
                Assert.Equal(points, ((DuelGame)gm.Core!).Points);
                Assert.Equal(points, Enumerable.Range(0, 4).Select(s => gm.SeatObject(s)!._winsCount).ToArray());
                Assert.All(gm.EverySeat(), s => Assert.False(s._isCurrentPlayingCard, $"{s} still marked to act"));
                Assert.StartsWith("Restart in : 2", gm._restartTimerText!.Value);
                Assert.NotNull(gm.PublishedDeals);
                // The player who won its duel counts a won game on its device.
                bool won = points[i] > points[DuelRules.OpponentOf(i)];
                Assert.Equal(won ? "1" : "0", table[i].Settings.GetString(GameManager.ScoreKey, "0"));
            });
        Assert.All(table.Devices, d => Assert.Contains(d.Log.Lines, l => l.Contains("The published deal matches every move seen here.")));

        // 25 seconds later every device is back in the lobby.
        table.Step(26 * 60);
        Assert.True(table.EveryDevice(i => table[i].Scenes.ActiveIndex == GameScenes.LobbyIndex));
    }

    private static string Status(FourSeatTable table, int i) => table[i].Run(() => table.Manager(i)?.DuelRules?.Screen?.Status.Value ?? "");

    private static string ResultText(GameManager gm)
    {
        var result = gm.DuelRules!.Screen!.Result;
        Assert.True(result.Root.ActiveInHierarchy);
        return string.Join(" | ", result.DuelLines.Select(t => t.Value).Concat(result.Names.Zip(result.Points, (n, p) => $"{n.Value} {p.Value}")));
    }

    /// <summary>
    /// At the first choice: each player sees its own card and the countdown; the opponent's card is
    /// covered, and nothing of it is on the device to show; only the chooser's buttons work.
    /// </summary>
    private static async Task CheckTheFirstChoiceOnScreenAsync(FourSeatTable table, DuelHarness h, int[][] hands)
    {
        await h.StepAsync(); // the screen's texts follow in the next frame

        string NameOf(int card) => CardManager.instance!.GetCard(card)!.PlayerName;
        table[0].Run(() =>
        {
            var gm = table.Manager(0)!;
            var screen = gm.DuelRules!.Screen!;
            Assert.Equal(NameOf(hands[0][0]), SceneObject.Find("Player1Name")!.GetComponent<Text>()!.Value);
            Assert.Equal(hands[0][0].ToString(), screen.Own.CardNumber.Value);
            Assert.Equal("", screen.Opponent.Name.Value);
            Assert.Equal(Hand.Hidden, ((DuelGame)gm.Core!).Dealt[2][0]);
            Assert.True(screen.Cover.ActiveInHierarchy);
            Assert.True(screen.HeightButton.IsInteractable && screen.WeightButton.IsInteractable);
            Assert.Equal(1, screen.Own.Outline.Color.A); // the chooser is outlined
        });
        table[2].Run(() =>
        {
            var screen = table.Manager(2)!.DuelRules!.Screen!;
            Assert.Equal(NameOf(hands[2][0]), screen.Own.Name.Value);
            Assert.True(screen.Cover.ActiveInHierarchy);
            Assert.False(screen.HeightButton.IsInteractable || screen.WeightButton.IsInteractable);
            Assert.Equal(1, screen.Opponent.Outline.Color.A);
        });
        table[1].Run(() => Assert.Equal(NameOf(hands[1][0]), table.Manager(1)!.DuelRules!.Screen!.Own.Name.Value));
        // The first bout has the deal's lead-in on top of the ten seconds.
        Assert.Matches(@"^Your choice: 1[34]$", Status(table, 0));
        Assert.Matches(@"^Player1 chooses: 1[34]$", Status(table, 2));
    }

    /// <summary>Seat 2 does not hold the first choice: its weight button does nothing, and its move is refused on its own device before it goes out.</summary>
    private static async Task CheckThatOnlyTheChooserChooses(FourSeatTable table, DuelHarness h)
    {
        table[2].Run(() => table.Manager(2)!.SelectWeight());
        Assert.False(table[2].Run(() => table.Manager(2)!.MovePending));
        Assert.False(table[2].Run(() => table.Manager(2)!.SendMove(Move.Choose(2, (int)DuelStat.Weight))));
        await h.AgreeAsync();
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(BoutPhase.Choosing, h.State(i, 0).Phase));
        Assert.Equal([0, 0], table[0].Run(() => ((DuelGame)table.Manager(0)!.Core!).Bout));
    }

    /// <summary>Once device <paramref name="i"/>'s screen shows a won bout: the winner's panel is outlined and the loser's is not (a draw changes neither).</summary>
    private static void CheckTheWinnerOutline(FourSeatTable table, int i, int winner)
    {
        if (winner < 0) return;
        var (own, opponent) = table[i].Run(() =>
        {
            var screen = table.Manager(i)!.DuelRules!.Screen!;
            return (screen.Own.Outline.Color.A, screen.Opponent.Outline.Color.A);
        });
        Assert.True(winner == i ? (own, opponent) == (1, 0) : (own, opponent) == (0, 1), $"{table[i].Name}: seat {winner} won, outlines own {own}, opponent {opponent}");
    }
}
