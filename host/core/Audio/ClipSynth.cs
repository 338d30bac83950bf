namespace Gatehouse.Host;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Sounds made by code (mono, 44.1 kHz floats): tones, chirps, noise bursts and a loopable engine
/// hum. Every clip fades in and out over a few milliseconds so it never clicks; noise comes from
/// a fixed seed so a clip is the same on every run.
/// </summary>
public static class ClipSynth
{
    public const int Rate = 44100;
    private const float Fade = 0.004f;

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine)
        => Chirp(name, frequency, frequency, seconds, volume, wave);

    /// <summary>A tone sliding from one frequency to another, with a short decay (UI clicks, pick-ups).</summary>
    public static AudioClip Chirp(string name, float from, float to, float seconds, float volume = 0.5f, Waveform wave = Waveform.Sine)
        => Deferred(name, Samples(seconds), s =>
        {
            double phase = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / s.Length;
                double f = from + (to - from) * t;
                phase += f / Rate;
                s[i] = Wave(wave, phase) * volume * Envelope(i, s.Length);
            }
        });

    /// <summary>A burst of noise that decays (impacts, doors); <paramref name="brightness"/> 0..1 (0 dull, 1 hiss).</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float volume = 0.5f, float brightness = 0.5f, int seed = 7)
        => Deferred(name, Samples(seconds), s =>
        {
            var rng = new Random(seed);
            float a = Math.Clamp(brightness, 0.02f, 1f), y = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float white = (float)(rng.NextDouble() * 2 - 1);
                y += a * (white - y);   // one-pole low-pass: lower brightness, darker noise
                float decay = MathF.Exp(-5f * i / s.Length);
                s[i] = y * volume * decay * Envelope(i, s.Length) * (1.5f - a * 0.5f);
            }
        });

    /// <summary>
    /// A loopable engine hum: a low fundamental with harmonics and a slow throb. Its length is a
    /// whole number of cycles of every part, so looping is seamless; vary the pitch on the source.
    /// </summary>
    public static AudioClip EngineHum(string name, float baseFrequency = 55f, float volume = 0.4f)
    {
        // One second holds whole cycles when the frequencies are whole numbers of hertz.
        float f0 = MathF.Max(1, MathF.Round(baseFrequency));
        return Deferred(name, Samples(1f), s =>
        {
            for (int i = 0; i < s.Length; i++)
            {
                double t = (double)i / Rate;
                double v = Math.Sin(2 * Math.PI * f0 * t) * 0.6
                         + Math.Sin(2 * Math.PI * 2 * f0 * t) * 0.25
                         + Math.Sin(2 * Math.PI * 3 * f0 * t) * 0.12
                         + Wave(Waveform.Saw, 4 * f0 * t) * 0.05;
                double throb = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 6 * t);
                s[i] = (float)(v * throb) * volume;
            }
        });
    }

    /// <summary>Silence of a length (placeholders that must still take time).</summary>
    public static AudioClip Silence(string name, float seconds) => Deferred(name, Samples(seconds), _ => { });

    /// <summary>
    /// A clip of <paramref name="count"/> mono samples at <see cref="Rate"/>, its length known now and
    /// its samples written by <paramref name="fill"/> when something first plays them (with a sound
    /// device, on a spare core from now on).
    /// </summary>
    public static AudioClip Deferred(string name, int count, Action<float[]> fill)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return new AudioClip(name, (float)count / Rate, () =>
        {
            var s = new float[count];
            fill(s);
            return s;
        }, Rate, 1).ReadyAhead();
    }

    /// <summary>A clip of the given mono samples at <see cref="Rate"/>.</summary>
    public static AudioClip FromSamples(string name, float[] samples) => Make(name, samples);

    /// <summary>The gain of sample <paramref name="i"/> of <paramref name="n"/> under a linear fade of <paramref name="fadeSamples"/> at both ends.</summary>
    public static float Edge(int i, int n, int fadeSamples)
    {
        if (i < fadeSamples) return (float)i / fadeSamples;
        if (n - 1 - i < fadeSamples) return (float)(n - 1 - i) / fadeSamples;
        return 1f;
    }

    private static int Samples(float seconds)
    {
        if (!(seconds >= 0) || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts 0 to 600 seconds");
        return (int)MathF.Round(seconds * Rate);
    }

    private static AudioClip Make(string name, float[] s) => new(name, (float)s.Length / Rate, s, Rate, 1);

    private static float Envelope(int i, int n)
    {
        return Edge(i, n, Math.Max(1, (int)(Fade * Rate)));
    }

    private static float Wave(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Square => p < 0.5 ? 0.7f : -0.7f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => (float)Math.Sin(2 * Math.PI * p),
        };
    }
}
