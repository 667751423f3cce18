namespace Bhabhi.Network;

/// <summary>The room this device is in.</summary>
public sealed class Room
{
    private readonly SortedDictionary<int, NetPlayer> _players = new();

    internal Room(string name, int maxPlayers, bool isOpen, bool isVisible, PropertyTable? properties = null)
    {
        CustomProperties = properties ?? new PropertyTable();
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public int PlayerCount => _players.Count;

    /// <summary>The properties the room was created with; they do not change while it exists.</summary>
    public PropertyTable CustomProperties { get; }

    /// <summary>The players by their number in the room.</summary>
    public IReadOnlyDictionary<int, NetPlayer> Players => _players;

    /// <summary>The actor number of the room master.</summary>
    public int MasterClientId { get; internal set; }

    /// <summary>The players in the service's order: by arrival number, the same on every device.</summary>
    public NetPlayer[] PlayerList => _players.Values.ToArray();

    public NetPlayer? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    private List<NetPlayer> _watchers = new();

    /// <summary>Who watches the room's table without a seat (this device too, when it watches), in the order they came.</summary>
    public IReadOnlyList<NetPlayer> Watchers => _watchers;

    internal void SetWatchers(List<NetPlayer> watchers) => _watchers = watchers;

    internal void Add(NetPlayer p) => _players[p.ActorNumber] = p;

    internal bool Remove(int actorNumber) => _players.Remove(actorNumber);

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers}";
}
