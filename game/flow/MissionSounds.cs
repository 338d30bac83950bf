using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>
/// The mission's own sounds, made by code once and shared: the checkpoint ding and a short falling
/// death cry. Each fades in and out at its ends so it never clicks.
/// </summary>
public static class MissionSounds
{
    private const int Rate = ClipSynth.Rate;

    private static readonly Lazy<AudioClip> s_ding = new(() => MakeDing(0.9f));
    private static readonly Lazy<AudioClip> s_cry = new(() => MakeCry(0.55f));

    // Made once per process but perhaps first by a headless engine: a windowed one still gets them made ahead.
    public static AudioClip CheckpointDing => s_ding.Value.ReadyAhead();
    public static AudioClip DeathCry => s_cry.Value.ReadyAhead();

    // Two bell partials, the upper one a fifth above, ringing out.
    private static AudioClip MakeDing(float seconds)
        => ClipSynth.Deferred("CheckpointDing", (int)(seconds * Rate), s =>
        {
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float v = MathF.Sin(MathF.Tau * 1046.5f * t) * MathF.Exp(-t * 4.5f)
                        + MathF.Sin(MathF.Tau * 1568f * t) * 0.6f * MathF.Exp(-t * 6f)
                        + MathF.Sin(MathF.Tau * 2093f * t) * 0.2f * MathF.Exp(-t * 12f);
                s[i] = v * 0.32f * Edge(i, s.Length);
            }
        });

    // A voice-like falling cry: a buzzy tone sliding down with a quick wobble.
    private static AudioClip MakeCry(float seconds)
        => ClipSynth.Deferred("DeathCry", (int)(seconds * Rate), s =>
        {
            double phase = 0;
            float formant = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate, k = t / seconds;
                float f = 620 - 400 * k * k + 18 * MathF.Sin(t * MathF.Tau * 7);
                phase += f / Rate;
                float p = (float)(phase - Math.Floor(phase));
                float saw = 2 * p - 1;
                formant += 0.25f * (saw - formant); // soften the buzz toward a voice
                float env = MathF.Min(1, t / 0.03f) * MathF.Pow(1 - k, 0.7f);
                s[i] = formant * env * 0.5f * Edge(i, s.Length);
            }
        });

    private static float Edge(int i, int n) => ClipSynth.Edge(i, n, 180);
}
