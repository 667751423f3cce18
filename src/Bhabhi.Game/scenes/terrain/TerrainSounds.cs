/*
 * Describes each sound of the terrain game as a few notes, sweeps or noise bursts and has
 * AudioClip.Synth turn them into a clip, so no audio files are needed. The methods share no state
 * and can be called in any order, but each call runs the synthesiser again.
 */
using Bhabhi.Engine;

namespace Bhabhi.Game.Scenes.Terrain;

/// <summary>The terrain game's sounds, synthesised at start-up (the showcase plays some of them too).</summary>
public static class TerrainSounds
{
    /// <summary>
    /// Mixes two voices that must stay the same length: both have 32 symbols at a beat of 0.18, or
    /// 5.76 in all. Adding a note to one means adding a symbol to the other, or they no longer end
    /// together.
    /// </summary>
    public static AudioClip Music() => AudioClip.Synth.Mix("music",
        AudioClip.Synth.Melody("tune", "E5 G5 A5 _ G5 E5 D5 _ C5 D5 E5 G5 E5 _ - - " +
                                       "E5 G5 A5 _ C6 A5 G5 _ E5 D5 C5 D5 C5 _ - -", beat: 0.18f, volume: 0.16f),
        AudioClip.Synth.Melody("bass", "C3 _ G2 _ A2 _ E2 _ F2 _ C3 _ G2 _ G2 _ " +
                                       "C3 _ G2 _ A2 _ E2 _ F2 _ G2 _ C3 _ C3 _", beat: 0.18f, volume: 0.14f, wave: Waveform.Sine));

    public static AudioClip Click() => AudioClip.Synth.Sweep("click", 900, 600, 0.06f, 0.35f, Waveform.Triangle, 0.002f, 0.03f);

    public static AudioClip Bounce() => AudioClip.Synth.Sweep("bounce", 220, 520, 0.18f, 0.35f, Waveform.Sine, 0.005f, 0.08f);

    /// <summary>The club meets the ball: a short knock.</summary>
    public static AudioClip Hit() => AudioClip.Synth.Mix("hit",
        AudioClip.Synth.Noise("knock", 0.12f, 0.5f, decay: 40, seed: 3),
        AudioClip.Synth.Sweep("tock", 700, 300, 0.08f, 0.3f, Waveform.Sine, 0.002f, 0.05f));

    /// <summary>A hole-out: a rising arpeggio.</summary>
    public static AudioClip Win() => AudioClip.Synth.Melody("win", "C5 E5 G5 C6 _ _", beat: 0.09f, volume: 0.3f);

    public static AudioClip GameOver() => AudioClip.Synth.Melody("game over", "G4 E4 C4 _ G3 _ _ _", beat: 0.16f, volume: 0.3f);

    public static AudioClip Coin() => AudioClip.Synth.Melody("coin", "B5 E6 _", beat: 0.07f, volume: 0.25f, wave: Waveform.Square);

    public static AudioClip Tick() => AudioClip.Synth.Tone("tick", 1200, 0.03f, 0.25f, Waveform.Square, 0.001f, 0.02f);

    public static AudioClip Unlock() => AudioClip.Synth.Melody("unlock", "E5 A5 C#6 E6 _", beat: 0.08f, volume: 0.28f);

    public static AudioClip Rewarded() => AudioClip.Synth.Melody("rewarded", "C5 G5 E6 _", beat: 0.1f, volume: 0.28f);
}
