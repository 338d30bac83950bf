using Gatehouse.Host;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// The driving sounds, made by code once per process and shared: a looping engine hum (vary its
/// pitch on the source), a tyre screech, a crash and the long rumble
/// of a blast. Every clip starts and ends at zero so it never clicks, and the
/// noise is seeded so the sounds are the same on every run.
/// </summary>
public static class VehicleSounds
{
    private const int Rate = ClipSynth.Rate;

    private static readonly Lazy<AudioClip> s_engine = new(() => ClipSynth.EngineHum("EngineHum", 48f, 0.45f));
    private static readonly Lazy<AudioClip> s_screech = new(() => MakeScreech(0.9f));
    private static readonly Lazy<AudioClip> s_crash = new(() => MakeCrash(0.7f));
    private static readonly Lazy<AudioClip> s_blast = new(() => MakeBlast(3.2f));

    /// <summary>One second of hum that loops seamlessly.</summary>
    // Made once per process but perhaps first by a headless engine: a windowed one still gets them made ahead.
    public static AudioClip EngineHum => s_engine.Value.ReadyAhead();
    public static AudioClip TyreScreech => s_screech.Value.ReadyAhead();
    public static AudioClip Crash => s_crash.Value.ReadyAhead();
    public static AudioClip Blast => s_blast.Value.ReadyAhead();

    // Rubber on tarmac: noise through a narrow resonance near 2 kHz that wanders a little, with a thin squeal on top.
    private static AudioClip MakeScreech(float seconds)
        => ClipSynth.Deferred("TyreScreech", (int)(seconds * Rate), s =>
        {
            var rng = new Random(31);
            float low = 0, band = 0;
            double phase = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float centre = 1900 + 260 * MathF.Sin(t * 17f) + 120 * MathF.Sin(t * 53f);
                float f = 2 * MathF.Sin(MathF.PI * centre / Rate), q = 0.08f;
                float white = (float)(rng.NextDouble() * 2 - 1);
                // State-variable filter: the band output is the resonance.
                low += f * band;
                float high = white - low - q * band;
                band += f * high;
                phase += (1150 + 90 * MathF.Sin(t * 23f)) / Rate;
                float squeal = MathF.Sin((float)(phase * MathF.Tau)) * 0.25f;
                float env = MathF.Min(1, t / 0.06f) * MathF.Min(1, (seconds - t) / 0.3f);
                s[i] = (band * 0.18f + squeal) * env * 0.55f;
            }
        });

    // A dull thump under a burst of crunching noise that dies away fast.
    private static AudioClip MakeCrash(float seconds)
        => ClipSynth.Deferred("Crash", (int)(seconds * Rate), s =>
        {
            var rng = new Random(47);
            float y = 0, crunch = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float white = (float)(rng.NextDouble() * 2 - 1);
                y += 0.08f * (white - y);
                crunch += 0.45f * (white - crunch);
                float thump = MathF.Sin(MathF.Tau * (70 - 30 * t) * t) * MathF.Exp(-t * 9);
                float noise = y * 3.2f * MathF.Exp(-t * 5) + crunch * 0.5f * MathF.Exp(-t * 14);
                s[i] = (thump * 0.7f + noise) * 0.6f * Edge(i, s.Length);
            }
        });

    // A crack, then a deep rumble that rolls on for seconds.
    private static AudioClip MakeBlast(float seconds)
        => ClipSynth.Deferred("Blast", (int)(seconds * Rate), s =>
        {
            var rng = new Random(59);
            float deep = 0, deeper = 0, crack = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float white = (float)(rng.NextDouble() * 2 - 1);
                deep += 0.03f * (white - deep);
                deeper += 0.01f * (deep - deeper);
                crack += 0.6f * (white - crack);
                float roll = 1 + 0.35f * MathF.Sin(t * 9f) * MathF.Sin(t * 2.3f);
                float v = crack * MathF.Exp(-t * 18) * 0.9f
                        + deep * 6f * MathF.Exp(-t * 1.4f) * roll
                        + deeper * 22f * MathF.Exp(-t * 0.9f)
                        + MathF.Sin(MathF.Tau * (48 - 14 * t / seconds) * t) * 0.5f * MathF.Exp(-t * 2.2f);
                s[i] = Math.Clamp(v * 0.55f, -1f, 1f) * Edge(i, s.Length);
            }
        });

    private static float Edge(int i, int n) => ClipSynth.Edge(i, n, 180);
}
