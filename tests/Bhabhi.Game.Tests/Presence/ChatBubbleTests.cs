using Bhabhi.Engine;
using Bhabhi.Game.Lobby;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Network;
using Bhabhi.Testing.Table;

namespace Bhabhi.Game.Tests.Presence;

/// <summary>Chat bubbles at a seated table of four over the real server, on the fixed clock (60 frames a second).</summary>
public class ChatBubbleTests
{
    private const int Sender = 0;
    private const int FramesPerSecond = 60;

    /// <summary>The bubble of the sender's seat as device <paramref name="i"/> shows it: (shown, text), the bubble object included.</summary>
    private static (bool Shown, string Text) Bubble(FourSeatTable t, int i) => t[i].Run(() =>
    {
        var chat = t.Manager(i)!.EverySeat().Single(s => s.DisplayedName == FourSeatTable.NickOf(Sender)).GetComponent<ChatManager>()!;
        Assert.Equal(chat.BubbleShown, chat.BubbleSpeech is { ActiveSelf: true });
        return (chat.BubbleShown, chat.ChatText?.Value ?? "");
    });

    private static bool EveryoneShows(FourSeatTable t, string text) => t.EveryDevice(i => Bubble(t, i) == (true, text));
    private static bool NobodyShows(FourSeatTable t) => t.EveryDevice(i => !Bubble(t, i).Shown);

    private static TextInput Field(FourSeatTable t) => t[Sender].Run(() => SceneObject.FindObjectOfType<ChatBox>()!.Input!);

    private static ChatManager OwnChat(FourSeatTable t) =>
        t[Sender].Run(() => t.Manager(Sender)!.LocalSeat!.GetComponent<ChatManager>()!);

    /// <summary>Steps every device <paramref name="frames"/> frames, letting the network deliver between them.</summary>
    private static async Task RunFramesAsync(FourSeatTable t, int frames)
    {
        int done = 0;
        await t.StepUntilAsync($"{frames} frames", () => done++ >= frames, frames + 1);
    }

    /// <summary>
    /// Steps until every device shows <paramref name="text"/>; returns the frames since the sender's
    /// own device showed it (the others follow its stream a little later), so that the rest of
    /// the three seconds is counted from the sender's bubble however busy the machine is.
    /// </summary>
    private static async Task<int> UntilShownEverywhereAsync(FourSeatTable t, string text)
    {
        await t.StepUntilAsync("the bubble on the sender's device", () => Bubble(t, Sender) == (true, text));
        int frames = 0;
        await t.StepUntilAsync("the bubble on every device", () =>
        {
            if (EveryoneShows(t, text)) return true;
            frames++;
            return false;
        });
        return frames;
    }

    private static async Task<FourSeatTable> SeatedAsync()
    {
        var table = await FourSeatTable.AtTableAsync();
        await table.SeatAllAsync();
        return table;
    }

    /// <summary>A key as a keyboard gives it: the key goes down and its character is typed in the same frame.</summary>
    private static void Key(FourSeatTable t, Key key, string typed)
    {
        t.Input(Sender).Press(key);
        t.Input(Sender).Type(typed);
        t[Sender].Step(2);
    }

    [Fact]
    public async Task A_line_of_several_words_and_Enter_show_the_bubble_on_all_four_devices_for_three_seconds()
    {
        await using var table = await SeatedAsync();
        var field = Field(table);
        table.Click(table[Sender], field);
        Assert.True(table[Sender].Run(() => field.IsFocused));
        table.Input(Sender).Type("hello");
        table[Sender].Step();
        Key(table, Engine.Key.Space, " "); // a space, not the send key
        Assert.Equal("hello ", table[Sender].Run(() => field.Text));
        table.Input(Sender).Type("all");
        table[Sender].Step();
        Key(table, Engine.Key.Enter, "\n");
        Assert.Equal("", table[Sender].Run(() => field.Text));

        int late = await UntilShownEverywhereAsync(table, "hello all");
        await RunFramesAsync(table, 3 * FramesPerSecond - 10 - late);
        Assert.True(EveryoneShows(table, "hello all"));
        await table.StepUntilAsync("the bubble to hide everywhere", () => NobodyShows(table), 40);
        Assert.False(OwnChat(table).DisableSend);
    }

    [Fact]
    public async Task One_letter_with_spaces_sends_nothing()
    {
        await using var table = await SeatedAsync();
        var field = Field(table);
        table.Click(table[Sender], field);
        table.Input(Sender).Type(" a");
        table[Sender].Step();
        Key(table, Engine.Key.Space, " ");
        Key(table, Engine.Key.Enter, "\n");
        await RunFramesAsync(table, 30);

        Assert.True(NobodyShows(table));
        Assert.False(OwnChat(table).DisableSend);
    }

    [Fact]
    public async Task The_bubble_hangs_over_the_seat_s_name_plate_on_the_felt()
    {
        await using var table = await SeatedAsync();
        var chat = OwnChat(table);
        table[Sender].Run(() => chat.View!.Rpc(nameof(ChatManager.SendMsg), MessageTarget.AllViaServer, "over here"));
        await table.StepUntilAsync("the bubble on every device", () => EveryoneShows(table, "over here"));
        for (int i = 0; i < 4; i++)
        {
            var (plate, anchorParent) = table[i].Run(() =>
            {
                var seat = table.Manager(i)!.EverySeat().Single(s => s.DisplayedName == FourSeatTable.NickOf(Sender));
                var c = seat.GetComponent<ChatManager>()!;
                var own = table.Manager(i)!._FourPlayerNamesToShow.Single(t => t.Value == FourSeatTable.NickOf(Sender)).Transform.Parent;
                return (own, c.BubbleAnchor!.Transform.Parent);
            });
            Assert.Same(plate, anchorParent);
        }
    }

    [Fact]
    public async Task A_second_message_during_a_bubble_keeps_it_for_its_own_three_seconds()
    {
        await using var table = await SeatedAsync();
        var chat = OwnChat(table);
        table[Sender].Run(() => chat.View!.Rpc(nameof(ChatManager.SendMsg), MessageTarget.AllViaServer, "one"));
        await table.StepUntilAsync("the first bubble", () => EveryoneShows(table, "one"));
        await RunFramesAsync(table, FramesPerSecond);
        table[Sender].Run(() => chat.View!.Rpc(nameof(ChatManager.SendMsg), MessageTarget.AllViaServer, "two"));
        int late = await UntilShownEverywhereAsync(table, "two");

        // The first line's three seconds end in here; the second line's do not.
        await RunFramesAsync(table, 3 * FramesPerSecond - 10 - late);
        Assert.True(EveryoneShows(table, "two"));
        await table.StepUntilAsync("the bubble to hide everywhere", () => NobodyShows(table), 40);
    }

    [Fact]
    public async Task Typing_keeps_the_focus_in_the_field_and_the_avatar_still_Enter_is_the_key_way_in_and_Escape_the_way_out()
    {
        await using var table = await SeatedAsync();
        var field = Field(table);
        var seat = table[Sender].Run(() => table.Manager(Sender)!.LocalSeat!);
        bool Focused() => table[Sender].Run(() => field.IsFocused);

        table.PressKey(Sender, Engine.Key.Enter); // nothing focused: Enter opens the chat
        Assert.True(Focused());
        Assert.True(seat.DisableInputs);

        table.Input(Sender).Hold(Engine.Key.Tab); // the roster, not the focus
        table.Input(Sender).Type("\t");
        table[Sender].Step(2);
        Assert.True(Focused());
        Assert.True(table.Manager(Sender)!.cpCanvas!.ActiveSelf);
        table.Input(Sender).Release(Engine.Key.Tab);

        table.Input(Sender).Type("ok");
        table[Sender].Step();
        Key(table, Engine.Key.Enter, "\n"); // sends and leaves the field
        Assert.False(Focused());
        Assert.False(seat.DisableInputs);
        await table.StepUntilAsync("the bubble on every device", () => EveryoneShows(table, "ok"));

        table.PressKey(Sender, Engine.Key.Enter);
        Assert.True(Focused());
        table.PressKey(Sender, Engine.Key.Escape); // leaves the field, and asks nothing about leaving the table
        Assert.False(Focused());
        Assert.False(table.Manager(Sender)!.LeaveScreen!.ActiveSelf);
        table.PressKey(Sender, Engine.Key.Escape);
        Assert.True(table.Manager(Sender)!.LeaveScreen!.ActiveSelf);
    }

    [Fact]
    public async Task A_long_line_with_control_characters_from_a_peer_shows_as_one_short_line()
    {
        await using var table = await SeatedAsync();
        var chat = OwnChat(table);
        string line = "hi\nthere" + new string('x', 60);
        table[Sender].Run(() => chat.View!.Rpc(nameof(ChatManager.SendMsg), MessageTarget.AllViaServer, line));
        string shown = ("hithere" + new string('x', 60))[..ChatManager.MaxLength];
        await table.StepUntilAsync("the cut line on every device", () => EveryoneShows(table, shown));
    }
}
