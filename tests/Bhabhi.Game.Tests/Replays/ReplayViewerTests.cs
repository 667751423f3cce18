/*
 * Drives the replay viewer on a headless device with files made from seeded matches. A test
 * encodes a match, may damage its bytes, writes them to a temporary folder and opens that path,
 * which loads the replay scene and hands back its viewer, if there is one. What the viewer shows
 * is then compared with the match file and with a separate ReplayPlayer on the same match. Input
 * goes through one scripted source, and nothing reacts to it until the device is stepped.
 */
using Bhabhi.Engine;
using Bhabhi.Game.Scenes;
using Bhabhi.Game.Scenes.Replay;
using Bhabhi.Rules;
using Bhabhi.Rules.Replay;
using Bhabhi.Testing.Replays;

namespace Bhabhi.Game.Tests.Replays;

/// <summary>
/// The viewer on a headless device: every move it shows is the replay's table (its digest, every
/// hand face up, the trick, the line of the move), stepping back then forward comes back to the
/// same table, it plays at its speed to the end, the move list jumps, and a replay that cannot be
/// played shows only why.
/// </summary>
public sealed class ReplayViewerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, device and input are not
    /// shared between cases.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("bhabhi-replays-").FullName;
    private readonly Device _device = new("viewer");
    private readonly ScriptedInput _input = new();

    public ReplayViewerTests()
    {
        // Open looks the replay scene up in the registry, so the scenes have to be registered
        // before a test calls it.
        GameBootstrap.RegisterScenes(_device);
        _device.Input.Source = _input;
    }

    public void Dispose()
    {
        _device.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string Saved(byte[] bytes)
    {
        string path = Path.Combine(_folder, $"{Guid.NewGuid():N}{ReplayCodec.Extension}");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Opens the file in the viewer and steps until its scene runs; the viewer, or null when the scene shows none.</summary>
    private ReplayViewer? Open(string path)
    {
        _device.Run(() => ReplayScene.Open(path));
        _device.Step(3);
        // Checked before looking for the viewer, so a null result means that the replay scene is
        // running without one, not that the scene failed to load.
        Assert.Equal(_device.Scenes.Registry.IndexOf(GameScenes.ReplayName), _device.Scenes.ActiveIndex);
        return _device.Run(() => SceneObject.FindObjectOfType<ReplayViewer>());
    }

    public static TheoryData<string, string?> Families => new()
    {
        { "bhabhi", null }, { "bhabhi", "classic" }, { "callbreak", null }, { "uno", null }, { "duel", null },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Every_move_shown_is_the_replay_s_table_with_every_hand_face_up(string family, string? rule)
    {
        var file = SeededMatch.Play(family, rule, seed: 9);
        var viewer = Open(Saved(ReplayCodec.Write(file)))!;
        var reference = ReplayPlayer.Open(file, out _)!;
        _device.Run(() =>
        {
            Assert.True(viewer.Playing, "a replay plays when it opens");
            viewer.Pause();
            Assert.Equal(file.Moves.Count + 1, viewer.Moves.Lines.Count);
            for (int n = 0; n <= file.Moves.Count; n++)
            {
                viewer.JumpTo(n);
                var game = viewer.Frame.Game;
                // Digests[n - 1] is the table after move n, so the file has no digest for position
                // 0; there the reference player is the check.
                if (n > 0) Assert.Equal(file.Digests[n - 1], ReplayDigest.Of(game));
                Assert.Equal(reference.At(n).Digest(), game.Digest());
                for (int seat = 0; seat < Seats.Count; seat++)
                {
                    // Both sides are sorted, so this compares which cards are shown and not the
                    // order they are drawn in.
                    var shown = viewer.Picture.HandShown(seat);
                    Assert.Equal(game.Hands[seat].Cards.OrderBy(c => c), shown.OrderBy(c => c));
                    Assert.DoesNotContain(Hand.Hidden, shown);
                }
                Assert.Equal(n == 0 ? "As dealt" : ReplayLines.Move(file.Moves[n - 1], file.Players, family), viewer.Picture.Caption);
                Assert.Equal(n, viewer.Moves.Marked);
            }
            Assert.Equal(ReplayLines.Result(file.Result.Winners, file.Result.Loser, file.Players, family, reference.At(file.Moves.Count)), viewer.Picture.Outcome);
            // The line opens with the loser's name in a bhabhi match that has a loser, and
            // otherwise with the first winner's.
            Assert.StartsWith(ReplayLines.Name(file.Players, file.Result.Loser >= 0 && family == "bhabhi" ? file.Result.Loser : file.Result.Winners[0]), viewer.Picture.Outcome);
        });
    }

    [Fact]
    public void A_trick_a_move_ends_is_shown_whole_and_the_next_move_shows_the_next_trick()
    {
        var file = SeededMatch.Play("callbreak", seed: 3);
        var viewer = Open(Saved(ReplayCodec.Write(file)))!;
        _device.Run(() =>
        {
            // Four bids, then the first trick's four cards: the eighth move ends it.
            viewer.JumpTo(8);
            // Position 8 has played the moves at indexes 0 to 7. Skipping the four bids leaves
            // indexes 4 to 7, the trick's cards. Slots below 0 hold no card and are left out, and
            // sorting ignores which seat played what.
            Assert.Equal(file.Moves.Skip(4).Take(4).Select(m => m.Move.Card).OrderBy(c => c), viewer.Picture.SlotsShown.Where(c => c >= 0).OrderBy(c => c));
            Assert.Contains("takes the trick", viewer.Picture.Outcome);
            viewer.JumpTo(9);
            Assert.Equal([file.Moves[8].Move.Card], viewer.Picture.SlotsShown.Where(c => c >= 0));
        });
    }

    [Fact]
    public void Stepping_back_then_forward_reaches_the_same_table_and_the_keys_and_buttons_steer_it()
    {
        var file = SeededMatch.Play("bhabhi", seed: 5);
        var viewer = Open(Saved(ReplayCodec.Write(file)))!;
        // A replay plays as soon as it opens; without this pause the position would also move on
        // its own and the exact counts below would not hold.
        _device.Run(viewer.Pause);
        void Press(Key key)
        {
            _input.Press(key);
            _device.Step(2);
        }
        for (int i = 0; i < 12; i++) Press(Key.Right);
        Assert.Equal(12, viewer.Position);
        string twelve = _device.Run(() => viewer.Frame.Game.Digest());
        Press(Key.Left);
        Assert.Equal(11, viewer.Position);
        // Position 11 is the table after the eleventh move, whose digest has index 10.
        Assert.Equal(file.Digests[10], _device.Run(() => ReplayDigest.Of(viewer.Frame.Game)));
        Press(Key.Right);
        Assert.Equal(twelve, _device.Run(() => viewer.Frame.Game.Digest()));
        Assert.Equal(file.Digests[11], ReplayDigest.Of(ReplayPlayer.Open(file, out _)!.At(12)));

        Press(Key.End);
        Assert.True(viewer.AtEnd && viewer.Frame.Game.IsOver);
        Press(Key.Home);
        Assert.Equal(0, viewer.Position);

        // A row of the move list jumps there; the step button goes one on, and pauses.
        Click(viewer.Moves.RowAt(5));
        Assert.Equal(5, viewer.Position);
        Click(_device.Run(() => SceneObject.Find("ForwardButton")!.GetComponent<Button>())!);
        Assert.Equal((6, false), (viewer.Position, viewer.Playing));
        Click(_device.Run(() => SceneObject.Find("BackButton")!.GetComponent<Button>())!);
        Assert.Equal(5, viewer.Position);
    }

    [Fact]
    public void It_plays_at_its_speed_to_the_end_and_stops_there()
    {
        var file = SeededMatch.Play("duel", seed: 2);
        var viewer = Open(Saved(ReplayCodec.Write(file)))!;
        Click(viewer.Controls.SpeedButtons.Single(s => s.Speed == 8).Button);
        Assert.Equal(8, viewer.Speed);
        // At 8x a move stays at most 2.2 s / 8 (17 frames at 60 a second): 30 moves take under 550 frames.
        int before = viewer.Position;
        // Sixty frames are one second. At 17 frames or fewer a move, at least three moves fit, so
        // the lower limit of 2 leaves some slack; the upper limit is one move a frame.
        _device.Step(60);
        Assert.InRange(viewer.Position - before, 2, 60);
        // The frame limit makes a viewer that never reaches the end fail at the next assertion
        // instead of looping forever.
        for (int f = 0; f < 3000 && !viewer.AtEnd; f++) _device.Step();
        Assert.True(viewer.AtEnd);
        Assert.False(viewer.Playing);
        Assert.Equal(ReplayControls.PlayCaption, viewer.Controls.PlayButton.Label!.Value);
        Press(Key.Down);
        Assert.Equal(4, viewer.Speed);

        void Press(Key key)
        {
            _input.Press(key);
            _device.Step(2);
        }
    }

    /// <summary>
    /// Each entry holds a label for the failure message, the damage to do to a good file's bytes,
    /// and a phrase the shown reason must contain. The last one flips a single bit 40 bytes from
    /// the end, which leaves the length as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "cut short", b => b[..(b.Length / 3)], "cut short" },
        // [array of 4, the magic (a 13-letter string: 14 bytes), the version (one byte)...]: byte 15 is the version.
        { "another version", b => { var c = b.ToArray(); c[15] = 7; return c; }, "format version 7" },
        { "changed", b => { var c = b.ToArray(); c[^40] ^= 4; return c; }, "checksum" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_replay_that_cannot_be_played_shows_why_and_nothing_of_its_table(string what, Func<byte[], byte[]> breakIt, string reason)
    {
        var bytes = ReplayCodec.Write(SeededMatch.Play("callbreak", seed: 1));
        Assert.Null(Open(Saved(breakIt(bytes))));
        _device.Run(() =>
        {
            Assert.NotNull(SceneObject.Find("CannotPlay"));
            Assert.Null(SceneObject.Find("Felt"));
            var line = SceneObject.Find("Reason")!.GetComponent<Text>()!.Value;
            Assert.True(line.Contains(reason), $"{what}: '{line}'");
            // Card pictures are recognised by their sprite names, so a new naming scheme for them
            // would make this check pass without testing anything.
            Assert.DoesNotContain(SceneObject.FindObjectsOfType<Image>(), i => i.Sprite?.Name?.StartsWith("card-") == true);
        });
    }

    /// <summary>
    /// Clicks a widget as a player would, by a screen position and not by calling its handler. The
    /// canvases are laid out first so that the centre is current. The raycast must then land on the
    /// widget or on something inside it, so a covered or misplaced button fails here and not in a
    /// later assertion.
    /// </summary>
    private void Click(Selectable widget)
    {
        _device.Step();
        var at = _device.Run(() =>
        {
            foreach (var canvas in _device.Ui.Canvases) canvas.LayoutNow();
            var centre = widget.Rect().ScreenRect.Center;
            Assert.Same(widget, _device.Ui.Raycast(centre)?.SceneObject.GetComponentInParent<Selectable>());
            return centre;
        });
        _input.Click(at);
        _device.Step(2);
    }
}
