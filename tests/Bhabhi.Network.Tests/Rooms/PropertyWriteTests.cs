using Bhabhi.Engine;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Rooms;

/// <summary>A player writes its own properties; another player's only as the deal of four writes hands.</summary>
public class PropertyWriteTests : NetTest
{
    private static bool Has(Device d, int player, string key) => Net(d).PlayerList[player].CustomProperties.ContainsKey(key);

    /// <summary>Device <paramref name="writer"/> writes <paramref name="key"/> of player <paramref name="target"/>; true when it stood, false when refused.</summary>
    private async Task<bool> WriteAsync(Device[] devices, int writer, int target, string key, int value = 1)
    {
        var d = devices[writer];
        int refusalsBefore = d.Log.Lines.Count(l => l.Contains("NotAllowed"));
        Assert.True(Net(d).PlayerList[target].SetCustomProperties(new PropertyTable { [key] = new[] { value } }));
        await Until($"{key} of player {target} written or refused", () =>
            d.Log.Lines.Count(l => l.Contains("NotAllowed")) > refusalsBefore
            || devices.All(x => Net(x).PlayerList[target].CustomProperties.TryGet<int[]>(key, out var v) && v[0] == value), devices);
        return d.Log.Lines.Count(l => l.Contains("NotAllowed")) == refusalsBefore;
    }

    public static TheoryData<int, int, int, string> Refused => new()
    {
        // players in the room, writer, target, key
        { 4, 1, 2, "Seat" },    // not a hand key
        { 4, 1, 2, "cards" },   // keys are exact
        { 3, 0, 1, "Cards" },   // the deal needs four players
        { 2, 1, 0, "Cards1" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_write_of_another_players_key_outside_the_deal_is_refused_and_reaches_no_device(int players, int writer, int target, string key)
    {
        var devices = await RoomAsync("Blue", players);

        Assert.False(await WriteAsync(devices, writer, target, key));

        Assert.All(devices, d => Assert.False(Has(d, target, key)));
        Assert.Contains(devices[writer].Log.Lines, l => l.Contains("NotAllowed") && (l.Contains("only its own") || l.Contains("4 players")));
        Assert.True(await WriteAsync(devices, target, target, key)); // its own player's key, any time
    }

    [Fact]
    public async Task One_member_deals_every_hand_key_once_per_set_of_four_and_a_new_set_may_deal_again()
    {
        var devices = await RoomAsync("Blue", 4);

        Assert.True(await WriteAsync(devices, 0, 1, "Cards"));    // P1 deals
        Assert.True(await WriteAsync(devices, 0, 2, "Cards"));
        Assert.False(await WriteAsync(devices, 2, 3, "Cards"));   // P3 is not the dealer
        Assert.False(await WriteAsync(devices, 0, 1, "Cards", 2)); // dealt already
        Assert.True(await WriteAsync(devices, 0, 1, "Cards1"));   // the next game's hand
        Assert.True(await WriteAsync(devices, 1, 1, "Cards", 3)); // a player's own key stays its own

        // P4 leaves and P5 takes the place: a new set of four, whose deal may come from anyone once.
        Net(devices[3]).LeaveRoom();
        await Until("P4 gone", () => devices.Take(3).All(d => Net(d).PlayerList.Length == 3), devices);
        var p5 = await ConnectedAsync("P5");
        Net(p5).JoinRoom("Blue");
        await Until("P5 in", () => Net(p5).InRoom && devices.Take(3).All(d => Net(d).PlayerList.Length == 4), [.. devices, p5]);
        p5.Scenes.LoadSceneNow(0);
        Device[] now = [devices[0], devices[1], devices[2], p5];

        Assert.True(await WriteAsync(now, 2, 0, "Cards", 4));     // P3 deals for the new four
        Assert.True(await WriteAsync(now, 2, 1, "Cards", 4));
        Assert.False(await WriteAsync(now, 0, 3, "Cards"));      // and P1 no longer may
    }
}
