/*
 * Lays out the showcase's controls and ties them to the world it is given. Build runs once per
 * scene; after that the callbacks do the work, changing the world's objects or the labels they
 * captured. Those labels are therefore created before the controls that write to them.
 */
using System.Numerics;
using Bhabhi.Engine;

namespace Bhabhi.App.Showcase;

/// <summary>The showcase's panel: a name field, two buttons and a wind slider, with a greeting below.</summary>
internal static class ShowcaseHud
{
    public static void Build(ShowcaseWorld world)
    {
        var canvas = Ui.Canvas("HUD");
        var panel = Ui.Panel(canvas, "Panel").At(new Vector2(0, 1), new Vector2(400, 400), new Vector2(24, -24));

        Ui.Text(panel, "Title", "Engine showcase", UiTheme.TitleSize, align: TextAlign.MiddleLeft)
            .At(new Vector2(0.5f, 1), new Vector2(352, 48), new Vector2(0, -20));
        var greeting = Ui.Text(canvas, "Greeting", "Type a name and drop the ball!", UiTheme.TextSize)
            .At(new Vector2(0.5f, 0), new Vector2(900, 44), new Vector2(0, 22));

        var name = Ui.TextInput(panel, "Name", "Your nick name", characterLimit: 16,
            onValueChanged: v => greeting.Value = v.Length == 0 ? "Type a name and drop the ball!" : $"Hello, {v}! Drop the ball.");
        name.At(new Vector2(0.5f, 1), new Vector2(352, 52), new Vector2(0, -86));

        float nextDrop = ShowcaseWorld.BallStart.X;
        Ui.Button(panel, "Drop", "Drop ball", () =>
        {
            world.Effects.PlayOneShot(world.Click);
            // The captured variable keeps its value between clicks, so drops step to the right and
            // wrap: from -1.2 the ball falls at 0.5, then 2.2, then -3, -1.3 and so on.
            nextDrop = nextDrop > 2 ? -3 : nextDrop + 1.7f;
            world.DropBall(nextDrop);
        }).At(new Vector2(0, 1), new Vector2(170, 56), new Vector2(24, -160));

        Ui.Button(panel, "Sound", "Beep", () => world.Effects.PlayOneShot(AudioClip.Synth.Sweep("beep", 440, 880, 0.25f, 0.3f)),
            UiTheme.Secondary).At(new Vector2(1, 1), new Vector2(170, 56), new Vector2(-24, -160));

        var windLabel = Ui.Text(panel, "Wind label", "Wind: calm", UiTheme.SmallTextSize, UiTheme.MutedTextColor, TextAlign.MiddleLeft)
            .At(new Vector2(0.5f, 1), new Vector2(352, 30), new Vector2(0, -244));
        Ui.Slider(panel, "Wind", -3, 3, 0, onValueChanged: v =>
        {
            world.SetWind(v);
            // Below 0.05 the strength would print as 0.0, so the label says calm, although the
            // snow still gets the exact value. The sign goes into the word: -1.26 reads as 1.3 to
            // the left.
            windLabel.Value = MathF.Abs(v) < 0.05f ? "Wind: calm" : $"Wind: {MathF.Abs(v):0.0} to the {(v > 0 ? "right" : "left")}";
        }).At(new Vector2(0.5f, 1), new Vector2(352, 32), new Vector2(0, -286));

        Ui.Text(panel, "Hint", "Snow drifts with the wind; the ball rolls down the hills.", UiTheme.SmallTextSize, UiTheme.MutedTextColor)
            .At(new Vector2(0.5f, 0), new Vector2(352, 60), new Vector2(0, 16));
    }
}
