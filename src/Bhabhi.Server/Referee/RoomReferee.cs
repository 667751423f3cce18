using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Rules.Duel;
using Bhabhi.Rules.Wire;
using Bhabhi.Server.Rooms;

namespace Bhabhi.Server.Referee;

/// <summary>What the referee asks of the room server: sending, hands, forgetting, results, timers.</summary>
internal interface IRefereeOutlet
{
    /// <summary>
    /// Sends a message of the referee's (or a move it has accepted) to the room in its order: to
    /// every member, or to <paramref name="audience"/> alone; kept for later arrivals under
    /// <paramref name="epoch"/> when <paramref name="keep"/>.
    /// </summary>
    void Send(ServerRoom room, Rpc rpc, bool keep, int epoch, int audience = 0);

    /// <summary>Sets a hand property on its holder, which that player alone is told of.</summary>
    void SetHand(ServerRoom room, Member holder, string key, int[] hand);

    /// <summary>The room forgets what only games before <paramref name="epoch"/> needed.</summary>
    void ForgetBefore(ServerRoom room, int epoch);

    /// <summary>The match is over: its winners (players' numbers) are recorded.</summary>
    void MatchOver(ServerRoom room, string family, IReadOnlyList<Member> winners);

    /// <summary>Runs <paramref name="action"/> under the room's lock after <paramref name="delay"/>, unless cancelled or the room is gone.</summary>
    IDisposable Later(ServerRoom room, TimeSpan delay, Action action);

    /// <summary>The server's clock.</summary>
    TimeProvider Time { get; }

    void Note(string text);

    /// <summary>A deal a test has fixed for this room's game <paramref name="game"/>; null to deal at random.</summary>
    GameDeal? RiggedDeal(ServerRoom room, int game);

    /// <summary>The match is over and this is its replay, for the room's shelf.</summary>
    void ReplayReady(ServerRoom room, Bhabhi.Rules.Replay.ReplayFile replay);
}

/// <summary>What the referee makes of a player's table message.</summary>
internal readonly record struct Verdict(string? Refusal, bool Relay, int Key = 0, int Group = 0, int ForgetGroup = 0)
{
    public static Verdict Refuse(string why) => new(why, false);
    public static Verdict Pass(int key = 0, int group = 0, int forgetGroup = 0) => new(null, true, key, group, forgetGroup);

    /// <summary>The referee has sent whatever follows itself.</summary>
    public static readonly Verdict Done = new(null, false);
}

/// <summary>
/// The referee of one card table: it runs the room's family with every card in view, takes the
/// seats, deals (from a cryptographic random source) and gives each player its own hand alone,
/// checks every move against the rules before anyone sees it, sends the cards a move brings one
/// seat to that seat alone, deals each next game, and records the result. It also refuses every
/// table message that the table does not send, or that comes from someone with no right to it,
/// and bounds what each player may have the room keep. Everything runs under the room's lock, in
/// the room's one order.
/// </summary>
internal sealed class RoomReferee
{
    private readonly IRefereeOutlet _out;
    private readonly RefereeOptions _options;
    private readonly IDealRandom _random;
    private readonly Dictionary<int, int> _seatViewByActor = new();
    private readonly Dictionary<int, int> _seatByView = new();
    private readonly HashSet<int> _bullets = new();
    private readonly HashSet<(int Actor, int ViewId, string Method)> _sentOnce = new();
    private readonly IDisposable?[] _choiceTimers = new IDisposable?[DuelRules.Duels];

    private readonly AvatarReferee _avatars;

    /// <summary>Every move the referee applies, for the match's replay.</summary>
    private readonly Bhabhi.Rules.Replay.ReplayRecorder _replay = new();

    private RoomReferee(TableGame game, RefereeOptions options, IRefereeOutlet outlet)
    {
        Game = game;
        _options = options;
        _out = outlet;
        _avatars = new AvatarReferee(outlet.Time);
        _random = options.DealSeed is { } seed && AllowsSeededDeals ? new SeededDealRandom(seed) : new SecureDealRandom();
    }

#if DEBUG
    private const bool AllowsSeededDeals = true;
#else
    private const bool AllowsSeededDeals = false;
#endif

    /// <summary>The referee for a room with these properties; null for a room that names no card family (a plain relay).</summary>
    public static RoomReferee? For(IReadOnlyDictionary<string, object?> roomProperties, RefereeOptions options, IRefereeOutlet outlet)
    {
        if (!roomProperties.TryGetValue(TableRules.GameKey, out var family) || family is not string key) return null;
        var rule = roomProperties.TryGetValue(TableRules.RuleKey, out var r) ? r as string : null;
        return TableRules.Create(key, rule, TableGame.Referee) is { } game ? new RoomReferee(game, options, outlet) : null;
    }

    /// <summary>Why a room could not be a card table with these properties (an unknown family or rule); null when it can or names none.</summary>
    public static string? PropertiesProblem(IReadOnlyDictionary<string, object?>? properties)
    {
        if (properties is null || !properties.TryGetValue(TableRules.GameKey, out var family)) return null;
        if (family is not string key || !TableRules.IsFamily(key)) return $"There is no card family '{family}'.";
        var rule = properties.TryGetValue(TableRules.RuleKey, out var r) ? r : null;
        if (rule is not null and not string || !TableRules.IsRule(key, rule as string)) return $"{key} has no house rule '{rule}'.";
        return null;
    }

    /// <summary>The match as the referee sees it (every card).</summary>
    public TableGame Game { get; }

    /// <summary>The players' numbers of seats 0..3 once the table has been dealt; 0 before.</summary>
    public int[] SeatActors { get; } = new int[Seats.Count];

    /// <summary>The game being played counted from 1 (0 before the first deal): what the room keeps for a game is kept under it.</summary>
    public int Epoch { get; private set; }

    public bool Dealt => Game.Phase != TablePhase.Waiting;

    public int SeatOf(int actor) => Dealt ? Array.IndexOf(SeatActors, actor) : -1;

    public bool IsSeated(int actor) => _seatViewByActor.ContainsKey(actor);

    // ----- objects -----

    /// <summary>Why this member may not create this object at this table; null when it may.</summary>
    public string? CheckCreate(Member member, Create create) => create.Template switch
    {
        TableWire.SeatTemplate when Dealt => "The cards are dealt: no seat is taken until the game is over.",
        TableWire.SeatTemplate when _seatViewByActor.ContainsKey(member.Actor) => "A player takes one seat.",
        TableWire.SeatTemplate => null,
        TableWire.BulletTemplate when !IsSeated(member.Actor) => "Only a seated player's avatar shoots.",
        TableWire.BulletTemplate => null,
        _ => $"The table has no object '{create.Template}'.",
    };

    public void Created(ServerRoom room, Member member, Create create)
    {
        if (create.Template == TableWire.SeatTemplate)
        {
            _seatViewByActor[member.Actor] = create.ViewId;
            TryDeal(room);
        }
        else if (create.Template == TableWire.BulletTemplate) _bullets.Add(create.ViewId);
    }

    /// <summary>Why this object may not be removed now; null when it may (the seats stay with a dealt table).</summary>
    public string? CheckRemove(int viewId) =>
        Dealt && !Game.IsOver && _seatViewByActor.ContainsValue(viewId) ? "A seat stays at the table until the game is over." : null;

    public void Removed(int viewId)
    {
        _bullets.Remove(viewId);
        foreach (var (actor, view) in _seatViewByActor.Where(kv => kv.Value == viewId).ToList())
            if (!Dealt) _seatViewByActor.Remove(actor);
    }

    // ----- seats whose players are away -----

    private readonly HashSet<int> _botSeats = new();
    private readonly Dictionary<int, IDisposable> _botMoves = new();
    private readonly Random _botRandom = new();

    /// <summary>Whether the room keeps this player's seat when it goes: it holds one at a table under way.</summary>
    public bool KeepsSeat(int actor) => Dealt && !Game.IsOver && SeatOf(actor) >= 0;

    /// <summary>Seats the referee plays now (their players are away).</summary>
    public IReadOnlyCollection<int> BotSeats => _botSeats;

    /// <summary>The player is away: the referee plays its seat, from the moment the seat must act.</summary>
    public void SeatAway(ServerRoom room, int actor)
    {
        int seat = SeatOf(actor);
        if (seat < 0 || !_botSeats.Add(seat)) return;
        ScheduleBots(room);
    }

    /// <summary>The player is back: the referee stops playing its seat.</summary>
    public void SeatBack(ServerRoom room, int actor)
    {
        int seat = SeatOf(actor);
        _botSeats.Remove(seat);
        if (_botMoves.Remove(seat, out var pending)) pending.Dispose();
    }

    /// <summary>Every seat the referee plays that must act now gets its move after the bots' delay.</summary>
    private void ScheduleBots(ServerRoom room)
    {
        if (Game.Phase != TablePhase.Playing) return;
        foreach (int seat in _botSeats)
        {
            if (_botMoves.ContainsKey(seat) || !MustAct(seat)) continue;
            int s = seat;
            _botMoves[s] = _out.Later(room, _options.BotMoveDelay, () => BotMove(room, s));
        }
    }

    private bool MustAct(int seat) => Game.TurnSeat == seat || Game is DuelGame duel && duel.Chooser(DuelRules.DuelOf(seat)) == seat;

    private void BotMove(ServerRoom room, int seat)
    {
        _botMoves.Remove(seat);
        if (!_botSeats.Contains(seat) || Game.Phase != TablePhase.Playing || !MustAct(seat)) return;
        if (Bhabhi.Rules.Bots.MoveChoosers.For(Game.Family)?.Choose(Game, seat, _botRandom) is not { } move)
        {
            _out.Note($"The bot has no move for seat {seat} of this {Game.Family} table.");
            return;
        }
        if (Play(room, move, sender: 0) is { } refusal) _out.Note($"The bot's {move} was refused: {refusal}");
    }

    /// <summary>A member has gone: before the deal its seat is free again; what it sent once may be sent by a newcomer.</summary>
    public void Left(int actor)
    {
        if (!Dealt) _seatViewByActor.Remove(actor);
        _sentOnce.RemoveWhere(s => s.Actor == actor);
    }

    // ----- messages -----

    /// <summary>Checks a player's table message; a move is applied and sent on by the referee itself.</summary>
    public Verdict Check(ServerRoom room, Member member, Rpc rpc)
    {
        if (TableMessages.IsMove(rpc.Method)) return TakeMove(room, member, rpc);
        if (TableMessages.RefereeOnly.Contains(rpc.Method)) return Verdict.Refuse($"Only the table's referee sends '{rpc.Method}'.");
        if (TableMessages.Find(rpc.Method) is not { } rule) return Verdict.Refuse($"'{rpc.Method}' is not a message of this table.");
        if (rpc.Target != rule.Target) return Verdict.Refuse($"'{rpc.Method}' goes to {rule.Target}, not {rpc.Target}.");
        bool through = rule.Via switch
        {
            MessageVia.Seat => _seatByView.ContainsKey(rpc.ViewId) || _seatViewByActor.ContainsValue(rpc.ViewId),
            MessageVia.Bullet => _bullets.Contains(rpc.ViewId),
            MessageVia.Roster => rpc.ViewId == TableWire.RosterViewId,
            _ => false,
        };
        if (!through) return Verdict.Refuse($"'{rpc.Method}' does not go through view {rpc.ViewId}.");
        switch (rule.From)
        {
            case MessageFrom.Owner when room.Objects.GetValueOrDefault(rpc.ViewId) != member.Actor:
                return Verdict.Refuse($"Only its owner sends '{rpc.Method}' through view {rpc.ViewId}.");
            case MessageFrom.Seated when !IsSeated(member.Actor):
                return Verdict.Refuse($"Only a seated player sends '{rpc.Method}'.");
        }
        if (rpc.Method == TableMessages.Roster && (rpc.Args is not [string name] || name != member.NickName))
            return Verdict.Refuse("A player's roster line names that player.");
        if (rule.MaxKept > 0 && !_sentOnce.Add((member.Actor, rpc.ViewId, rpc.Method)))
            return Verdict.Refuse($"'{rpc.Method}' is sent once.");
        int key = rule.LatestOnly is { } latest ? KeyOf(rpc.ViewId, latest) : 0;
        switch (rpc.Method)
        {
            case TableMessages.HealthUpdate:
                return _avatars.Hit(member.Actor, _seatViewByActor.GetValueOrDefault(member.Actor), rpc.ViewId, rpc.Args) is { } noHit
                    ? Verdict.Refuse(noHit) : Verdict.Pass(group: KeyOf(rpc.ViewId, "hits"));
            case TableMessages.Death:
                return _avatars.Death(rpc.ViewId) is { } noDeath ? Verdict.Refuse(noDeath) : Verdict.Pass(key);
            case TableMessages.Revive:
                // A life that has ended needs no more remembering: its hits are forgotten.
                return _avatars.Revive(rpc.ViewId) is { } notYet ? Verdict.Refuse(notYet) : Verdict.Pass(key, forgetGroup: KeyOf(rpc.ViewId, "hits"));
        }
        return Verdict.Pass(key);
    }

    private static int KeyOf(int viewId, string group) => HashCode.Combine(viewId, group) is var k && k != 0 ? k : 1;

    private Verdict TakeMove(ServerRoom room, Member member, Rpc rpc)
    {
        if (!Dealt) return Verdict.Refuse("The cards are not dealt yet.");
        int seat = SeatOf(member.Actor);
        if (seat < 0) return Verdict.Refuse("Only a seated player makes moves.");
        if (rpc.ViewId != _seatViewByActor.GetValueOrDefault(member.Actor)) return Verdict.Refuse("A move goes through the mover's own seat.");
        if (rpc.Target != MessageTarget.AllKeptViaServer) return Verdict.Refuse("A move goes in the room's order (AllKeptViaServer).");
        if (TableWire.ToMove(rpc.Method, rpc.Args, seat, out var problem) is not { } move) return Verdict.Refuse(Capital(problem!) + ".");
        return Play(room, move, member.Actor) is { } refusal ? Verdict.Refuse($"{Capital(refusal)}; '{rpc.Method}' refused.") : Verdict.Done;
    }

    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>Applies a move and sends it, and all that follows, to the room; the refusal's reason when the rules do not allow it.</summary>
    private string? Play(ServerRoom room, Move move, int sender)
    {
        var result = Game.Apply(move);
        if (!result.Accepted) return result.Refusal;
        _replay.Applied(Game, move, byReferee: sender == 0);
        Emit(room, move, result, sender);
        AfterMove(room);
        return null;
    }

    private void Emit(ServerRoom room, Move move, MoveResult result, int sender)
    {
        if (result.PublicReveal is { } shown) SendTable(room, TableWire.BoutShown, shown);
        var (method, args) = TableWire.FromMove(move);
        _out.Send(room, new Rpc { Sender = sender, ViewId = SeatView(move.Seat), Method = method, Target = MessageTarget.AllKeptViaServer, Args = args },
            keep: true, Epoch);
        foreach (var p in result.Private)
        {
            var (privateMethod, privateArgs) = p.WholeHand ? (TableWire.HandSwapped, new object?[] { p.Cards.ToArray() })
                : move.Kind == MoveKind.Draw && p.Cards.Count == 1 ? (TableWire.CardDrawn, [p.Cards[0]])
                : (TableWire.CardsDrawn, [p.Cards.ToArray()]);
            _out.Send(room, new Rpc { Sender = 0, ViewId = SeatView(p.Seat), Method = privateMethod, Target = MessageTarget.One, TargetActor = SeatActors[p.Seat], Args = privateArgs },
                keep: true, Epoch, audience: SeatActors[p.Seat]);
        }
        if (result.FollowUp is { } next)
        {
            var followed = Game.Apply(next);
            if (followed.Accepted)
            {
                _replay.Applied(Game, next, byReferee: true);
                Emit(room, next, followed, sender: 0);
            }
            else _out.Note($"The referee's own {next} was refused: {followed.Refusal}");
        }
    }

    private void SendTable(ServerRoom room, string method, params object?[] args) =>
        _out.Send(room, new Rpc { Sender = 0, ViewId = TableWire.TableViewId, Method = method, Target = MessageTarget.AllKept, Args = args }, keep: true, Epoch);

    private int SeatView(int seat) => _seatViewByActor.GetValueOrDefault(SeatActors[seat]);

    // ----- dealing, the next game, the end -----

    /// <summary>Once four players of the room have each taken a seat, their table is dealt.</summary>
    private void TryDeal(ServerRoom room)
    {
        if (Dealt || room.PlayerCount != Seats.Count || room.Members.Any(m => !_seatViewByActor.ContainsKey(m.Actor))) return;
        for (int s = 0; s < Seats.Count; s++)
        {
            SeatActors[s] = room.Members[s].Actor;
            _seatByView[_seatViewByActor[SeatActors[s]]] = s;
            _replay.Players[s] = room.Members[s].NickName;
        }
        DealNext(room);
    }

    private void DealNext(ServerRoom room)
    {
        var deal = (AllowsSeededDeals ? _out.RiggedDeal(room, Game.GameNumber + 1) : null) ?? Game.Deal(_random);
        try { Game.Start(deal); }
        catch (ArgumentException e)
        {
            // Only a test's fixed deal can be wrong; the table is then dealt at random.
            _out.Note($"A fixed deal does not fit: {e.Message}");
            deal = Game.Deal(_random);
            Game.Start(deal);
        }
        Epoch++;
        for (int s = 0; s < Seats.Count; s++)
            if (room.FindMember(SeatActors[s]) is { } holder) _out.SetHand(room, holder, TableWire.HandKey(deal.Game), deal.Hands[s].ToArray());
        SendTable(room, TableWire.BeginGame, SeatActors.ToArray(), Game.Snapshot());
        _out.ForgetBefore(room, Epoch);
        ArmChoiceTimers(room);
    }

    private void AfterMove(ServerRoom room)
    {
        if (Game.Phase == TablePhase.Between) DealNext(room);
        else if (Game.IsOver) Finish(room);
        else ArmChoiceTimers(room);
        ScheduleBots(room);
    }

    private void Finish(ServerRoom room)
    {
        foreach (var pending in _botMoves.Values) pending.Dispose();
        _botMoves.Clear();
        foreach (var t in _choiceTimers) t?.Dispose();
        Array.Fill(_choiceTimers, null);
        SendTable(room, TableWire.DealPublished, GameDeal.Encode(Game.Deals));
        var winners = Game.Winners.Select(s => room.FindMember(SeatActors[s])).OfType<Member>().ToList();
        _out.MatchOver(room, Game.Family, winners);
        _out.ReplayReady(room, _replay.Finish(Game, room.Name, _out.Time.GetUtcNow()));
    }

    // ----- the duel's clock -----

    private readonly int[] _timedBout = [-1, -1];

    /// <summary>
    /// A duel's chooser who lets the time run out gets the statistic its card stands highest in,
    /// chosen by the referee: every device applies that choice in the room's order like any other.
    /// </summary>
    private void ArmChoiceTimers(ServerRoom room)
    {
        if (Game is not DuelGame duel) return;
        for (int d = 0; d < DuelRules.Duels; d++)
        {
            if (duel.DuelOver(d) || _timedBout[d] == duel.Bout[d]) continue;
            _choiceTimers[d]?.Dispose();
            _timedBout[d] = duel.Bout[d];
            int which = d, bout = duel.Bout[d];
            _choiceTimers[d] = _out.Later(room, _options.DuelChoiceTimeout, () => ChooseForLateChooser(room, which, bout));
        }
    }

    private void ChooseForLateChooser(ServerRoom room, int duel, int bout)
    {
        if (Game is not DuelGame game || game.IsOver || game.DuelOver(duel) || game.Bout[duel] != bout) return;
        int chooser = game.Chooser(duel);
        var stat = DuelRules.StrongerStat(game.CardInBout(chooser));
        if (Play(room, Move.Choose(chooser, (int)stat), sender: 0) is { } refusal)
            _out.Note($"The referee's choice for seat {chooser} was refused: {refusal}");
    }

    /// <summary>The public digest of the table (what every device must hold alike).</summary>
    public string Digest() => Game.Digest();
}
