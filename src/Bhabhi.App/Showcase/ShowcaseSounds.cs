/*
 * Synthesises short clips from note strings and frequency sweeps, so no sound files are needed;
 * each call goes through the synthesiser again.
 */
using Bhabhi.Engine;

namespace Bhabhi.App.Showcase;

/// <summary>The showcase's sounds, synthesised once: a music loop, a button click and a bounce.</summary>
internal static class ShowcaseSounds
{
    /// <summary>
    /// Tune and bass each hold 32 tokens at the same beat; change both together, or the two parts
    /// stop ending together.
    /// </summary>
    public static AudioClip Music() => AudioClip.Synth.Mix("music",
        AudioClip.Synth.Melody("tune", "E5 G5 A5 _ G5 E5 D5 _ C5 D5 E5 G5 E5 _ - - " +
                                       "E5 G5 A5 _ C6 A5 G5 _ E5 D5 C5 D5 C5 _ - -", beat: 0.18f, volume: 0.16f),
        AudioClip.Synth.Melody("bass", "C3 _ G2 _ A2 _ E2 _ F2 _ C3 _ G2 _ G2 _ " +
                                       "C3 _ G2 _ A2 _ E2 _ F2 _ G2 _ C3 _ C3 _", beat: 0.18f, volume: 0.14f, wave: Waveform.Sine));

    public static AudioClip Click() => AudioClip.Synth.Sweep("click", 900, 600, 0.06f, 0.35f, Waveform.Triangle, 0.002f, 0.03f);

    public static AudioClip Bounce() => AudioClip.Synth.Sweep("bounce", 220, 520, 0.18f, 0.35f, Waveform.Sine, 0.005f, 0.08f);
}
