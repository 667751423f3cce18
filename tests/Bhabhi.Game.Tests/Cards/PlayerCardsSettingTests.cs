/*
 * Checks the text form of a stored hand: encoding and decoding, damaged entries, and a round trip
 * through a settings file.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Cards;

namespace Bhabhi.Game.Tests.Cards;

public class PlayerCardsSettingTests
{
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 7 }, "7")]
    [InlineData(new[] { 12, 40, 0, 3 }, "12,40,0,3")]
    public void Encodes_the_ids_in_order_as_comma_separated_digits(int[] ids, string text)
    {
        Assert.Equal(text, PlayerCardsSetting.Encode(ids));
        Assert.Equal(ids, PlayerCardsSetting.Decode(text, 54));
    }

    /// <summary>
    /// Entries are judged one by one, so a bad one does not discard its neighbours. 54 is just past
    /// the last id, and the leading space is enough to refuse the 3.
    /// </summary>
    [Theory]
    [InlineData("3,x,5", new[] { 3, 5 })]
    [InlineData("3,-1,54,5", new[] { 3, 5 })]
    [InlineData("3,,5", new[] { 3, 5 })]
    [InlineData(" 3,5", new[] { 5 })]
    public void A_damaged_value_keeps_only_the_catalogue_ids_and_logs_the_rest(string text, int[] kept)
    {
        using var device = new Device();
        // Decoding runs on the device so that its complaints reach that device's log.
        Assert.Equal(kept, device.Run(() => PlayerCardsSetting.Decode(text, 54)));
        Assert.Contains(device.Log.Lines, l => l.Contains("PlayerCards entry"));
    }

    [Fact]
    public void Survives_a_save_and_reopen_of_the_settings_file()
    {
        // The random name keeps concurrent runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"cards-{Guid.NewGuid():N}.json");
        try
        {
            var s = StoredSettings.Open(path);
            PlayerCardsSetting.Write(s, [5, 9, 50]);
            s.Save();
            // Opening the path again makes the ids come from the saved file.
            Assert.Equal([5, 9, 50], PlayerCardsSetting.Read(StoredSettings.Open(path), 54));
        }
        finally { File.Delete(path); }
    }
}
