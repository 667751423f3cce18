using Bhabhi.Network.Protocol;
using Bhabhi.Server.Sessions;

namespace Bhabhi.Server.Rooms;

/// <summary>What a member of a room is there for.</summary>
internal enum MemberRole
{
    /// <summary>One of the room's players: it may take a seat at its table.</summary>
    Player,

    /// <summary>
    /// It watches without a seat: it gets what every member gets (never a hand), sends nothing but a
    /// leave (or a request for a free seat between games), and counts for no seat, deal or "full".
    /// </summary>
    Watcher,
}

/// <summary>A member of a room (a player, or a watcher) as the server keeps it.</summary>
internal sealed class Member(ClientSession session, int actor, string nickName, MemberRole role = MemberRole.Player)
{
    public MemberRole Role { get; set; } = role;

    /// <summary>The connection the player is on; after a return, the new one.</summary>
    public ClientSession Session { get; set; } = session;

    /// <summary>The secret that takes this player's seat back after a lost connection (<see cref="Away"/>).</summary>
    public string SeatToken { get; } = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(18))
        .Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The player is not connected, but the room keeps its seat at a table under way: its referee
    /// plays it. While <see cref="ForGood"/> is false the player may still come back (until its grace ends).
    /// </summary>
    public bool Away { get; set; }

    /// <summary>An away player who left, or whose grace time ended: the seat is the referee's to the end of the game.</summary>
    public bool ForGood { get; set; }

    /// <summary>When the grace time of an away player ends (on the server's clock).</summary>
    public DateTimeOffset GraceEnds { get; set; }

    /// <summary>Ends the grace time of an away player.</summary>
    public IDisposable? GraceTimer { get; set; }

    public int Actor { get; } = actor;
    public string NickName { get; set; } = nickName;
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The game-services account this player signed in with, when it showed its session; null otherwise.</summary>
    public string? Account { get; set; }

    /// <summary>Bytes of <see cref="Properties"/> as they travel (<see cref="PropertySize"/>).</summary>
    public int PropertyBytes { get; set; }

    public PlayerEntry ToEntry() => new() { Actor = Actor, NickName = NickName, Properties = new(Properties, StringComparer.Ordinal) };

    /// <summary>The entry as <paramref name="viewer"/> may see it: at a card table another player's hands are left out.</summary>
    public PlayerEntry ToEntry(int viewer, bool hideHands) => !hideHands || viewer == Actor ? ToEntry() : new()
    {
        Actor = Actor,
        NickName = NickName,
        Properties = Properties.Where(kv => !Bhabhi.Rules.Wire.TableWire.IsHandKey(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal),
    };
}

/// <summary>
/// One room. Everything that changes it or is relayed through it happens under <see cref="Gate"/>,
/// so all members receive the room's traffic in one order.
/// </summary>
internal sealed class ServerRoom(string name, int maxPlayers, bool isOpen, bool isVisible, KeptLog log,
    Dictionary<string, object?>? properties = null)
{
    /// <summary>The properties the room was created with; fixed for its life, shown in the lobby.</summary>
    public Dictionary<string, object?> Properties { get; } = new(properties ?? new(), StringComparer.Ordinal);

    public object Gate { get; } = new();
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; } = isOpen;
    public bool IsVisible { get; } = isVisible;

    /// <summary>Listed in the lobby's room list.</summary>
    public bool Listed => IsVisible && IsOpen;

    private Member[] _inOrder = [];

    /// <summary>
    /// The members in actor order (an array: every relayed message walks it, and walking a sorted
    /// dictionary allocated an enumerator stack each time); changed only through
    /// <see cref="AddMember"/> and <see cref="RemoveMember"/>.
    /// </summary>
    public IReadOnlyList<Member> Members => _inOrder;

    public void AddMember(Member member)
    {
        if (FindMember(member.Actor) is not null) throw new ArgumentException($"Player #{member.Actor} is in the room already.", nameof(member));
        int at = 0;
        while (at < _inOrder.Length && _inOrder[at].Actor < member.Actor) at++;
        _inOrder = [.. _inOrder[..at], member, .. _inOrder[at..]];
    }

    public Member? RemoveMember(int actor)
    {
        if (FindMember(actor) is not { } gone) return null;
        _inOrder = Array.FindAll(_inOrder, m => m.Actor != actor);
        return gone;
    }

    private Member[] _watchers = [];

    /// <summary>Those who watch the table, in the order they came; never among <see cref="Members"/>.</summary>
    public IReadOnlyList<Member> Watchers => _watchers;

    public void AddWatcher(Member watcher)
    {
        if (watcher.Role != MemberRole.Watcher) throw new ArgumentException("Only a watcher watches.", nameof(watcher));
        _watchers = [.. _watchers, watcher];
    }

    public Member? RemoveWatcher(int actor)
    {
        if (FindWatcher(actor) is not { } gone) return null;
        _watchers = Array.FindAll(_watchers, w => w.Actor != actor);
        return gone;
    }

    public Member? FindWatcher(int actor) => Array.Find(_watchers, w => w.Actor == actor);

    /// <summary>The watchers as the room's members see them: numbers and nick names.</summary>
    public PlayerEntry[] WatcherEntries() => _watchers.Select(w => new PlayerEntry { Actor = w.Actor, NickName = w.NickName }).ToArray();

    /// <summary>Networked objects by view id, with their owner.</summary>
    public Dictionary<int, int> Objects { get; } = new();

    public KeptLog Log { get; } = log;

    /// <summary>The address of the client that created the room (for the per-address room limit).</summary>
    public System.Net.IPAddress? CreatorAddress { get; init; }

    /// <summary>In a cluster: which room of this name it is (from the name's grain) and its changes so far, the version of its lobby entry.</summary>
    public long Incarnation { get; init; }
    public long ChangeSeq { get; set; }

    /// <summary>Bytes of all members' properties.</summary>
    public int PropertyBytes { get; set; }
    /// <summary>Who may write which player properties.</summary>
    public PropertyWriteRule PropertyWrites { get; } = new();
    public int NextActor { get; set; } = 1;

    /// <summary>The referee of a card table; null for a room that names no card family (a plain relay).</summary>
    public Referee.RoomReferee? Referee { get; set; }

    /// <summary>Set once the room has emptied and left the directory.</summary>
    public bool Removed { get; set; }

    /// <summary>The earliest player still connected.</summary>
    public int MasterActor
    {
        get
        {
            foreach (var m in _inOrder)
                if (!m.Away) return m.Actor;
            return 0;
        }
    }

    public int PlayerCount => _inOrder.Length;

    public Member? FindMember(int actor)
    {
        foreach (var m in _inOrder)
            if (m.Actor == actor) return m;
        return null;
    }

    /// <summary>Whether a player or a watcher goes by this nick name.</summary>
    public bool HasNickName(string nickName) =>
        _inOrder.Any(m => string.Equals(m.NickName, nickName, StringComparison.Ordinal))
        || _watchers.Any(w => string.Equals(w.NickName, nickName, StringComparison.Ordinal));

    /// <summary>Members who are connected (not away).</summary>
    public int ConnectedCount
    {
        get
        {
            int n = 0;
            foreach (var m in _inOrder)
                if (!m.Away) n++;
            return n;
        }
    }

    /// <summary>
    /// Sends pre-encoded bytes to every connected member but <paramref name="except"/>, the
    /// watchers too (what goes to every member is what a watcher may see); returns how many got them.
    /// </summary>
    public int Broadcast(byte[] bytes, int except = 0)
    {
        int n = 0;
        foreach (var m in _inOrder)
        {
            if (m.Actor == except || m.Away) continue;
            m.Session.Peer.Send(bytes);
            n++;
        }
        foreach (var w in _watchers)
        {
            if (w.Actor == except) continue;
            w.Session.Peer.Send(bytes);
            n++;
        }
        return n;
    }

    public RoomEntry ToEntry(bool removed = false) => new() { Name = Name, PlayerCount = PlayerCount, MaxPlayers = MaxPlayers, Removed = removed,
        Properties = Properties.Count == 0 ? null : new(Properties, StringComparer.Ordinal), Watchers = _watchers.Length };
}
