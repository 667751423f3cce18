/*
 * Lays out the replay viewer's buttons and two status lines, and keeps them in step with a
 * ReplayViewer. Control and display run in opposite directions: a press calls straight into the
 * viewer and changes nothing here, while Refresh reads the viewer's state back into the captions,
 * the lit speed and the texts. Refresh therefore has to run after the viewer changes, and its
 * first run replaces the placeholder values Build starts with.
 */
using System.Globalization;
using System.Numerics;
using Bhabhi.Engine;
using Bhabhi.Game.Scenes.Table;
using Bhabhi.Rules;
using Bhabhi.Rules.CallBreak;

namespace Bhabhi.Game.Scenes.Replay;

/// <summary>The viewer's buttons (start, back, play or pause, forward, end), its speeds and the line that says where the replay stands.</summary>
public sealed class ReplayControls
{
    /// <summary>
    /// The caption names what a press will do, not the present state: a running replay shows
    /// "Pause".
    /// </summary>
    public const string PlayCaption = "Play", PauseCaption = "Pause";

    private readonly Button _play;
    private readonly List<(float Speed, Button Button)> _speeds = new();
    private readonly Text _where, _scores;
    /// <summary>
    /// The speed the buttons were last painted for; -1 is no playing speed, so the first Refresh
    /// paints them.
    /// </summary>
    private float _litSpeed = -1;

    private static readonly Color SpeedColour = UiTheme.Secondary, LitSpeed = Color.FromHex("#8A6A1C");

    private ReplayControls(Button play, Text where, Text scores)
    {
        _play = play;
        _where = where;
        _scores = scores;
    }

    public Button PlayButton => _play;

    /// <summary>The speed buttons, slowest first.</summary>
    public IReadOnlyList<(float Speed, Button Button)> SpeedButtons => _speeds;

    /// <summary>"Move 57 of 280 · game 2 of 5 · paused".</summary>
    public string Where => _where.Value;

    public static ReplayControls Build(UiParent panel, ReplayViewer viewer)
    {
        var top = new Vector2(0.5f, 1);
        float y = -8;
        Ui.Button(panel, "StartButton", "\u00ab", viewer.ToStart, UiTheme.Secondary).At(top, new Vector2(56, 44), new Vector2(-154, y));
        Ui.Button(panel, "BackButton", "\u2039 Back", viewer.StepBack, UiTheme.Secondary, UiTheme.SmallTextSize).At(top, new Vector2(80, 44), new Vector2(-84, y));
        var play = Ui.Button(panel, "PlayButton", PauseCaption, viewer.TogglePlay, UiTheme.Success, UiTheme.SmallTextSize).At(top, new Vector2(80, 44), new Vector2(0, y));
        Ui.Button(panel, "ForwardButton", "Step \u203a", viewer.StepForward, UiTheme.Secondary, UiTheme.SmallTextSize).At(top, new Vector2(80, 44), new Vector2(84, y));
        Ui.Button(panel, "EndButton", "\u00bb", viewer.ToEnd, UiTheme.Secondary).At(top, new Vector2(56, 44), new Vector2(154, y));
        var where = Ui.Text(panel, "Where", "", UiTheme.SmallTextSize * 0.85f, UiTheme.TextColor).At(top, new Vector2(360, 24), new Vector2(0, -100));
        var scores = Ui.Text(panel, "Scores", "", UiTheme.SmallTextSize * 0.8f, TableArt.Gold).At(top, new Vector2(360, 22), new Vector2(0, -124));
        scores.Wrap = false;
        scores.AutoSize = true;
        scores.MinFontSize = 10;
        var controls = new ReplayControls(play, where, scores);
        var speeds = ReplayViewer.Speeds;
        for (int i = 0; i < speeds.Count; i++)
        {
            // A copy for each pass: the lambda runs after the loop has ended, when the shared i
            // would already be past the last speed.
            float speed = speeds[i];
            string caption = speed.ToString("0.#", CultureInfo.InvariantCulture) + "x";
            // Centres the row whatever the number of speeds: four give offsets of -93, -31, 31 and
            // 93, which leaves 6 units between buttons 56 wide.
            var button = Ui.Button(panel, $"Speed{caption}", caption, () => viewer.SetSpeed(speed), SpeedColour, UiTheme.SmallTextSize * 0.8f)
                .At(top, new Vector2(56, 32), new Vector2((i - (speeds.Count - 1) / 2f) * 62, -60));
            controls._speeds.Add((speed, button));
        }
        return controls;
    }

    public void Refresh(ReplayViewer viewer)
    {
        Set(_play.Label, viewer.Playing ? PauseCaption : PlayCaption);
        if (_litSpeed != viewer.Speed)
        {
            // A viewer speed that equals none of the listed ones leaves every button unlit.
            foreach (var (speed, button) in _speeds) ReplayMoveList.Paint(button, speed == viewer.Speed ? LitSpeed : SpeedColour);
            _litSpeed = viewer.Speed;
        }
        // Without a frame the buttons are already up to date, but both status lines keep their
        // earlier text.
        if (viewer.Frame is not { } frame) return;
        var game = frame.Game;
        string where = frame.Position == 0 ? $"As dealt · {viewer.Player.Count} moves" : $"Move {frame.Position} of {viewer.Player.Count}";
        // GameNumber counts from zero, so 1 reads "game 2"; Position needs no such step because it
        // counts moves already made.
        if (game.Games > 1) where += $" · game {game.GameNumber + 1} of {game.Games}";
        where += viewer.Playing ? $" · playing at {viewer.Speed.ToString("0.#", CultureInfo.InvariantCulture)}x" : " · paused";
        Set(_where, where);
        // Totals are in tenths of a point, in seat order: 123 reads "12.3". Any other game, or a
        // match with no row yet, clears the line.
        Set(_scores, game is CallBreakGame cb && cb.Rows.Count > 0
            ? "Scores: " + string.Join("  ", cb.Totals().Select((t, s) => ReplayLines.Name(viewer.Player.File.Players, s) + " " + (t / 10.0).ToString("0.0", CultureInfo.InvariantCulture)))
            : "");
    }

    private static void Set(Text? text, string value)
    {
        // Writes only a changed value, so a Refresh that finds nothing new leaves the texts alone;
        // a button without a label is skipped.
        if (text is not null && text.Value != value) text.Value = value;
    }
}
