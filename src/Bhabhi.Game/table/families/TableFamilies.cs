using System.Reflection;
using Bhabhi.Engine;

namespace Bhabhi.Game.Table;

/// <summary>
/// The card families this build knows: every <see cref="TableFamily"/> subclass of the game marked
/// with <see cref="TableFamilyAttribute"/> (found once, by reflection), plus any a test registers.
/// A room names its family by key in its "Game" property; a key the build lacks plays Bhabhi.
/// </summary>
public static class TableFamilies
{
    /// <summary>The room property that names the room's family; set when the room is created, never changed.</summary>
    public const string RoomPropertyKey = "Game";

    public const string Bhabhi = "bhabhi";
    public const string CallBreak = "callbreak";
    public const string Uno = "uno";
    public const string Duel = "duel";

    /// <summary>The families of the table, in the order a chooser offers them, with the names players see.</summary>
    public static IReadOnlyList<(string key, string name)> Planned { get; } =
        [(Bhabhi, "Bhabhi"), (CallBreak, "CallBreak"), (Uno, "Colour Match"), (Duel, "Duel")];

    public sealed record Entry(string Key, string DisplayName, Type Type);

    private static readonly object Gate = new();
    private static List<Entry>? _entries;

    /// <summary>The families that can be played in this build, the planned ones first in their order.</summary>
    public static IReadOnlyList<Entry> Available
    {
        get
        {
            lock (Gate) return (_entries ??= Discover()).ToList();
        }
    }

    public static bool IsAvailable(string? key) => Find(key) is not null;

    /// <summary>Adds a family that the game's assembly does not mark (a test's); a key already known is replaced.</summary>
    public static void Register(Type type)
    {
        var entry = EntryOf(type) ?? throw new ArgumentException($"{type.Name} is not a table family with a [TableFamily] mark.", nameof(type));
        lock (Gate)
        {
            var entries = _entries ??= Discover();
            entries.RemoveAll(e => e.Key == entry.Key);
            entries.Add(entry);
            Sort(entries);
        }
    }

    /// <summary>A new family object for <paramref name="key"/>; Bhabhi (with a log line) when this build has no such family.</summary>
    public static TableFamily Create(string? key)
    {
        var entry = Find(key);
        if (entry is null)
        {
            if (!string.IsNullOrEmpty(key)) Log.Error($"This build has no card family '{key}'; the table plays Bhabhi.");
            entry = Find(Bhabhi) ?? throw new InvalidOperationException("The Bhabhi family is missing.");
        }
        return (TableFamily)Activator.CreateInstance(entry.Type)!;
    }

    /// <summary>The name players see for a family key: the registered one, the planned one, or the key itself.</summary>
    public static string DisplayName(string? key)
    {
        key = Normalise(key);
        return Find(key)?.DisplayName ?? Planned.FirstOrDefault(p => p.key == key).name ?? key;
    }

    /// <summary>The key of a family class.</summary>
    public static string KeyOf(Type type) => type.GetCustomAttribute<TableFamilyAttribute>()?.Key ?? type.Name.ToLowerInvariant();

    /// <summary>The family key a room names (Bhabhi for none, or outside a room).</summary>
    public static string KeyOfRoom(Bhabhi.Network.Room? room) =>
        Normalise(room is not null && room.CustomProperties.TryGet<string>(RoomPropertyKey, out var key) ? key : null);

    /// <summary>The family key a room's properties name, as the room list gives them (Bhabhi for none).</summary>
    public static string KeyOf(IReadOnlyDictionary<string, object?>? roomProperties) =>
        Normalise(roomProperties?.GetValueOrDefault(RoomPropertyKey) as string);

    /// <summary>The room's family key: the room's property, or Bhabhi for a room that names none.</summary>
    public static string Normalise(string? key) => string.IsNullOrWhiteSpace(key) ? Bhabhi : key.Trim().ToLowerInvariant();

    private static Entry? Find(string? key)
    {
        key = Normalise(key);
        lock (Gate) return (_entries ??= Discover()).FirstOrDefault(e => e.Key == key);
    }

    private static List<Entry> Discover()
    {
        var entries = typeof(TableFamily).Assembly.GetTypes().Select(EntryOf).OfType<Entry>().ToList();
        Sort(entries);
        return entries;
    }

    private static Entry? EntryOf(Type type)
    {
        if (type.IsAbstract || !typeof(TableFamily).IsAssignableFrom(type)) return null;
        if (type.GetCustomAttribute<TableFamilyAttribute>() is not { } mark) return null;
        if (type.GetConstructor(Type.EmptyTypes) is null) return null;
        return new Entry(Normalise(mark.Key), mark.DisplayName, type);
    }

    private static void Sort(List<Entry> entries)
    {
        int Rank(Entry e)
        {
            for (int i = 0; i < Planned.Count; i++)
                if (Planned[i].key == e.Key) return i;
            return Planned.Count;
        }
        entries.Sort((a, b) => Rank(a) != Rank(b) ? Rank(a).CompareTo(Rank(b)) : string.CompareOrdinal(a.Key, b.Key));
    }
}
