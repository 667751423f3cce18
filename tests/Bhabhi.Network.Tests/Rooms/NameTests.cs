/*
 * Sends room and nick names with stray spaces, combining marks and invisible characters to a real
 * server, and checks the name it lists or the reason it refuses with. The raw tests read the
 * protocol's answers directly; the last one goes through the game client, to show that the same
 * text arrives in its callback. The expected texts are built here and compared whole, so a change
 * of the server's wording must be made here too.
 */
using Bhabhi.Testing.Network;
using Bhabhi.Network.Protocol;
using Bhabhi.Network.Tests.Support;

namespace Bhabhi.Network.Tests.Rooms;

/// <summary>
/// Room and nick names are listed to strangers: look-alikes are one name (NFC, trimmed), and a name
/// that hides characters or shows none is refused with a text the lobby can show.
/// </summary>
public class NameTests : NetTest
{
    private const string NothingVisible = "The room name has no visible character.";

    private static string Hidden(string codePoint) => $"The room name holds an invisible or formatting character (U+{codePoint}).";

    /// <summary>
    /// A null second value means the name is refused with the third; otherwise it is the name the
    /// room is listed under. A lone U+FEFF is reported as hidden rather than as nothing visible, so
    /// that reason wins where both could apply. A combining accent alone shows nothing, but after
    /// an e it composes to one letter, and the vowel signs of the Devanagari name pass unchanged.
    /// </summary>
    public static TheoryData<string, string?, string> RoomNames => new()
    {
        { "hon\u200Best", null, Hidden("200B") },
        { "abc\u202Eexe.gpj", null, Hidden("202E") },
        { "\uFEFF", null, Hidden("FEFF") },
        { "   ", null, NothingVisible },
        { "\u3164", null, Hidden("3164") },
        { "a\u00A0b", null, Hidden("00A0") },
        { "\u0301", null, NothingVisible },
        { "  Blue  ", "Blue", "" },
        { "Cafe\u0301", "Caf\u00E9", "" },
        { "भाभी", "भाभी", "" },
    };

    [Theory]
    [MemberData(nameof(RoomNames))]
    public async Task A_room_name_is_trimmed_and_normalised_or_refused_with_a_reason(string name, string? listedAs, string reason)
    {
        await using var raw = await RawClient.ConnectAsync(Server.Address);
        await raw.SendAsync(new EnterRoom { Mode = EnterMode.Create, Name = name, NickName = "ann" });
        var answer = await raw.ExpectAsync<Msg>(m => m is JoinedRoom or Error);

        if (listedAs is null)
        {
            var refusal = Assert.IsType<Error>(answer);
            Assert.Equal(ErrorCode.InvalidName, refusal.Code);
            Assert.Equal(reason, refusal.Text);
            // A refused name must not leave an empty room behind.
            Assert.Equal(0, Server.Server.RoomCount);
        }
        else
        {
            Assert.Equal(listedAs, Assert.IsType<JoinedRoom>(answer).Name);
            Assert.Equal(1, Server.Server.PlayersIn(listedAs));
        }
    }

    [Fact]
    public async Task Two_spellings_of_one_name_meet_in_one_room_and_look_alike_nick_names_are_one_nick_name()
    {
        await using var a = await RawClient.ConnectAsync(Server.Address);
        await a.SendAsync(new EnterRoom { Mode = EnterMode.Create, Name = "Caf\u00E9", NickName = "Zo\u00EB" });
        await a.ExpectAsync<JoinedRoom>();
        await using var b = await RawClient.ConnectAsync(Server.Address);

        await b.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = " Cafe\u0301", NickName = "Zoe\u0308 " });
        // This one error proves two things: the decomposed, padded room name found the existing
        // room, and the nick name matched the one in it. The connection stays usable, so b can try
        // again as Bob.
        Assert.Equal(ErrorCode.NickNameTaken, (await b.ExpectAsync<Error>()).Code);
        await b.SendAsync(new EnterRoom { Mode = EnterMode.Join, Name = " Cafe\u0301", NickName = "Bob" });
        Assert.Equal("Caf\u00E9", (await b.ExpectAsync<JoinedRoom>()).Name);
        // Renaming inside a room is held to the same rule as entering one.
        await b.SendAsync(new SetNickName { NickName = "B\u200Bob" });
        Assert.Equal(ErrorCode.InvalidName, (await b.ExpectAsync<Error>()).Code);
    }

    [Fact]
    public async Task The_refusal_text_reaches_the_game_which_shows_it_in_the_lobby()
    {
        var d = await ConnectedAsync("ann");
        var heard = d.Run(() =>
        {
            var o = new Bhabhi.Engine.SceneObject("Refusals");
            // Keeps the listener alive if a scene is loaded before the refusal arrives.
            Bhabhi.Engine.SceneObject.DontDestroyOnLoad(o);
            return o.AddComponent<RefusalText>();
        });
        Net(d).CreateRoom("hon\u200Best");
        await Until("the refusal", () => heard.Text is not null, d);

        Assert.Equal(Hidden("200B"), heard.Text);
    }

    private sealed class RefusalText : NetworkComponent
    {
        /// <summary>
        /// Stays null until the callback has run, which is what the test's wait looks for.
        /// </summary>
        public string? Text { get; private set; }

        public override void OnCreateRoomFailed(ErrorCode code, string message) => Text = message;
    }
}
