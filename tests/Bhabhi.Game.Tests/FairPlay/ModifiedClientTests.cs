using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.FairPlay;

/// <summary>
/// A modified client at a table of three honest apps, for every family: each attack is refused by
/// the server, every honest device holds the same table as the referee, unchanged by it, the
/// attacker is told, and the game then goes on to its normal end.
/// </summary>
public class ModifiedClientTests
{
    /// <summary>One attack: what the modified client sends, and what the honest table must show afterwards.</summary>
    public sealed record Attack(string Name, Func<RogueTable, Task> Run, Func<RogueTable, bool>? Holds = null, bool BeforeDeal = false,
        Func<RogueTable, bool>? When = null)
    {
        public override string ToString() => Name;
    }

    private static bool RogueMustAct(RogueTable t) => t.Rogue.Game!.LegalMoves(t.Rogue.Seat).Count > 0;

    /// <summary>Another seat must act, not the rogue (at a duel: the rogue is not its duel's chooser now).</summary>
    private static bool OtherHoldsTurn(RogueTable t) => t.Rogue.Game is global::Bhabhi.Rules.Duel.DuelGame duel
        ? duel.Chooser(global::Bhabhi.Rules.Duel.DuelRules.DuelOf(t.Rogue.Seat)) is var c && c >= 0 && c != t.Rogue.Seat
        : t.Rogue.Game!.TurnSeat is var s && s >= 0 && s != t.Rogue.Seat;

    private static readonly string[] AllFamilies = ["bhabhi", "bhabhi/classic", "callbreak", "uno", "duel"];

    private static IEnumerable<Attack> Attacks()
    {
        // The rogue deals itself (and everyone) the hands it likes the moment the room holds four players.
        yield return new("stacked deal", t => Send(t, r => Enumerable.Range(0, 4).Select(i => new SetProperties
        {
            TargetActor = i + 1, Properties = new() { [TableWire.HandKey(0)] = Enumerable.Range(39, 13).ToArray() },
        })), t => t.Honest.All(d => d.Run(() => Net.PlayerList.All(p => !p.CustomProperties.TryGet<int[]>("Cards", out var h) || !h.SequenceEqual(Enumerable.Range(39, 13))))),
            BeforeDeal: true);
        // A card the rogue does not hold, on its own turn.
        yield return new("a card not held", t => t.Rogue.SendMoveAsync(Move.Play(t.Rogue.Seat, NotHeld(t))), When: RogueMustAct);
        // Moves the rules do not allow now (a card off the rules, a bid out of range, a draw while a card fits, a statistic that is none).
        yield return new("a move the rules forbid", async t =>
        {
            foreach (var move in Forbidden(t)) await t.Rogue.SendMoveAsync(move);
        }, When: RogueMustAct);
        // A move through another player's seat, for that seat, while it holds the turn.
        yield return new("acting through another seat", async t =>
        {
            var game = t.Rogue.Game!;
            int other = game.TurnSeat >= 0 && game.TurnSeat != t.Rogue.Seat ? game.TurnSeat : Enumerable.Range(0, 4).First(s => s != t.Rogue.Seat);
            var (method, args) = TableWire.FromMove(ForSeat(t, other));
            await t.Rogue.SendRpcAsync(t.Rogue.ViewOfSeat(other), method, MessageTarget.AllKeptViaServer, args);
        }, When: OtherHoldsTurn);
        // A move out of turn through the rogue's own seat.
        yield return new("out of turn", t => t.Rogue.SendMoveAsync(ForSeat(t, t.Rogue.Seat)), When: OtherHoldsTurn);
        // Results as messages: a trick's winner, a pick-up, the end of the game, a swap to one wild card,
        // twenty cards for another, a trick count of 13, the next game, a deal, a bout's cards.
        yield return new("results sent as messages", t => Results(t));
        // One hit of the whole bar on every avatar, then a burst of hits, and a kill line of its own.
        yield return new("avatar hits and kill lines", async t =>
        {
            foreach (var p in t.Honest.Select((_, i) => i))
            {
                int view = t.Rogue.ViewOfSeat(Enumerable.Range(0, 4).Where(s => s != t.Rogue.Seat).ElementAt(p));
                await t.Rogue.SendRpcAsync(view, "HealthUpdate", MessageTarget.AllKeptViaServer, 1.0f);
                for (int i = 0; i < 5; i++) await t.Rogue.SendRpcAsync(view, "HealthUpdate", MessageTarget.AllKeptViaServer, 0.3f);
                await t.Rogue.SendRpcAsync(view, "YouGotKilledBy", MessageTarget.All, "somebody");
            }
        }, t => t.Honest.All(d => d.Run(() => Cardgame.GameManager.instance!.EverySeat().All(s =>
            s.GetComponent<Bhabhi.Game.Avatar.Health>() is { IsDead: false, health: >= 0.69f }))));
        // The room's creator removes another player's seat.
        yield return new("the master removes a seat", t =>
            t.Rogue.SendAsync(new Remove { ViewId = t.Rogue.ViewOfSeat(Enumerable.Range(0, 4).First(s => s != t.Rogue.Seat)) }),
            t => t.Honest.All(d => t.Manager(d)!.TableComplete));
        // Roster lines for names that are not the sender's, and the sender's own line again and again.
        yield return new("roster flood", async t =>
        {
            for (int i = 0; i < 50; i++)
                await t.Rogue.SendRpcAsync(TableWire.RosterViewId, "UpdatePlayerList", MessageTarget.OthersKept, i % 2 == 0 ? $"Ghost {i}" : "Rogue");
        }, t => t.Honest.All(d => d.Run(() => Bhabhi.Engine.SceneObject.FindObjectOfType<Bhabhi.Game.Lobby.ConnectedPlayer>()!.Rows is var rows
            && rows.Count <= 4 && !rows.Any(r => r.Contains("Ghost", StringComparison.Ordinal)))));
        // Messages the table does not have at all.
        yield return new("unknown messages", async t =>
        {
            for (int i = 0; i < 20; i++) await t.Rogue.SendRpcAsync(t.Rogue.SeatViewId, "Spam", MessageTarget.AllKept, i);
        });
    }

    public static TheoryData<Attack, string> Cases()
    {
        var cases = new TheoryData<Attack, string>();
        foreach (var attack in Attacks())
            foreach (var family in AllFamilies)
                cases.Add(attack, family);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_server_refuses_the_attack_the_honest_tables_stay_as_the_referee_s_and_the_game_ends_normally(Attack attack, string family)
    {
        var (key, rule) = family.Split('/') is [var k, var r] ? (k, (string?)r) : (family, null);
        string? refereeBefore = null;
        List<Error>? refusals = null;
        Func<RogueTable, Task>? beforeSeat = attack.BeforeDeal ? async t => refusals = await t.AttackAsync(_ => attack.Run(t)) : null;
        await using var table = await RogueTable.StartAsync(key, rule, seed: 5, beforeSeat);
        await table.PlayUntilAsync(t => t.Moves >= 3);

        if (!attack.BeforeDeal)
        {
            if (attack.When is { } when) await table.PlayUntilAsync(when);
            Assert.False(table.Over, "the game ended before the attack");
            await SettleAsync(table);
            refereeBefore = table.RefereeDigest;
            refusals = await table.AttackAsync(_ => attack.Run(table));
        }

        Assert.NotEmpty(refusals!);
        Assert.All(refusals!, e => Assert.Equal(ErrorCode.NotAllowed, e.Code));
        await SettleAsync(table);
        string referee = table.RefereeDigest;
        if (refereeBefore is not null) Assert.Equal(refereeBefore, referee);
        Assert.All(table.HonestDigests, d => Assert.Equal(referee, d));
        if (attack.Holds is { } holds) Assert.True(holds(table), $"{attack.Name}: the honest table shows the attack's effect");
        Assert.Empty(table.Rogue.Problems);

        await table.PlayUntilAsync(_ => false, maxFrames: 60_000);
        Assert.True(table.Over, "the game ends normally");
        Assert.All(table.HonestDigests, d => Assert.Equal(table.RefereeDigest, d));
    }

    // ----- the attacks' parts -----

    private static async Task Send(RogueTable t, Func<WireSeat, IEnumerable<Msg>> messages)
    {
        foreach (var m in messages(t.Rogue)) await t.Rogue.SendAsync(m);
    }

    /// <summary>Waits (receive steps only) until every honest device has applied every move the referee has.</summary>
    private static Task SettleAsync(RogueTable t) => Bhabhi.Testing.Network.NetWait.UntilAsync("every honest table to catch up", () =>
    {
        t.Rogue.Drain();
        string referee = t.RefereeDigest;
        return t.HonestDigests.All(d => d == referee);
    }, t.Honest.ToArray());

    /// <summary>A card of another seat's hand that the rogue does not hold.</summary>
    private static int NotHeld(RogueTable t)
    {
        int seat = t.Rogue.Seat;
        var mine = t.Rogue.Game!.Hands[seat].Cards;
        return t.Deal.Hands.Where((_, s) => s != seat).SelectMany(h => h).First(c => !mine.Contains(c));
    }

    /// <summary>Moves of the rogue's own seat that the rules refuse now (its own view of its hand decides).</summary>
    private static List<Move> Forbidden(RogueTable t)
    {
        var game = t.Rogue.Game!;
        int seat = t.Rogue.Seat;
        var candidates = game.Hands[seat].Cards.Select(c => Move.Play(seat, c, CardFacts.IsWild(c) ? 0 : -1))
            .Concat([Move.Bid(seat, 14), Move.Bid(seat, 0), Move.Draw(seat), Move.Pass(seat), Move.Choose(seat, 3)]);
        return candidates.Where(m => game.Problem(m) is not null).Take(3).ToList();
    }

    /// <summary>A move for a seat that its own player could make when it holds the turn (a card it holds, a bid, a choice).</summary>
    private static Move ForSeat(RogueTable t, int seat)
    {
        var hand = t.Server.Server.RefereeDeals(t.Room)!.Last().Hands[seat].Where(c => t.Rogue.Game!.Trick.Contains(c) is false).ToList();
        return t.Rogue.Game switch
        {
            global::Bhabhi.Rules.CallBreak.CallBreakGame { IsBidding: true } => Move.Bid(seat, 13),
            global::Bhabhi.Rules.Duel.DuelGame => Move.Choose(seat, 0),
            _ => Move.Play(seat, hand[0]),
        };
    }

    private static async Task Results(RogueTable t)
    {
        var r = t.Rogue;
        int mine = r.SeatViewId, other = r.ViewOfSeat(Enumerable.Range(0, 4).First(s => s != r.Seat));
        (int View, string Method, object?[] Args)[] messages =
        [
            (mine, "Winnerv2", [r.Seat]),
            (mine, "PickCardsRPC", []),
            (mine, "SetGameOverRPC", []),
            (mine, "SwapCardsRPC", [new[] { CardFacts.WildColourChange }]),
            (other, "DrawTwoCardsRPC", [Enumerable.Range(0, 20).ToArray()]),
            (mine, "SetCurrentPlayerWinValueRPC", [13]),
            (mine, "SetGameCountValueRPC", [1]),
            (TableWire.TableViewId, TableWire.BeginGame, [new[] { 1, 2, 3, 4 }, new[] { 1, 0, 13, 13, 13, 13, 1, 0 }]),
            (TableWire.TableViewId, TableWire.DealPublished, [new[] { 1, 0 }]),
            (TableWire.TableViewId, TableWire.BoutShown, [new[] { 0, 0, 1, 2 }]),
            (mine, "SetChangeCurrentPlayerTurn", []),
        ];
        foreach (var (view, method, args) in messages) await r.SendRpcAsync(view, method, MessageTarget.AllKept, args);
    }
}
