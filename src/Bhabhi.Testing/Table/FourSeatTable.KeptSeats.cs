using Bhabhi.Engine;
using Bhabhi.Network;
using Bhabhi.Rules;
using Bhabhi.Rules.Bots;
using Bhabhi.Testing.Network;

namespace Bhabhi.Testing.Table;

// A player cut off and back: a device's connection dropped without a leave (or its app killed),
// the device left alone while it is away (no frames, no receiving: its network is gone), and its
// way back to the kept seat. Playing on without the test choosing each move: every present device
// plays what the rules' bot of its family would, through the table's own move path.
public sealed partial class FourSeatTable
{
    private readonly HashSet<Device> _away = new();
    private readonly Dictionary<int, StoredSettings> _killed = new();

    /// <summary>The devices stepped and waited on now: all but those cut off (<see cref="DropAsync"/>).</summary>
    public IEnumerable<Device> Present => _devices.Where(d => !_away.Contains(d));

    /// <summary>Indexes of the present devices.</summary>
    public IEnumerable<int> PresentIndexes => Enumerable.Range(0, _devices.Count).Where(i => !_away.Contains(_devices[i]));

    /// <summary>The player number of device <paramref name="i"/>'s player in the room.</summary>
    public int ActorOf(int i) => _devices[i].Run(() => Net.LocalPlayer.ActorNumber);

    /// <summary>
    /// Device <paramref name="i"/>'s connection is cut the way a failing network cuts it (no
    /// leave, no closing handshake), or its app is killed (<paramref name="killApp"/>: the device
    /// is gone, its stored settings stay for the app started again). From then on the device is
    /// neither stepped nor waited on. Returns once every present device sees the player away.
    /// </summary>
    public async Task DropAsync(int i, bool killApp = false)
    {
        var d = _devices[i];
        int actor = ActorOf(i);
        d.Network().CutConnection();
        _away.Add(d);
        if (killApp)
        {
            var unexpected = Errors.Unexpected([d]);
            if (unexpected.Count > 0) Errors.Check([d]);
            _killed[i] = d.Settings;
            d.Dispose();
        }
        await UntilAsync($"the others to see {d.Name}'s player away", () => PresentIndexes.All(k => SeesAway(k, actor)));
    }

    /// <summary>
    /// Device <paramref name="i"/>'s app closes: <paramref name="close"/> ends the device (by
    /// default as the window's close does; a bot host leaves its bots' tables first), which is then
    /// neither stepped nor waited on. Returns once every present device sees the player away.
    /// </summary>
    public async Task CloseAsync(int i, Action<Device>? close = null)
    {
        var d = _devices[i];
        int actor = ActorOf(i);
        _away.Add(d);
        var unexpected = Errors.Unexpected([d]);
        if (unexpected.Count > 0) Errors.Check([d]);
        _killed[i] = d.Settings;
        (close ?? (x => x.Dispose()))(d);
        await UntilAsync($"the others to see {d.Name}'s player away", () => PresentIndexes.All(k => SeesAway(k, actor)));
    }

    /// <summary>Whether device <paramref name="i"/> sees the player numbered <paramref name="actor"/> away.</summary>
    public bool SeesAway(int i, int actor, bool forGood = false) =>
        _devices[i].Run(() => Net.CurrentRoom?.GetPlayer(actor) is { IsAway: true } p && (!forGood || p.AwayForGood));

    /// <summary>
    /// The cut-off device's network is back (or its app is started again with the same stored
    /// settings and nick name): it is stepped again, and its lobby takes the kept seat back by
    /// itself. Returns once the device is at the table in its seat, its game begun, and no present
    /// device sees the player away any more.
    /// </summary>
    public async Task ComeBackAsync(int i, int maxFrames = 600)
    {
        var d = Reconnect(i);
        int actor = -1;
        await StepUntilAsync($"{d.Name} back in its seat", () =>
        {
            if (Manager(i) is not { LocalSeat: not null, Core: not null } || !d.Network().InRoom) return false;
            actor = ActorOf(i);
            return PresentIndexes.All(k => k == i || !SeesAway(k, actor));
        }, maxFrames);
    }

    /// <summary>
    /// The cut-off device's network is back, or its app is started again (a new device with the
    /// same stored settings and nick name takes its index): it is stepped and waited on again, and
    /// what its lobby does is up to it. Returns the device.
    /// </summary>
    public Device Reconnect(int i)
    {
        var d = _devices[i];
        if (_killed.Remove(i, out var settings))
        {
            _away.Remove(d);
            _devices.RemoveAt(i);
            var fresh = AddDevice(d.Name, settings);
            _devices.Remove(fresh);
            _devices.Insert(i, fresh);
            d = fresh;
        }
        else _away.Remove(d);
        return d;
    }

    /// <summary>Device <paramref name="i"/> is no part of the table any more (its player left it): from now on it is neither stepped nor waited on.</summary>
    public void SetAside(int i) => _away.Add(_devices[i]);

    // ----- playing on -----

    /// <summary>Whether device <paramref name="i"/>'s seat has a move to make now, as the rules' bot of its family sees it.</summary>
    public bool HasMove(int i) => ChooseFor(i, new Random(0)) is not null;

    private Move? ChooseFor(int i, Random random) => _devices[i].Run(() =>
        Manager(i) is { Core: { IsOver: false } core, MovePending: false, LocalSeatNumber: >= 0 and var seat }
            ? MoveChoosers.For(core.Family)?.Choose(core, seat, random) : null);

    /// <summary>
    /// Plays on until <paramref name="until"/> holds or the match is over: each present device
    /// whose seat has a move sends the one its family's bot chooses (through
    /// <see cref="Cardgame.GameManager.SendMove"/>, the path of the table's controls); when none
    /// has, a frame passes (the referee plays the seats of away players on the game clock). After
    /// every move and every frame, every present device's rules digest equals the referee's.
    /// Returns the moves the present devices made.
    /// </summary>
    public async Task<int> PlayOnAsync(Random random, Func<bool>? until = null, int maxFrames = 20_000)
    {
        int moves = 0, frames = 0;
        while (true)
        {
            await UntilPresentAgreeWithRefereeAsync();
            if (until?.Invoke() == true || PresentIndexes.All(i => Manager(i)?.Core?.IsOver == true)) return moves;
            var movers = new List<(int Device, int Before)>();
            foreach (int i in PresentIndexes)
            {
                if (ChooseFor(i, random) is not { } move) continue;
                int before = MovesApplied(i);
                if (_devices[i].Run(() => Manager(i)!.SendMove(move))) movers.Add((i, before));
            }
            if (movers.Count > 0)
            {
                foreach (var (i, before) in movers) await UntilMoveBackAsync(i, before);
                moves += movers.Count;
                continue;
            }
            if (++frames > maxFrames) throw new TimeoutException($"The match did not end within {maxFrames} frames of play.");
            Step();
        }
    }

    /// <summary>Waits (receive steps only) until every present device's rules digest is the referee's.</summary>
    public async Task UntilPresentAgreeWithRefereeAsync()
    {
        string Of(int i) => _devices[i].Run(() => Manager(i)?.Core?.Digest() ?? "no table");
        try
        {
            await UntilAsync("every present device to hold the referee's table", () => PresentIndexes.All(i => Of(i) == RefereeDigest()));
        }
        catch (TimeoutException e)
        {
            var referee = Bhabhi.Game.Table.TableDigest.FromText(RefereeDigest());
            throw new TimeoutException(e.Message + " First differences from the referee: " + string.Join(" / ",
                PresentIndexes.Select(i => $"{_devices[i].Name}: {Bhabhi.Game.Table.TableDigest.FromText(Of(i)).FirstDifference(referee)}")), e);
        }
    }
}
