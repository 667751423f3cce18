/*
 * Checks the offline provider and the address helper without a server. LocalGameServices keeps its
 * data in the StoredSettings it is given, so a second instance over the same settings stands for a
 * restarted game. A player must be signed in before a score is reported.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Services;

namespace Bhabhi.Services.Tests.Provider;

/// <summary>The offline provider keeps the same promises as the server's, in the device's stored settings.</summary>
public class LocalGameServicesTests
{
    [Fact]
    public async Task It_keeps_the_best_score_and_unlocks_once_across_a_restart_of_the_game()
    {
        var settings = StoredSettings.InMemory();
        var local = new LocalGameServices(settings);
        var refused = await Assert.ThrowsAsync<GameServicesException>(() => local.ReportScoreAsync(3, "High Score"));
        Assert.Equal("not-signed-in", refused.Code);

        await local.SignInAsync("Asha");
        await local.ReportScoreAsync(4, "High Score");
        await local.ReportScoreAsync(2, "High Score");
        Assert.True(await local.UnlockAchievementAsync("FIRST_WIN"));
        Assert.False(await local.UnlockAchievementAsync("FIRST_WIN"));

        // Only the settings are passed on, so what is found below was stored there and not held in
        // the first instance.
        var again = new LocalGameServices(settings);
        await again.SignInAsync("Asha");
        Assert.Equal(new PlayerScore("High Score", "Asha", 4, 1), await again.LoadScoreAsync("High Score"));
        Assert.Equal([new BoardEntry(1, "Asha", 4)], (await again.LoadTopAsync("High Score")).Entries);
        Assert.Equal(["FIRST_WIN"], (await again.LoadAchievementsAsync()).Select(a => a.Id));
        Assert.False(await again.UnlockAchievementAsync("FIRST_WIN"));
    }

    /// <summary>
    /// ws becomes http, wss becomes https, and the path is dropped. Port 80 vanishes because Uri
    /// leaves out a scheme's default port. Other schemes and unreadable text give null.
    /// </summary>
    [Theory]
    [InlineData("ws://127.0.0.1:7368/bhabhi", "http://127.0.0.1:7368/")]
    [InlineData("wss://play.example.org/bhabhi", "https://play.example.org/")]
    [InlineData("http://10.0.0.2:80/x", "http://10.0.0.2/")]
    [InlineData("ftp://host/", null)]
    [InlineData("not an address", null)]
    public void The_services_address_follows_the_room_server_address(string server, string? http) =>
        Assert.Equal(http, GameServices.HttpAddressFor(server)?.ToString());
}
