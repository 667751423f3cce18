namespace Bhabhi.Engine;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

public sealed partial class AudioClip
{
    /// <summary>
    /// Sounds made by code (mono, 44.1 kHz): tones, noise bursts, pitch sweeps and note loops.
    /// Every sound starts and ends with a short fade so it never clicks.
    /// </summary>
    public static class Synth
    {
        private const float Fade = 0.005f;

        /// <summary>A steady tone with an attack and a release (seconds).</summary>
        public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
            float attack = 0.01f, float release = 0.05f) =>
            Sweep(name, frequency, frequency, seconds, volume, wave, attack, release);

        /// <summary>A tone whose pitch glides from one frequency to another (a zap, a whistle).</summary>
        public static AudioClip Sweep(string name, float from, float to, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine,
            float attack = 0.01f, float release = 0.05f)
        {
            var samples = new float[Frames(seconds)];
            double phase = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                float t = (float)i / DefaultSampleRate;
                float f = from + (to - from) * (t / seconds);
                samples[i] = Wave(wave, phase) * volume * Envelope(t, seconds, attack, release);
                phase += f / DefaultSampleRate;
            }
            return new AudioClip(name, samples);
        }

        /// <summary>White noise that dies away (a hit, a thud); <paramref name="decay"/> per second, higher is shorter.</summary>
        public static AudioClip Noise(string name, float seconds, float volume = 0.4f, float decay = 8f, int seed = 1)
        {
            var random = new Random(seed);
            var samples = new float[Frames(seconds)];
            float low = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                float t = (float)i / DefaultSampleRate;
                low += ((float)(random.NextDouble() * 2 - 1) - low) * 0.5f; // take the hiss off
                samples[i] = low * volume * MathF.Exp(-decay * t) * Envelope(t, seconds, 0.002f, Fade);
            }
            return new AudioClip(name, samples);
        }

        /// <summary>
        /// Notes one after another, each <paramref name="beat"/> seconds: names like "C4", "F#5",
        /// "Bb3" separated by spaces; "-" is a rest and "_" holds the previous note a beat longer.
        /// Loops seamlessly when played with looping on.
        /// </summary>
        public static AudioClip Melody(string name, string notes, float beat = 0.25f, float volume = 0.3f, Waveform wave = Waveform.Triangle)
        {
            var steps = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int frameBeat = Frames(beat);
            var samples = new float[frameBeat * steps.Length];
            for (int s = 0; s < steps.Length; s++)
            {
                if (steps[s] is "-" or "_") continue;
                int length = 1;
                while (s + length < steps.Length && steps[s + length] == "_") length++;
                float f = NoteFrequency(steps[s]);
                float seconds = length * beat;
                for (int i = 0; i < frameBeat * length; i++)
                {
                    float t = (float)i / DefaultSampleRate;
                    samples[s * frameBeat + i] += Wave(wave, f * t) * volume * Envelope(t, seconds, 0.01f, Math.Min(0.08f, seconds / 3));
                }
            }
            return new AudioClip(name, samples);
        }

        /// <summary>Several clips played together (a melody over a bass line), as long as the longest.</summary>
        public static AudioClip Mix(string name, params AudioClip[] clips)
        {
            int frames = clips.Length == 0 ? 0 : clips.Max(c => c.SampleCount);
            var samples = new float[frames];
            foreach (var c in clips)
                for (int i = 0; i < c.SampleCount; i++) samples[i] += c.Samples[i * c.Channels];
            for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1, 1);
            return new AudioClip(name, samples);
        }

        /// <summary>Clips one after another.</summary>
        public static AudioClip Sequence(string name, params AudioClip[] clips)
        {
            var samples = new List<float>();
            foreach (var c in clips)
                for (int i = 0; i < c.SampleCount; i++) samples.Add(c.Samples[i * c.Channels]);
            return new AudioClip(name, samples.ToArray());
        }

        /// <summary>The frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
        public static float NoteFrequency(string note)
        {
            int[] semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C
            char letter = char.ToUpperInvariant(note[0]);
            if (letter is < 'A' or > 'G') throw new FormatException($"'{note}' is not a note name.");
            int n = semitones[letter - 'A'];
            int i = 1;
            if (i < note.Length && note[i] == '#') { n++; i++; }
            else if (i < note.Length && note[i] == 'b') { n--; i++; }
            int octave = i < note.Length ? int.Parse(note.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture) : 4;
            int midi = (octave + 1) * 12 + n;
            return 440f * MathF.Pow(2, (midi - 69) / 12f);
        }

        private static int Frames(float seconds) => Math.Max(1, (int)Math.Round(seconds * DefaultSampleRate));

        private static float Envelope(float t, float length, float attack, float release)
        {
            attack = Math.Max(attack, Fade);
            release = Math.Max(release, Fade);
            float up = Math.Clamp(t / attack, 0, 1);
            float down = Math.Clamp((length - t) / release, 0, 1);
            return up * down;
        }

        /// <summary>One period per unit of <paramref name="phase"/>.</summary>
        private static float Wave(Waveform wave, double phase)
        {
            double x = phase - Math.Floor(phase);
            return wave switch
            {
                Waveform.Square => x < 0.5 ? 0.6f : -0.6f,
                Waveform.Triangle => (float)(4 * Math.Abs(x - 0.5) - 1),
                Waveform.Saw => (float)(2 * x - 1) * 0.7f,
                _ => (float)Math.Sin(2 * Math.PI * x),
            };
        }
    }
}
