/*
 * Feeds versions of rooms to a RoomListBook and checks what Changes hands back. A version ranks by
 * incarnation first and seq second, and a removal is a version like the others. A node asks with
 * the generation and Seq it last saw, and gets either the changes since then or the whole list.
 * Times are passed in as arguments, so ageing is tested without waiting.
 */
using Bhabhi.Server.Cluster;

namespace Bhabhi.Network.Tests.Cluster;

/// <summary>The cluster's room list: updates between nodes arrive in any order, and the newest version holds.</summary>
public class RoomListBookTests
{
    private static readonly DateTime T0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static ListedRoom Room(string name, long incarnation, long seq, int players, string node = "A", bool removed = false) =>
        new(name, node, incarnation, seq, players, 4, removed, []);

    /// <summary>
    /// Null expects no listed room. In the third row incarnation 2 with seq 1 beats incarnation 1
    /// with seq 9, so 1 player is listed, not 4.
    /// </summary>
    public static TheoryData<string, ListedRoom[], int?> Orders => new()
    {
        { "in order", [Room("R", 1, 1, 1), Room("R", 1, 2, 2), Room("R", 1, 3, 3)], 3 },
        { "an older change arrives last", [Room("R", 1, 3, 3), Room("R", 1, 1, 1), Room("R", 1, 2, 2)], 3 },
        { "a new room of the name beats the old one's later changes", [Room("R", 2, 1, 1), Room("R", 1, 9, 4)], 1 },
        { "the removal before a late occupancy change", [Room("R", 1, 2, 0, removed: true), Room("R", 1, 1, 3)], null },
        { "a new room after the old one's removal", [Room("R", 1, 2, 0, removed: true), Room("R", 2, 1, 1)], 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_newest_version_holds_whatever_the_order_of_arrival(string _, ListedRoom[] arrivals, int? players)
    {
        var book = new RoomListBook();
        foreach (var room in arrivals) book.Publish([room], T0);

        var (full, listed) = book.Changes(Guid.Empty, 0, T0);

        Assert.True(full);
        Assert.Equal(players, listed.SingleOrDefault()?.PlayerCount);
    }

    [Fact]
    public void A_node_asks_only_for_what_changed_and_sees_removals()
    {
        var book = new RoomListBook();
        book.Publish([Room("A1", 1, 1, 1), Room("B1", 1, 1, 2, node: "B")], T0);
        // Taken before the second publish, so the versions above count as seen and only A1's
        // change and B1's removal come back.
        long seen = book.Seq;
        book.Publish([Room("A1", 1, 2, 2)], T0);
        book.Forget("B", T0);

        var (full, changes) = book.Changes(book.Generation, seen, T0);

        Assert.False(full);
        Assert.Equal([("A1", false), ("B1", true)], changes.Select(r => (r.Name, r.Removed)));
        // The dead node's later messages are older than its rooms' removal.
        Assert.Equal(0, book.Publish([Room("B1", 1, 5, 3, node: "B")], T0));
    }

    [Fact]
    public void A_node_that_missed_forgotten_removals_or_knows_another_book_gets_the_whole_list()
    {
        var book = new RoomListBook();
        book.Publish([Room("Old", 1, 1, 1), Room("Kept", 1, 1, 1)], T0);
        long seen = book.Seq;
        book.Publish([Room("Old", 1, 2, 0, removed: true)], T0);

        // One second past TombstoneAge the removal of Old is forgotten. A mere list of changes
        // would leave Old standing on the asking node, so the book answers in full.
        var later = T0 + RoomListBook.TombstoneAge + TimeSpan.FromSeconds(1);
        var stale = book.Changes(book.Generation, seen, later);
        // The Seq is current here, so the foreign generation alone forces the full list.
        var stranger = book.Changes(Guid.NewGuid(), book.Seq, later);

        Assert.True(stale.Full);
        Assert.Equal(["Kept"], stale.Rooms.Select(r => r.Name));
        Assert.True(stranger.Full);
    }
}
