/*
 * Follows a room's custom properties from creation to the lobby list and to a joiner, and checks
 * the limits on their number and size. Results arrive through recorder callbacks that store into
 * local variables, which Until polls, so each callback is set before the request that triggers it.
 */
using Bhabhi.Network.Tests.Support;
using Bhabhi.Testing.Network;

namespace Bhabhi.Network.Tests.Rooms;

/// <summary>Properties a room is created with: listed in the lobby, given to every joiner, kept by the room, bounded.</summary>
public class RoomPropertyTests : NetTest
{
    private static RoomOptions WithGame(string game) => new() { CustomRoomProperties = new() { ["Game"] = game } };

    [Fact]
    public async Task A_rooms_properties_reach_the_lobby_and_every_joiner_and_a_join_or_create_keeps_the_rooms_own()
    {
        var watcher = await ConnectedAsync("watcher");
        IReadOnlyList<RoomInfo> last = [];
        var listener = TestScenes.AddRecorder(watcher);
        // Each callback replaces the whole list, so later checks read the newest one.
        listener.RoomList = rooms => last = rooms;
        Net(watcher).JoinLobby();
        await Until("the lobby", () => Net(watcher).InLobby, watcher);

        var a = await ConnectedAsync("ann");
        Net(a).CreateRoom("Blue", WithGame("callbreak"));
        await Until("the room in the list and ann in it", () => last.Any(r => r.Name == "Blue") && Net(a).InRoom, watcher, a);
        Assert.Equal("callbreak", last.Single(r => r.Name == "Blue").CustomProperties["Game"]);

        var b = await ConnectedAsync("bob");
        // The room exists, so this call joins it and bob's "uno" is dropped; both devices must
        // still read "callbreak".
        Net(b).JoinOrCreateRoom("Blue", WithGame("uno"));
        await Until("bob in the room", () => Net(b).InRoom, b);
        Assert.True(Net(b).CurrentRoom!.CustomProperties.TryGet<string>("Game", out var game));
        Assert.Equal("callbreak", game);
        Assert.Equal("callbreak", Net(a).CurrentRoom!.CustomProperties.TryGet<string>("Game", out var own) ? own : null);
        // Waiting for two players ensures the next check reads the list sent after bob joined,
        // proving that an occupancy update still carries the properties.
        await Until("the new occupancy in the list", () => last.Any(r => r is { Name: "Blue", PlayerCount: 2 }), watcher, b);
        Assert.Equal("callbreak", last.Single(r => r.Name == "Blue").CustomProperties["Game"]);
    }

    /// <summary>
    /// Each row breaks one limit only: nine values of 4 characters are too many but small, and one
    /// value of 2000 characters is too large but alone.
    /// </summary>
    [Theory]
    [InlineData(9, 4, "at most 8 properties")]
    [InlineData(1, 2000, "limited to 1024 bytes")]
    public async Task A_room_with_too_many_or_too_large_properties_is_refused(int count, int length, string reason)
    {
        var a = await ConnectedAsync("ann");
        var options = new RoomOptions();
        for (int i = 0; i < count; i++) options.CustomRoomProperties[$"K{i}"] = new string('x', length);
        string? refusal = null;
        TestScenes.AddRecorder(a).CreateFailed = (_, text) => refusal = text;
        Net(a).CreateRoom("Blue", options);
        await Until("the refusal", () => refusal is not null, a);
        Assert.Contains(reason, refusal);
        Assert.Equal(0, Server.Server.RoomCount);
    }
}
