using System.Threading.Channels;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Rules.Wire;
using Bhabhi.Testing.Network;

namespace Bhabhi.Testing.Table;

/// <summary>
/// A player at a card table that speaks the table's wire itself, with no engine: it takes a seat,
/// follows the game with the rules core from what the server sends it (its own hand, the moves, the
/// cards shown to it), and sends whatever it likes. It plays the honest player of a server test and
/// the modified client of an attack, and it keeps every frame it received, so a test can read what
/// a member was told.
/// </summary>
public sealed class WireSeat : IAsyncDisposable
{
    private readonly RawClient _client;
    private readonly Channel<Msg> _inbound = Channel.CreateUnbounded<Msg>();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _reader;
    private readonly Dictionary<int, (int Owner, string Template)> _objects = new();
    private readonly Dictionary<int, Dictionary<string, object?>> _properties = new();
    private int[] _seatActors = new int[Seats.Count];

    private WireSeat(RawClient client, string nick)
    {
        _client = client;
        NickName = nick;
        _reader = Task.Run(ReadAsync);
    }

    public string NickName { get; }
    public int Actor { get; private set; }
    public string Family { get; private set; } = "";
    public string? Rule { get; private set; }

    /// <summary>This player's seat number once the table has been dealt; -1 before.</summary>
    public int Seat => Array.IndexOf(_seatActors, Actor);

    /// <summary>The seats' players' numbers, once dealt.</summary>
    public IReadOnlyList<int> SeatActors => _seatActors;

    /// <summary>The match as this player knows it; null before the first deal.</summary>
    public TableGame? Game { get; private set; }

    /// <summary>Every message the server sent this player, in order.</summary>
    public List<Msg> Received { get; } = new();

    /// <summary>The server's refusals, in order.</summary>
    public List<Error> Refusals { get; } = new();

    /// <summary>Where the rules core disagreed with what the server sent (an honest seat must have none).</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The deals the referee published at the end of the match.</summary>
    public List<GameDeal>? PublishedDeals { get; private set; }

    public int SeatViewId => ViewIds.PerActor * Actor + 1;

    /// <summary>
    /// Connects, and joins or creates <paramref name="room"/> (with the family's properties when it
    /// creates it), showing <paramref name="servicesToken"/> when given.
    /// </summary>
    public static async Task<WireSeat> JoinAsync(string address, string room, string nick, string family = "bhabhi", string? rule = null, string? servicesToken = null)
    {
        var client = await RawClient.ConnectAsync(address);
        var seat = new WireSeat(client, nick);
        var properties = new Dictionary<string, object?> { [TableRules.GameKey] = family };
        if (rule is not null) properties[TableRules.RuleKey] = rule;
        await client.SendAsync(new EnterRoom { Mode = EnterMode.JoinOrCreate, Name = room, NickName = nick, Properties = properties, ServicesToken = servicesToken });
        seat.Entered(await seat.WaitForAsync(m => m as JoinedRoom));
        return seat;
    }

    /// <summary>Connects and joins <paramref name="room"/> to watch it (without a seat); null, with the refusal, when the room does not take the watcher.</summary>
    public static async Task<(WireSeat? Watcher, Error? Refusal)> WatchAsync(string address, string room, string nick)
    {
        var client = await RawClient.ConnectAsync(address);
        var seat = new WireSeat(client, nick);
        await client.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = room, NickName = nick, Watch = true });
        var answer = await seat.WaitForAsync(m => m is JoinedRoom or Error { Operation: Operation.JoinRoom } ? m : null);
        if (answer is Error refusal)
        {
            await seat.DisposeAsync();
            return (null, refusal);
        }
        seat.Entered((JoinedRoom)answer);
        return (seat, null);
    }

    /// <summary>Whether this client is in its room as a watcher.</summary>
    public bool Watching { get; private set; }

    /// <summary>The room's watchers as this client was last told (nick names).</summary>
    public List<string> Watchers { get; } = new();

    /// <summary>
    /// A player whose connection was lost comes back on a new one and asks for its seat with its
    /// token; null (with the refusal in <paramref name="refusal"/>) when the room does not give it back.
    /// </summary>
    public static async Task<(WireSeat? Seat, Error? Refusal)> ReturnAsync(string address, string room, string nick, string token)
    {
        var client = await RawClient.ConnectAsync(address);
        var seat = new WireSeat(client, nick);
        await client.SendAsync(new ReturnToRoom { Room = room, Token = token });
        var answer = await seat.WaitForAsync(m => m is JoinedRoom or Error ? m : null);
        if (answer is Error refusal)
        {
            await seat.DisposeAsync();
            return (null, refusal);
        }
        seat.Entered((JoinedRoom)answer);
        return (seat, null);
    }

    private void Entered(JoinedRoom joined)
    {
        Actor = joined.YourActor;
        Token = joined.SeatToken;
        Returned = joined.Returned;
        Watching = joined.Watching;
        Family = joined.Properties?.GetValueOrDefault(TableRules.GameKey) as string ?? "";
        Rule = joined.Properties?.GetValueOrDefault(TableRules.RuleKey) as string;
    }

    /// <summary>The secret that takes this player's seat back after a lost connection.</summary>
    public string Token { get; private set; } = "";

    /// <summary>Whether this player came in by taking a kept seat back.</summary>
    public bool Returned { get; private set; }

    /// <summary>Players this one was told are away (their connection went, or they left mid-game), with whether for good.</summary>
    public Dictionary<int, bool> Away { get; } = new();

    /// <summary>The connection breaks without a word (a killed app, a phone out of reach).</summary>
    public async Task DropAsync()
    {
        _stop.Cancel();
        await _client.DisposeAsync();
    }

    /// <summary>Creates this player's seat object (the "Ready" of the table).</summary>
    public Task TakeSeatAsync()
    {
        _objects[SeatViewId] = (Actor, TableWire.SeatTemplate); // the server relays a creation to everyone but its creator
        return SendAsync(new Create { ViewId = SeatViewId, Template = TableWire.SeatTemplate, Position = [0, 0, 0], EulerAngles = [0, 0, 0] });
    }

    public Task SendAsync(Msg message) => _client.SendAsync(message);

    /// <summary>A table message through a view, as any client may send it.</summary>
    public Task SendRpcAsync(int viewId, string method, MessageTarget target, params object?[] args) =>
        SendAsync(new Rpc { ViewId = viewId, Method = method, Target = target, Args = args });

    /// <summary>A move through this player's own seat, in the room's order.</summary>
    public Task SendMoveAsync(Move move)
    {
        var (method, args) = TableWire.FromMove(move);
        return SendRpcAsync(SeatViewId, method, MessageTarget.AllKeptViaServer, args);
    }

    /// <summary>The seat object's view of a seat number (after the deal).</summary>
    public int ViewOfSeat(int seat) => _objects.FirstOrDefault(o => o.Value.Template == TableWire.SeatTemplate && o.Value.Owner == _seatActors[seat]).Key;

    /// <summary>What this player was told of another player's properties (the hands must not be among them).</summary>
    public IReadOnlyDictionary<string, object?> PropertiesOf(int actor) => _properties.GetValueOrDefault(actor) ?? new();

    // ----- receiving -----

    private async Task ReadAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var m = await _client.ReceiveForeverAsync(_stop.Token);
                if (m is null) break;
                await _inbound.Writer.WriteAsync(m);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException or ObjectDisposedException) { }
        finally { _inbound.Writer.TryComplete(); }
    }

    /// <summary>Applies what has arrived until <paramref name="pick"/> returns a value (bounded by <paramref name="timeout"/>, 15 s by default).</summary>
    public async Task<T> WaitForAsync<T>(Func<Msg, T?> pick, TimeSpan? timeout = null) where T : class
    {
        using var limit = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(15));
        while (true)
        {
            Msg m;
            try { m = await _inbound.Reader.ReadAsync(limit.Token); }
            catch (OperationCanceledException) { throw new TimeoutException($"{NickName}: what was awaited did not arrive."); }
            catch (ChannelClosedException) { throw new InvalidOperationException($"{NickName}: the connection closed."); }
            Apply(m);
            if (pick(m) is { } found) return found;
        }
    }

    /// <summary>Applies what arrives until <paramref name="done"/> holds.</summary>
    public Task UntilAsync(Func<WireSeat, bool> done, TimeSpan? timeout = null) =>
        done(this) ? Task.CompletedTask : WaitForAsync(_ => done(this) ? this : null, timeout);

    /// <summary>Applies everything that has arrived so far, without waiting.</summary>
    public void Drain()
    {
        while (_inbound.Reader.TryRead(out var m)) Apply(m);
    }

    private void Apply(Msg m)
    {
        Received.Add(m);
        switch (m)
        {
            case JoinedRoom joined:
                foreach (var p in joined.Players) _properties[p.Actor] = new(p.Properties ?? new());
                SetWatchers(joined.Watchers);
                break;
            case WatchersChanged wc:
                SetWatchers(wc.Watchers);
                break;
            case PlayerJoined pj when pj.Player.Actor == Actor:
                Watching = false; // this watcher took a seat
                _properties[pj.Player.Actor] = new(pj.Player.Properties ?? new());
                break;
            case PlayerJoined pj:
                _properties[pj.Player.Actor] = new(pj.Player.Properties ?? new());
                break;
            case PropertiesChanged pc when pc.Properties is { } changed:
                if (!_properties.TryGetValue(pc.TargetActor, out var props)) _properties[pc.TargetActor] = props = new();
                foreach (var (k, v) in changed) props[k] = v;
                break;
            case Create c:
                _objects[c.ViewId] = (c.Owner, c.Template);
                break;
            case Remove r:
                _objects.Remove(r.ViewId);
                break;
            case Error e:
                Refusals.Add(e);
                break;
            case PlayerAway away:
                Away[away.Actor] = away.ForGood;
                break;
            case PlayerBack back:
                Away.Remove(back.Actor);
                break;
            case Rpc rpc:
                ApplyRpc(rpc);
                break;
        }
    }

    private void SetWatchers(PlayerEntry[]? watchers)
    {
        Watchers.Clear();
        Watchers.AddRange((watchers ?? []).Select(w => w.NickName));
    }

    private void ApplyRpc(Rpc rpc)
    {
        switch (rpc.Method)
        {
            case TableWire.BeginGame when rpc.Sender == 0 && rpc.Args is [int[] actors, int[] snapshot]:
                _seatActors = actors;
                Game ??= TableRules.Create(Family, Rule, Seat >= 0 ? Seat : TableGame.Watcher);
                int game = snapshot.Length > 1 ? snapshot[1] : 0;
                var hand = Seat >= 0 && PropertiesOf(Actor).GetValueOrDefault(TableWire.HandKey(game)) is int[] h ? h : null;
                Note(Game?.Begin(snapshot, hand));
                return;
            case TableWire.CardDrawn when rpc.Sender == 0 && rpc.Args is [int card]:
                Note(Game?.RevealLast(Seat, [card]));
                return;
            case TableWire.CardsDrawn when rpc.Sender == 0 && rpc.Args is [int[] cards]:
                Note(Game?.RevealLast(Seat, cards));
                return;
            case TableWire.HandSwapped when rpc.Sender == 0 && rpc.Args is [int[] cards]:
                Note(Game?.ReplaceHand(Seat, cards));
                return;
            case TableWire.BoutShown when rpc.Sender == 0 && rpc.Args is [int[] shown]:
                Note(Game?.RevealPublic(shown));
                return;
            case TableWire.DealPublished when rpc.Sender == 0 && rpc.Args is [int[] deals]:
                PublishedDeals = GameDeal.Decode(deals, out var problem);
                Note(problem);
                return;
        }
        if (Game is null || !TableWire.MoveMethods.Contains(rpc.Method)) return;
        int seat = Array.IndexOf(_seatActors, _objects.GetValueOrDefault(rpc.ViewId).Owner);
        if (TableWire.ToMove(rpc.Method, rpc.Args, seat, out var bad) is not { } move)
        {
            Note(bad);
            return;
        }
        var result = Game.Apply(move);
        if (!result.Accepted) Note($"the server relayed {move}, which this seat's rules refuse: {result.Refusal}");
    }

    private void Note(string? problem)
    {
        if (problem is not null) Problems.Add(problem);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_stop.IsCancellationRequested) _stop.Cancel();
        await _client.DisposeAsync();
        try { await _reader; } catch { }
        _stop.Dispose();
    }
}
