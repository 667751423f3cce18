using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Rules;
using Bhabhi.Testing.Bots;
using Bhabhi.Testing.Network;
using Cardgame;

namespace Bhabhi.Testing.Table;

/// <summary>
/// A table of three honest players (bot devices running the game as it ships) and one modified
/// client: a <see cref="WireSeat"/> that speaks the wire itself, made the room's creator (so also its
/// master), plays its turns legally when told to, and sends whatever a test makes it send. Between
/// frames, so no honest device moves meanwhile, a test can run an attack and then check that every
/// honest device and the referee still hold the same table as before.
/// </summary>
public sealed class RogueTable : IAsyncDisposable
{
    private readonly Random _random;
    private int _sentinels;
    private int _lastRogueMove = -1;

    private RogueTable(TestServer server, BotTable bots, WireSeat rogue, string room, int seed)
    {
        Server = server;
        Bots = bots;
        Rogue = rogue;
        Room = room;
        _random = new Random(seed);
    }

    public TestServer Server { get; }
    public BotTable Bots { get; }
    public WireSeat Rogue { get; }
    public string Room { get; }

    public IReadOnlyList<Device> Honest => Bots.Devices;

    /// <summary>
    /// The rogue creates the room (it is the master); three bots join; the rogue takes its seat last,
    /// unless <paramref name="beforeSeat"/> runs first (an attack before the deal), and the table is dealt.
    /// </summary>
    public static async Task<RogueTable> StartAsync(string family, string? rule = null, int seed = 1, Func<RogueTable, Task>? beforeSeat = null)
    {
        var server = await TestServer.StartAsync(o => o.Referee.DealSeed = seed);
        const string room = "Rogues";
        var rogue = await WireSeat.JoinAsync(server.Address, room, "Rogue", family, rule);
        var bots = await BotTable.StartAsync(server);
        for (int i = 1; i <= 3; i++) bots.AddBot($"Honest {i}", room, seed * 10 + i, pauseSeconds: 0.05f, game: family, rule: family == "bhabhi" ? rule : null);
        var table = new RogueTable(server, bots, rogue, room, seed);
        await bots.RunUntilAsync("the three honest seats", () => bots.Devices.All(d => table.Manager(d)?.LocalSeat is not null), 3_000,
            () => { rogue.Drain(); return Task.CompletedTask; });
        if (beforeSeat is not null) await beforeSeat(table);
        await rogue.TakeSeatAsync();
        await bots.RunUntilAsync("the deal everywhere", () => rogue.Game is { Phase: TablePhase.Playing } && bots.Devices.All(d => table.Manager(d)?.Core is not null), 3_000,
            () => { rogue.Drain(); return Task.CompletedTask; });
        return table;
    }

    public GameManager? Manager(Device d) => Bots.Manager(d);

    /// <summary>Every honest device's digest of the table, and the referee's.</summary>
    public string RefereeDigest => Server.Server.RefereeDigest(Room) ?? "(no table)";

    public IReadOnlyList<string> HonestDigests => Honest.Select(d => d.Run(() => Cardgame.GameManager.instance?.Core?.Digest() ?? "(no game)")).ToList();

    /// <summary>
    /// Plays on (the bots by themselves, the rogue its own legal moves) until <paramref name="done"/>
    /// holds or the game is over; after every frame every honest device must agree with the referee
    /// once the network is quiet.
    /// </summary>
    public Task PlayUntilAsync(Func<RogueTable, bool> done, int maxFrames = 20_000) =>
        Bots.RunUntilAsync("the table to get there", () => done(this) || Over, maxFrames, async () =>
        {
            Rogue.Drain();
            if (!done(this)) await PlayRogueTurnAsync();
        });

    /// <summary>Whether the match is over at the referee and on every honest device.</summary>
    public bool Over => Rogue.Game is { IsOver: true } && Honest.All(d => Manager(d) is { IsGameOver: true });

    /// <summary>Moves applied so far, as the rogue's table counts them.</summary>
    public int Moves => Rogue.Game?.MovesApplied ?? 0;

    /// <summary>
    /// The rogue plays a legal move of its own when it must act, and waits until the referee has
    /// sent it back, so the table never stands with a move of its in flight between two frames.
    /// </summary>
    private async Task PlayRogueTurnAsync()
    {
        if (Rogue.Game is not { Phase: TablePhase.Playing } game) return;
        int seat = Rogue.Seat;
        var legal = game.LegalMoves(seat);
        if (legal.Count == 0 || _lastRogueMove == game.MovesApplied) return;
        _lastRogueMove = game.MovesApplied;
        int before = game.MovesApplied, refused = Rogue.Refusals.Count;
        await Rogue.SendMoveAsync(legal[_random.Next(legal.Count)]);
        await Rogue.UntilAsync(r => r.Game!.MovesApplied > before || r.Refusals.Count > refused);
    }

    /// <summary>
    /// Runs an attack between frames and waits until the server has answered it and everything it
    /// relayed before the answer has reached every honest device (a chat line of the rogue's sent
    /// behind it). Returns the refusals the rogue got.
    /// </summary>
    public async Task<List<Error>> AttackAsync(Func<WireSeat, Task> attack)
    {
        int before = Rogue.Refusals.Count;
        await attack(Rogue);
        if (Rogue.Game is null)
        {
            // Not seated yet: no chat line of its own to send behind; the refusal is the answer.
            await Rogue.UntilAsync(r => r.Refusals.Count > before);
            return Rogue.Refusals.Skip(before).ToList();
        }
        string sentinel = $"sentinel {++_sentinels}";
        await Rogue.SendRpcAsync(Rogue.SeatViewId, "SendMsg", MessageTarget.AllViaServer, sentinel);
        await NetWait.UntilAsync("the rogue's sentinel everywhere", () => Honest.All(d => d.Run(() =>
            Cardgame.GameManager.instance?.EverySeat().FirstOrDefault(s => s.View?.OwnerActorNumber == Rogue.Actor)
                ?.GetComponent<Bhabhi.Game.Lobby.ChatManager>()?.BubbleText == sentinel)), Honest.ToArray());
        await Rogue.WaitForAsync(m => m is Rpc { Method: "SendMsg" } r && r.Args is [string s] && s == sentinel ? r : null);
        return Rogue.Refusals.Skip(before).ToList();
    }

    /// <summary>The referee's deal of the game under way.</summary>
    public GameDeal Deal => Server.Server.RefereeDeals(Room)!.Last();

    public async ValueTask DisposeAsync()
    {
        await Rogue.DisposeAsync();
        await Bots.DisposeAsync();
        await Server.DisposeAsync();
    }
}
