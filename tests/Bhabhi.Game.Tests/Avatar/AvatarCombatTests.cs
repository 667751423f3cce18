using Bhabhi.Engine;
using Bhabhi.Game.Avatar;
using Cardgame;
using static Bhabhi.Game.Tests.Avatar.AvatarFixture;

namespace Bhabhi.Game.Tests.Avatar;

/// <summary>Shots over the real server: hits, the kill, its lines, the countdown and the respawn agree on every device.</summary>
public class AvatarCombatTests
{
    /// <summary>Device 0's avatar faces right at x = -3; device 1's stands 2 units to its right.</summary>
    private static async Task<Bhabhi.Testing.Table.FourSeatTable> FacingOffAsync()
    {
        var table = await SeatedAsync();
        Place(table, 0, -3);
        Place(table, 1, -1);
        Place(table, 2, 6);
        Place(table, 3, 9);
        table.PressKey(0, Key.D);
        await SettleAsync(table);
        return table;
    }

    private static async Task ShootAsync(Bhabhi.Testing.Table.FourSeatTable table, int i)
    {
        table.Input(i).Hold(Key.RightControl);
        await StepAsync(table, 2);
        table.Input(i).Release(Key.RightControl);
        await StepAsync(table, 40); // 2 units at 8 units/s, the round trip, the stream
    }

    [Fact]
    public async Task Four_hits_kill_once_everywhere_and_the_victim_respawns_after_five_seconds()
    {
        await using var table = await FacingOffAsync();

        await ShootAsync(table, 0);
        Assert.True(table.EveryDevice(i => Math.Abs(Health(table, i, 1) - 0.7f) < 1e-4f), string.Join(", ", Enumerable.Range(0, 4).Select(i => Health(table, i, 1))));
        Assert.True(table.EveryDevice(i => Bullets(table, i) == 0), "the bullet is gone after its hit");
        await ShootAsync(table, 0);
        await ShootAsync(table, 0);
        Assert.True(table.EveryDevice(i => Math.Abs(Health(table, i, 1) - 0.1f) < 1e-4f));
        Assert.True(table.EveryDevice(i => !Dead(table, i, 1)));

        await ShootAsync(table, 0);
        Assert.True(table.EveryDevice(i => Dead(table, i, 1) && Health(table, i, 1) == 0));
        Assert.Equal(["You Killed : Player2"], KillLines(table, 0));
        Assert.Equal(["You Got Killed by : Player1"], KillLines(table, 1));
        Assert.Empty(KillLines(table, 2));
        Assert.Empty(KillLines(table, 3));
        var gm1 = table.Manager(1)!;
        Assert.True(gm1.startRespawn);
        Assert.True(gm1.respawnUI!.ActiveSelf);
        Assert.Equal("Respawn in : 4", gm1.spawnTimer!.Value); // 0.7 s of the countdown have gone by

        // A shot at the dead avatar passes through it: no second kill, no second line.
        await ShootAsync(table, 0);
        Assert.Single(KillLines(table, 0));
        Assert.Single(KillLines(table, 1));

        // Input stays off while dead, even when the chat field's focus comes and goes (which clears the flag).
        var chat = table[1].Run(() => Seat(table, 1, 1).GetComponent<Bhabhi.Game.Lobby.ChatManager>()!.ChatInput!);
        table[1].Run(chat.Focus);
        await StepAsync(table, 2);
        table[1].Run(chat.Blur);
        await StepAsync(table, 2);
        Assert.False(table[1].Run(() => Seat(table, 1, 1).DisableInputs));
        var deadAt = PositionOn(table, 1, 1);
        table.Input(1).Hold(Key.A);
        await StepAsync(table, 20);
        table.Input(1).Release(Key.A);
        Assert.Equal(deadAt.X, PositionOn(table, 1, 1).X, 3);

        // The lines go 3 s after the kill; the countdown reaches 0 after 5 s and the avatar is back everywhere.
        var seen = new List<string>();
        for (int f = 0; f < 400 && table.Manager(1)!.startRespawn; f++)
        {
            await StepAsync(table, 1);
            string text = gm1.spawnTimer!.Value;
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
        }
        Assert.Empty(KillLines(table, 0));
        Assert.Empty(KillLines(table, 1));
        Assert.Equal(["Respawn in : 3", "Respawn in : 2", "Respawn in : 1", "Respawn in : 0"], seen.Skip(seen.IndexOf("Respawn in : 3")));
        Assert.False(gm1.startRespawn, $"{gm1.TimeAmount} {string.Join(" | ", seen)}");
        Assert.False(gm1.respawnUI!.ActiveSelf);
        await SettleAsync(table, 90); // back at height 2, fallen to the ground
        Assert.True(table.EveryDevice(i => !Dead(table, i, 1) && Health(table, i, 1) == 1));
        var back = PositionOn(table, 1, 1);
        Assert.InRange(back.X, -5, 4);
        Assert.Equal(back.X, MathF.Round(back.X), 3);
        Assert.True(table.EveryDevice(i => System.Numerics.Vector2.Distance(PositionOn(table, i, 1), back) < 0.05f));
        Assert.False(table[1].Run(() => Seat(table, 1, 1).DisableInputs));
    }

    [Fact]
    public async Task A_missed_bullet_is_gone_after_its_life_and_the_room_forgets_it()
    {
        await using var table = await SeatedAsync();
        Place(table, 0, 0);
        Place(table, 1, 8);
        Place(table, 2, 9);
        Place(table, 3, 10);
        table.PressKey(0, Key.A); // facing left, towards the empty wall
        await SettleAsync(table);
        int kept = table.Server.Server.KeptCount(table.RoomName)!.Value;

        table.Input(0).Hold(Key.RightControl);
        await StepAsync(table, 10);
        table.Input(0).Release(Key.RightControl);
        Assert.True(table.EveryDevice(i => Bullets(table, i) == 1));
        Assert.True(table.EveryDevice(i => table[i].Run(() => SceneObject.FindObjectOfType<Bullete>()!.MovingDirection)), "it flies left everywhere");
        Assert.True(table.Server.Server.KeptCount(table.RoomName) > kept);

        await StepAsync(table, 120); // its 2 s and more
        Assert.True(table.EveryDevice(i => Bullets(table, i) == 0));
        Assert.Equal(kept, table.Server.Server.KeptCount(table.RoomName));
        Assert.True(table.EveryDevice(i => Health(table, i, 1) == 1 && Health(table, i, 2) == 1 && Health(table, i, 3) == 1));
    }

    [Fact]
    public async Task Keys_do_not_reach_the_avatar_while_the_chat_field_has_the_focus()
    {
        await using var table = await SeatedAsync();
        var field = table[0].Run(() => Seat(table, 0, 0).GetComponent<Bhabhi.Game.Lobby.ChatManager>()!.ChatInput!);
        table[0].Run(() => field.Focus());
        var before = PositionOn(table, 0, 0);
        table.Input(0).Hold(Key.D);
        table.Input(0).Press(Key.Space);
        await StepAsync(table, 30);
        table.Input(0).Release(Key.D);
        Assert.Equal(before, PositionOn(table, 0, 0));
        Assert.False(table[0].Run(() => Seat(table, 0, 0).IsMirrored));
        Assert.True(table[0].Run(() => Seat(table, 0, 0).IsGrounded));

        table[0].Run(() => field.Blur());
        table.Input(0).Hold(Key.A);
        await StepAsync(table, 10);
        table.Input(0).Release(Key.A);
        Assert.True(PositionOn(table, 0, 0).X < before.X - 0.5f);
    }
}

/// <summary>The send-turn button at a table of four: shown on the device whose seat may play, on no other.</summary>
public class TurnButtonTests
{
    [Fact]
    public async Task Only_the_turn_holders_device_shows_the_turn_button()
    {
        await using var table = await SeatedAsync();
        var buttons = Enumerable.Range(0, 4).Select(i => table[i].Run(() =>
        {
            var button = new SceneObject("ButtonToSendTurn");
            table.Manager(i)!._buttonToSendTurn = button;
            return button;
        })).ToArray();
        await StepAsync(table, 2);
        int holder = table.CurrentSeat(0);
        Assert.InRange(holder, 0, 3);
        for (int i = 0; i < 4; i++) Assert.Equal(i == holder, buttons[i].ActiveSelf);

        // The handler for a control does the same on the owner's copy at a full table.
        table[holder].Run(() => buttons[holder].SetActive(false));
        table[holder].Run(() => Seat(table, holder, holder).ChangeTurnButtonHandler());
        Assert.True(buttons[holder].ActiveSelf);
    }
}
