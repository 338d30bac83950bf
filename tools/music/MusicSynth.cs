// Renders the game's music from notes written below: a menu theme, a driving loop in a summer and
// a winter dress, a cut-scene bed and two stingers. Everything is additive synthesis (horn, pad,
// pluck, bell, bass, drums) through a small stereo reverb, so the result is ours to ship (CC0).
//
//   dotnet run tools/music/MusicSynth.cs -- render DIR   writes DIR/<track>.wav (16-bit, 32 kHz, stereo)
//   dotnet run tools/music/MusicSynth.cs -- check FILE…  prints level and loop-point figures of WAVs
//
// Loops are rendered on a ring: a note that rings past the end of the loop wraps into its start,
// and the reverb runs over the ring three times so its tail is the one the loop itself leaves.
// The last sample therefore leads into the first like any other pair of neighbours.
// Reruns are identical (the noise comes from a fixed-seed generator, no dither).
using System.Buffers.Binary;
using System.Globalization;

// Constants of the top-level code cannot be used inside the types below, so Track, Voice and Wav
// repeat this value and Reverb writes it as a literal. Change them all together.
const int Rate = 32000;

// Exit codes: 0 for a finished render or a check with no bad verdict, 1 when a checked file fails,
// 2 for unusable arguments.
if (args.Length >= 2 && args[0] == "render") { Render(args[1]); return 0; }
if (args.Length >= 2 && args[0] == "check") return Check(args[1..]);
Console.Error.WriteLine("usage: MusicSynth render DIR | check FILE...");
return 2;

static void Render(string dir)
{
    Directory.CreateDirectory(dir);
    // The names become file names, and Check tells stingers from loops by the prefixes success and
    // fail, so a renamed stinger would be judged as a loop.
    foreach (var (name, make) in new (string, Func<Track>)[]
    {
        ("menu", Tracks.Menu), ("drive_summer", () => Tracks.Drive(winter: false)), ("drive_winter", () => Tracks.Drive(winter: true)),
        ("cutscene", Tracks.CutScene), ("success", Tracks.Success), ("fail", Tracks.Fail),
    })
    {
        var t = make();
        // Finish works in place and must run once, after the last note is mixed and before
        // writing; a second call would put reverb on the reverb.
        t.Finish();
        Wav.Write(Path.Combine(dir, name + ".wav"), t.L, t.R);
        Console.WriteLine($"rendered {name}: {t.L.Length / (double)Rate:0.00} s{(t.Loop ? " loop" : "")}");
    }
}

static int Check(string[] files)
{
    int bad = 0;
    Console.WriteLine("file                 seconds  peak dBFS  RMS dBFS  loop step  median step  p99.9 step  max step  verdict");
    foreach (var f in files)
    {
        var (l, r) = Wav.Read(f);
        string name = Path.GetFileNameWithoutExtension(f);
        bool loop = !(name.StartsWith("success") || name.StartsWith("fail"));
        double peak = 0, sum = 0;
        var steps = new List<double>(l.Length * 2);
        for (int i = 0; i < l.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(l[i]), Math.Abs(r[i])));
            sum += l[i] * l[i] + r[i] * r[i];
            if (i > 0) { steps.Add(Math.Abs(l[i] - l[i - 1])); steps.Add(Math.Abs(r[i] - r[i - 1])); }
        }
        double rms = Math.Sqrt(sum / (2.0 * l.Length));
        // The jump from the last sample back to the first, which a player makes when it repeats
        // the file; the larger channel counts.
        double wrap = Math.Max(Math.Abs(l[0] - l[^1]), Math.Abs(r[0] - r[^1]));
        steps.Sort();
        // After sorting, the list is read by rank: of 2,000 steps, the median is at index 1,000
        // and p99.9 at about 1,998.
        double median = steps[steps.Count / 2], p999 = steps[(int)(steps.Count * 0.999)], max = steps[^1];
        double edge = Math.Max(Math.Max(Math.Abs(l[0]), Math.Abs(r[0])), Math.Max(Math.Abs(l[^1]), Math.Abs(r[^1])));
        // Clipping is tested first and hides the other findings. A loop passes when its wrap jump
        // is no larger than the 99.9th percentile step, a stinger when its first and last samples
        // are below 0.01.
        string verdict;
        if (peak >= 0.999) verdict = "CLIPS";
        else if (loop) verdict = wrap <= p999 ? "loop joins" : "CLICK at loop point";
        else verdict = edge < 0.01 ? "starts and ends silent" : "EDGE not silent";
        // The failure count matches on the verdict text, and CLI covers both CLIPS and CLICK. A
        // reworded failure must keep these prefixes or the exit code will miss it.
        if (verdict.StartsWith("CLI") || verdict.StartsWith("EDGE")) bad++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-20} {l.Length / (double)Rate,7:0.00}  {Db(peak),9:0.0}  {Db(rms),8:0.0}  {(loop ? wrap : edge),9:0.00000}  {median,11:0.00000}  {p999,10:0.00000}  {max,8:0.0000}  {verdict}"));
    }
    return bad == 0 ? 0 : 1;
}

// The floor of 1e-9 turns silence into -180 dB instead of minus infinity.
static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-9));

/// <summary>A stereo buffer notes are mixed into; a loop wraps writes around its end.</summary>
sealed class Track
{
    public const int Rate = 32000;
    public readonly float[] L, R;
    public readonly bool Loop;
    public readonly double Beat;   // seconds
    /// <summary>
    /// Read only by Finish, so a track can set them in its initialiser, after the constructor. A
    /// target of -20 dB is an RMS of 0.1.
    /// </summary>
    public double ReverbMix = 0.22, TargetRmsDb = -20;

    public Track(double bpm, double beats, bool loop, double tailSeconds = 0)
    {
        Beat = 60.0 / bpm;
        // The tail leaves room for release and reverb after a stinger's last beat: 4 beats at 120
        // bpm plus 1.6 s gives 3.6 s, or 115,200 samples. Loops leave it at 0, so the buffer is
        // the musical length.
        int n = (int)Math.Round((beats * Beat + tailSeconds) * Rate);
        L = new float[n]; R = new float[n];
        Loop = loop;
    }

    public int Length => L.Length;

    /// <summary>Adds a mono signal at a time (seconds) with a pan (-1 left … 1 right).</summary>
    public void Add(double start, float[] mono, double gain, double pan = 0)
    {
        // Maps pan to an angle from 0 to a quarter turn, so the squares of the two gains add up to
        // gain squared and a note keeps its power as it moves. Centre gives 0.707 of the gain on
        // each side.
        double a = (pan + 1) * Math.PI / 4;
        float gl = (float)(gain * Math.Cos(a)), gr = (float)(gain * Math.Sin(a));
        int s = (int)Math.Round(start * Rate);
        for (int i = 0; i < mono.Length; i++)
        {
            int j = s + i;
            // The second modulo brings a negative index back into range, since % keeps the sign in
            // C#. With Length 100, 103 lands on 3 and -2 on 98. Without a loop, samples outside
            // the buffer are dropped.
            if (Loop) j = ((j % Length) + Length) % Length;
            else if (j < 0 || j >= Length) continue;
            L[j] += mono[i] * gl; R[j] += mono[i] * gr;
        }
    }

    /// <summary>
    /// Both arguments count from zero and a bar is four beats: At(2, 3) is 11 beats, or 6.875 s at
    /// 96 bpm.
    /// </summary>
    public double At(double bar, double beat = 0) => (bar * 4 + beat) * Beat;

    /// <summary>Reverb, level to the target loudness, soft ceiling, and for a stinger a fade to silence.</summary>
    public void Finish()
    {
        // The order matters: reverb changes the loudness, so the level is measured after it, and
        // the ceiling follows the gain because the gain can push peaks over it.
        Reverb.Apply(L, R, ReverbMix, passes: Loop ? 3 : 1);
        double sum = 0;
        for (int i = 0; i < Length; i++) sum += L[i] * L[i] + R[i] * R[i];
        double rms = Math.Sqrt(sum / (2.0 * Length));
        // The lower bound on rms avoids a division by zero on a silent track. The ceiling then
        // bends the loudest samples down, so the final RMS can land a little under the target.
        float g = (float)(Math.Pow(10, TargetRmsDb / 20) / Math.Max(rms, 1e-9));
        for (int i = 0; i < Length; i++) { L[i] = Ceiling(L[i] * g); R[i] = Ceiling(R[i] * g); }
        if (!Loop)
        {
            // A quarter of a second, 8,000 samples, which the buffer must at least hold. The loop
            // counts back from the end, so k is 0 on the last sample and near 1 where the fade
            // begins.
            int fade = Rate / 4;
            for (int i = 0; i < fade; i++)
            {
                float k = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fade));
                L[Length - 1 - i] *= k; R[Length - 1 - i] *= k;
            }
            for (int i = 0; i < 64; i++) { float k = i / 64f; L[i] *= k; R[i] *= k; }
        }
    }

    /// <summary>Linear up to 0.7, then bends smoothly towards 0.89 (−1 dBFS), so no peak is ever cut square.</summary>
    private static float Ceiling(float x)
    {
        // Above t the excess is squeezed by tanh into the 0.19 left below c. The slope at t is 1
        // on both sides, so there is no kink; an input of 1.0 comes out at about 0.87.
        const double t = 0.7, c = 0.89;
        double a = Math.Abs(x);
        if (a <= t) return x;
        return (float)(Math.Sign(x) * (t + (c - t) * Math.Tanh((a - t) / (c - t))));
    }
}

/// <summary>A small Schroeder reverb (four damped combs, two all-passes per side).</summary>
static class Reverb
{
    public static void Apply(float[] l, float[] r, double mix, int passes)
    {
        // The right side's delays are each 23 longer than the left's, so equal input gives
        // different tails and the reverb sounds wide.
        var wl = Wet(l, [1557, 1617, 1491, 1422], [225, 556], passes);
        var wr = Wet(r, [1580, 1640, 1514, 1445], [248, 579], passes);
        for (int i = 0; i < l.Length; i++)
        {
            l[i] = (float)(l[i] * (1 - mix * 0.5) + wl[i] * mix);
            r[i] = (float)(r[i] * (1 - mix * 0.5) + wr[i] * mix);
        }
    }

    private static float[] Wet(float[] x, int[] combs, int[] alls, int passes)
    {
        int n = x.Length;
        var outp = new float[n];
        // The delays are given in samples at 44.1 kHz and scaled to this rate by whole-number
        // division: 1557 becomes 1129 samples, about 35 ms.
        var cb = combs.Select(d => new float[d * 32000 / 44100]).ToArray();
        var ci = new int[cb.Length];
        var cl = new float[cb.Length];
        var ab = alls.Select(d => new float[d * 32000 / 44100]).ToArray();
        var ai = new int[ab.Length];
        const float feedback = 0.8f, damp = 0.35f;
        // The delay lines keep their contents between passes, so a later pass starts with the tail
        // of the one before. Each pass overwrites outp, and the caller gets the last. A stinger's
        // single pass starts from empty lines.
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < n; i++)
            {
                float input = x[i] * 0.25f, y = 0;
                for (int k = 0; k < cb.Length; k++)
                {
                    // Each comb reads its oldest sample, smooths it so that highs fade sooner than
                    // lows, and writes it back with the new input. The smoothing never adds gain,
                    // so feedback below 1 makes the echo die away.
                    float o = cb[k][ci[k]];
                    cl[k] = o * (1 - damp) + cl[k] * damp;
                    cb[k][ci[k]] = input + cl[k] * feedback;
                    ci[k] = (ci[k] + 1) % cb[k].Length;
                    y += o;
                }
                for (int k = 0; k < ab.Length; k++)
                {
                    float b = ab[k][ai[k]];
                    ab[k][ai[k]] = y + b * 0.5f;
                    y = b - y * 0.5f;
                    ai[k] = (ai[k] + 1) % ab[k].Length;
                }
                outp[i] = y;
            }
        return outp;
    }
}

/// <summary>The instruments: each returns one note as mono samples that start and end at zero.</summary>
static class Voice
{
    const int Rate = 32000;
    /// <summary>
    /// Semitones from A within the same octave. Octave numbers change at C, so C to G lie below A
    /// and only B above it.
    /// </summary>
    static readonly Dictionary<string, int> Steps = new() { ["C"] = -9, ["D"] = -7, ["E"] = -5, ["F"] = -4, ["G"] = -2, ["A"] = 0, ["B"] = 2 };

    /// <summary>"A4" = 440 Hz; sharps '#' and flats 'b' after the letter.</summary>
    public static double Hz(string note)
    {
        int i = 1, semis = Steps[note[..1]];
        // Accidentals add up. Bb2 gives 2 - 1 = 1 semitone, then 24 down for two octaves: -23, or
        // about 116.5 Hz.
        while (i < note.Length && note[i] is '#' or 'b') { semis += note[i] == '#' ? 1 : -1; i++; }
        int octave = int.Parse(note[i..], CultureInfo.InvariantCulture);
        return 440 * Math.Pow(2, (semis + 12 * (octave - 4)) / 12.0);
    }

    static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Attack–decay–sustain for <paramref name="hold"/> seconds, then a release; raised-cosine edges.</summary>
    static double Env(double t, double hold, double attack, double decay, double sustain, double release)
    {
        if (t < 0) return 0;
        double level;
        // Attack and decay run on t alone, whatever hold is, so a note let go early fades from the
        // level it has reached, without a jump.
        if (t < attack) level = 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        else if (t < attack + decay) level = 1 - (1 - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t > hold)
        {
            double u = (t - hold) / release;
            level *= u >= 1 ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * u);
        }
        return level;
    }

    /// <summary>A warm brass line: harmonics that open up as the note swells, vibrato once it settles.</summary>
    public static float[] Horn(double f, double hold, double detuneCents = 0)
    {
        double release = 0.25;
        var o = Buffer(hold + release);
        // There are 1,200 cents to an octave: 6 cents raise the pitch by about 0.35 %, enough to
        // beat slowly against an undetuned copy.
        f *= Math.Pow(2, detuneCents / 1200);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Env(t, hold, 0.09, 0.2, 0.8, release);
            // Vibrato of 0.3 % at 4.8 Hz, absent for the first 0.3 s and full after 0.7 s, so
            // short notes stay straight.
            double vib = 1 + 0.003 * Math.Sin(2 * Math.PI * 4.8 * t) * Math.Min(1, Math.Max(0, (t - 0.3) / 0.4));
            // The phase is summed step by step because the frequency moves; multiplying the
            // current frequency by t would make the pitch swing grow with time.
            phase += 2 * Math.PI * f * vib / Rate;
            // k sets how steeply the harmonics fall. At full envelope the second has about 0.43 of
            // the first's strength, near silence about 0.21.
            double k = 0.85 + 0.7 * (1 - env), s = 0;
            // The 12 kHz limit keeps harmonics below 16 kHz, half the sample rate, above which
            // they would fold back as false tones.
            for (int n = 1; n <= 8 && f * n < 12000; n++) s += Math.Exp(-(n - 1) * k) * Math.Sin(n * phase);
            o[i] = (float)(s * env * 0.5);
        }
        return o;
    }

    /// <summary>A soft string-like pad: three slightly detuned voices of gently falling harmonics.</summary>
    public static float[] Pad(double f, double hold, double attack = 0.5, double release = 1.0, double brightness = 1)
    {
        var o = Buffer(hold + release);
        // Relative pitch offsets, about -7 and +8 cents around the true pitch. They also shift the
        // starting phase of each harmonic, so the three voices do not begin in step.
        double[] det = [-0.004, 0, 0.0045];
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Env(t, hold, attack, 0.1, 1, release), s = 0;
            foreach (var d in det)
                for (int n = 1; n <= 6 && f * n < 10000; n++)
                    s += Math.Pow(n, -1.6 / brightness) * Math.Sin(2 * Math.PI * f * (1 + d) * n * t + n * d * 100);
            o[i] = (float)(s * env * 0.2);
        }
        return o;
    }

    /// <summary>A plucked note: each harmonic dies away faster than the one below it.</summary>
    public static float[] Pluck(double f, double hold, double bright = 1)
    {
        double release = 0.08;
        var o = Buffer(hold + release);
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate, s = 0;
            // With bright at 1, the first harmonic decays at 4.7 per second and the eighth at
            // 20.1. A larger bright raises the level and slows the decay.
            for (int n = 1; n <= 8 && f * n < 12000; n++) s += bright / n * Math.Exp(-t * (2.5 + 2.2 * n / bright)) * Math.Sin(2 * Math.PI * f * n * t);
            o[i] = (float)(s * Env(t, hold, 0.003, 0.01, 1, release) * 0.6);
        }
        return o;
    }

    /// <summary>A small glass bell: inharmonic partials with their own decay.</summary>
    public static float[] Bell(double f, double seconds = 2.5)
    {
        var o = Buffer(seconds);
        // The ratios must stay in rising order, since the loop stops at the first partial at or
        // above 14 kHz. The three arrays share one index.
        double[] ratio = [1, 2.76, 5.40, 8.93], amp = [1, 0.35, 0.15, 0.06], decay = [1.3, 2.6, 4.5, 7];
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate, s = 0;
            for (int k = 0; k < ratio.Length && f * ratio[k] < 14000; k++) s += amp[k] * Math.Exp(-t * decay[k]) * Math.Sin(2 * Math.PI * f * ratio[k] * t);
            o[i] = (float)(s * Env(t, seconds - 0.05, 0.002, 0.01, 1, 0.05) * 0.5);
        }
        return o;
    }

    /// <summary>A round electric-bass-like note.</summary>
    public static float[] Bass(double f, double hold, double punch = 1)
    {
        double release = 0.06;
        var o = Buffer(hold + release);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double env = Env(t, hold, 0.006, 0.25, 0.65, release);
            phase += 2 * Math.PI * f / Rate;
            // The bite falls to 0.30 of punch after 0.1 s. It feeds the overtones, so the note
            // starts edgy and settles to mostly its fundamental.
            double bite = punch * Math.Exp(-t * 12);
            double s = Math.Sin(phase) + (0.25 + 0.3 * bite) * Math.Sin(2 * phase) + 0.12 * bite * Math.Sin(3 * phase);
            o[i] = (float)(s * env * 0.7);
        }
        return o;
    }

    /// <summary>
    /// The thump is a sine whose pitch drops from 112 Hz towards 42 Hz, reaching about 58 Hz after
    /// 0.05 s.
    /// </summary>
    public static float[] Kick(double gain = 1)
    {
        var o = Buffer(0.35);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 42 + 70 * Math.Exp(-t * 30);
            phase += 2 * Math.PI * f / Rate;
            o[i] = (float)(Math.Sin(phase) * Env(t, 0.3, 0.002, 0.01, 1, 0.05) * Math.Exp(-t * 9) * gain);
        }
        return o;
    }

    /// <summary>A snare or rim: band-limited noise and a short body tone; <paramref name="tight"/> shortens it.</summary>
    public static float[] Snare(Noise noise, double gain = 1, double tight = 1)
    {
        // Each hit draws 8,000 values from the shared noise, going on from the last drum that used
        // it. Adding, removing or reordering a noisy drum therefore changes the samples of the
        // later ones.
        var o = Buffer(0.25);
        double lp = 0, hpIn = 0, hp = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double w = noise.Next();
            lp += 0.45 * (w - lp);                  // soften the top
            hp = 0.9 * (hp + lp - hpIn); hpIn = lp;  // and the bottom
            double body = Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t * 40);
            double env = Env(t, 0.2, 0.001, 0.005, 1, 0.05) * Math.Exp(-t * 22 * tight);
            o[i] = (float)((hp * 0.9 + body * 0.5) * env * gain);
        }
        return o;
    }

    public static float[] Hat(Noise noise, double gain = 1, double length = 0.05)
    {
        var o = Buffer(length + 0.02);
        double prev = 0, hp = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate, w = noise.Next();
            hp = 0.6 * (hp + w - prev); prev = w;
            // The decay is tied to length: the constants come to 2.5 over length, so about 8 % is
            // left when the release starts.
            o[i] = (float)(hp * Env(t, length, 0.001, 0.005, 1, 0.02) * Math.Exp(-t * 50 / length * 0.05) * gain * 0.5);
        }
        return o;
    }

    /// <summary>A kettle drum: a low tone that sags a little, with a felt-mallet thump.</summary>
    public static float[] Timpani(double f, Noise noise, double gain = 1)
    {
        var o = Buffer(2.0);
        double phase = 0, lp = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch starts 3 % sharp and settles. The phase grows without wrapping, which the
            // 1.5 overtone below needs: wrapping at a full turn would make it jump.
            phase += 2 * Math.PI * f * (1 + 0.03 * Math.Exp(-t * 8)) / Rate;
            lp += 0.08 * (noise.Next() - lp);
            double s = Math.Sin(phase) + 0.4 * Math.Sin(1.5 * phase) * Math.Exp(-t * 3) + lp * 3 * Math.Exp(-t * 30);
            o[i] = (float)(s * Env(t, 1.9, 0.004, 0.01, 1, 0.1) * Math.Exp(-t * 2.2) * gain * 0.6);
        }
        return o;
    }
}

/// <summary>Deterministic white noise, so reruns give the same file.</summary>
sealed class Noise(uint seed)
{
    /// <summary>
    /// Must not be 0: the shifts and XORs would then give 0 for good, and Next would return -1 each
    /// time.
    /// </summary>
    private uint _s = seed;
    public double Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s / (double)uint.MaxValue * 2 - 1; }
}

/// <summary>
/// The public methods return an unfinished mix; reverb, level and fades wait for Finish. In the
/// loops, chord and root arrays hold one entry per bar, so the arrays, the bar count and the beats
/// given to Track must agree.
/// </summary>
static class Tracks
{
    static double Hz(string n) => Voice.Hz(n);
    static string[] Chord(string notes) => notes.Split(' ');

    /// <summary>Chord tones held for a bar on the pad, spread across the stereo field.</summary>
    static void PadBar(Track t, int bar, string chord, double gain, double bars = 1, double brightness = 1)
    {
        var notes = Chord(chord);
        // Pans run from -0.5 to 0.5: four notes land on -0.5, -0.17, 0.17 and 0.5. The Max avoids
        // a division by zero for a single note. The pad's release rings 1 s past the bar.
        for (int k = 0; k < notes.Length; k++)
            t.Add(t.At(bar), Voice.Pad(Hz(notes[k]), bars * 4 * t.Beat, brightness: brightness), gain, -0.5 + k / (double)Math.Max(1, notes.Length - 1));
    }

    /// <summary>"D4:2 A4:1.5 G4:0.5 -:1" — notes with lengths in beats; "-" rests.</summary>
    static void Line(Track t, double startBeat, string line, Func<double, double, float[]> voice, double gain, double pan = 0, double legato = 0.92)
    {
        double beat = startBeat;
        foreach (var tok in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = tok.Split(':');
            double len = double.Parse(p[1], CultureInfo.InvariantCulture);
            // legato shortens only the held part, while beat moves on by the full length, so the
            // timing holds. D4:2 at 96 bpm fills 1.25 s and is held for 1.15 s.
            if (p[0] != "-") t.Add(beat * t.Beat, voice(Hz(p[0]), len * t.Beat * legato), gain, pan);
            beat += len;
        }
    }

    /// <summary>The title theme: a horn tune in D minor over a pad, bass and a soft march drum, 96 bpm, 12 bars.</summary>
    public static Track Menu()
    {
        var t = new Track(96, 48, loop: true) { TargetRmsDb = -19 };
        var noise = new Noise(11);
        string[] chords = ["D3 F3 A3 D4", "Bb2 D3 F3 Bb3", "F3 A3 C4 F4", "C3 E3 G3 C4", "D3 F3 A3 D4", "Bb2 D3 F3 Bb3", "G3 Bb3 D4 G4", "A2 C#3 E3 A3",
                           "D3 F3 A3 D4", "Bb2 D3 F3 Bb3", "C3 E3 G3 C4", "A2 C#3 E3 G3"];
        string[] roots = ["D2", "Bb1", "F2", "C2", "D2", "Bb1", "G1", "A1", "D2", "Bb1", "C2", "A1"];
        for (int b = 0; b < 12; b++)
        {
            PadBar(t, b, chords[b], 0.16);
            t.Add(t.At(b, 0), Voice.Bass(Hz(roots[b]), 1.8 * t.Beat), 0.55);
            t.Add(t.At(b, 2), Voice.Bass(Hz(roots[b]), 1.3 * t.Beat, 0.6), 0.45);
            t.Add(t.At(b, 3.5), Voice.Bass(Hz(roots[b]) * 1.5, 0.4 * t.Beat, 0.6), 0.3);
            t.Add(t.At(b, 0), Voice.Timpani(Hz(roots[b]) * 2, noise, 0.55), 0.5);
            // A quiet march figure: rim on 2 and 4, a little roll into every second bar.
            t.Add(t.At(b, 1), Voice.Snare(noise, 0.22, 1.6), 1, 0.2);
            t.Add(t.At(b, 3), Voice.Snare(noise, 0.26, 1.6), 1, 0.2);
            // Bars count from 0, so these four hits close the second, fourth and later even bars,
            // rising in gain from 0.08 to 0.17. The last roll leads over the loop point.
            if (b % 2 == 1)
                for (int k = 0; k < 4; k++) t.Add(t.At(b, 3.5 + k * 0.125), Voice.Snare(noise, 0.08 + 0.03 * k, 2.2), 1, 0.2);
            if (b >= 4)
                for (int e = 0; e < 8; e++)
                {
                    var c = Chord(chords[b]);
                    string n = c[new[] { 1, 2, 3, 2, 1, 2, 3, 2 }[e] % c.Length];
                    t.Add(t.At(b, e * 0.5), Voice.Pluck(Hz(n) * 2, 0.45 * t.Beat), 0.12, 0.45);
                }
        }
        // The three rows are 16 beats each, 48 in all, the length of the track. Beats past that
        // would wrap and sound over the start.
        Line(t, 0, "D4:2 A4:1.5 G4:0.5 F4:2 D4:1 F4:1 A4:3 C5:1 G4:2 E4:2 " +
                   "D4:1 F4:1 A4:1 D5:1 D5:2 C5:1 Bb4:1 Bb4:2 A4:1 G4:1 A4:4 " +
                   "-:2 A4:1 D5:1 D5:2 Bb4:2 C5:2 G4:1 E4:1 E4:2 -:2", (f, h) => Voice.Horn(f, h), 0.34, -0.15);
        // The same tune an octave down, 6 cents sharp and quieter. A change to the notes above
        // belongs here too.
        Line(t, 0, "D4:2 A4:1.5 G4:0.5 F4:2 D4:1 F4:1 A4:3 C5:1 G4:2 E4:2 " +
                   "D4:1 F4:1 A4:1 D5:1 D5:2 C5:1 Bb4:1 Bb4:2 A4:1 G4:1 A4:4 " +
                   "-:2 A4:1 D5:1 D5:2 Bb4:2 C5:2 G4:1 E4:1 E4:2 -:2", (f, h) => Voice.Horn(f / 2, h, 6), 0.16, 0.3);
        return t;
    }

    /// <summary>
    /// The driving loop, E minor at 120 bpm, 16 bars. Summer: an eighth-note bass, plucked
    /// arpeggios and a light rock beat. Winter: the same song with bells, a held bass and brushes.
    /// </summary>
    public static Track Drive(bool winter)
    {
        var t = new Track(120, 64, loop: true) { TargetRmsDb = -20, ReverbMix = winter ? 0.3 : 0.2 };
        var noise = new Noise(winter ? 23u : 17u);
        string[] chords = ["E3 G3 B3", "C3 E3 G3", "G3 B3 D4", "D3 F#3 A3", "E3 G3 B3", "C3 E3 G3", "A3 C4 E4", "B2 D#3 F#3",
                           "E3 G3 B3", "C3 E3 G3", "G3 B3 D4", "D3 F#3 A3", "C3 E3 G3", "D3 F#3 A3", "A2 C3 E3", "B2 D#3 F#3"];
        string[] roots = ["E2", "C2", "G1", "D2", "E2", "C2", "A1", "B1", "E2", "C2", "G1", "D2", "C2", "D2", "A1", "B1"];
        // Both versions last 32 s and share chords, roots and the horn line, so they stay aligned
        // bar for bar. Chords have three tones, so the patterns below use only 0 to 2.
        for (int b = 0; b < 16; b++)
        {
            var c = Chord(chords[b]);
            double root = Hz(roots[b]);
            PadBar(t, b, chords[b], winter ? 0.14 : 0.09, brightness: winter ? 1.3 : 1);
            if (winter)
            {
                t.Add(t.At(b, 0), Voice.Bass(root, 1.9 * t.Beat, 0.3), 0.5);
                t.Add(t.At(b, 2), Voice.Bass(root, 1.4 * t.Beat, 0.3), 0.42);
                t.Add(t.At(b, 3.5), Voice.Bass(root * 2, 0.4 * t.Beat, 0.3), 0.3);
                for (int q = 0; q < 4; q++)
                {
                    string n = c[new[] { 0, 2, 1, 2 }[q]];
                    // The bells sit two octaves above the chord tones, and in odd bars they come
                    // half a beat late.
                    t.Add(t.At(b, q + (b % 2) * 0.5), Voice.Bell(Hz(n) * 4, 2.0), 0.09, q % 2 == 0 ? -0.5 : 0.5);
                }
                t.Add(t.At(b, 0), Voice.Kick(0.7), 0.5);
                t.Add(t.At(b, 2), Voice.Kick(0.6), 0.42);
                t.Add(t.At(b, 1), Voice.Snare(noise, 0.14, 0.7), 1, -0.1);
                t.Add(t.At(b, 3), Voice.Snare(noise, 0.17, 0.7), 1, -0.1);
                for (int e = 0; e < 8; e++) t.Add(t.At(b, e * 0.5), Voice.Hat(noise, e % 2 == 0 ? 0.1 : 0.06, 0.09), 1, 0.3);
            }
            else
            {
                for (int e = 0; e < 8; e++)
                {
                    double f = e == 7 ? root * 2 : root;
                    t.Add(t.At(b, e * 0.5), Voice.Bass(f, 0.42 * t.Beat, e % 2 == 0 ? 1 : 0.6), e % 2 == 0 ? 0.5 : 0.38);
                }
                for (int e = 0; e < 8; e++)
                {
                    string n = c[new[] { 0, 1, 2, 1, 0, 1, 2, 1 }[e]];
                    t.Add(t.At(b, e * 0.5), Voice.Pluck(Hz(n) * 2, 0.45 * t.Beat, 1.3), 0.15, e % 2 == 0 ? -0.4 : 0.4);
                }
                t.Add(t.At(b, 0), Voice.Kick(), 0.6);
                t.Add(t.At(b, 2), Voice.Kick(), 0.55);
                if (b % 2 == 1) t.Add(t.At(b, 2.5), Voice.Kick(0.8), 0.4);
                t.Add(t.At(b, 1), Voice.Snare(noise, 0.3), 1, 0.1);
                t.Add(t.At(b, 3), Voice.Snare(noise, 0.32), 1, 0.1);
                for (int e = 0; e < 8; e++) t.Add(t.At(b, e * 0.5), Voice.Hat(noise, e % 2 == 0 ? 0.18 : 0.1), 1, -0.3);
            }
            // A snare roll into the second half and back into the top.
            if (b is 7 or 15)
                for (int k = 0; k < 8; k++) t.Add(t.At(b, 3 + k * 0.125), Voice.Snare(noise, (winter ? 0.05 : 0.08) + 0.02 * k, 2), 1, 0.1);
        }
        // A horn answer in the second half, on long notes.
        Line(t, 32, "B4:4 G4:4 D5:2 B4:2 A4:4 G4:3 A4:1 A4:4 C5:2 B4:2 F#4:4", (f, h) => Voice.Horn(f, h), winter ? 0.16 : 0.18, -0.2, 0.97);
        return t;
    }

    /// <summary>A slow bed for the cut scenes: A minor at 64 bpm, held chords, a low pulse and far bells.</summary>
    public static Track CutScene()
    {
        var t = new Track(64, 32, loop: true) { TargetRmsDb = -21, ReverbMix = 0.32 };
        var noise = new Noise(31);
        string[] chords = ["A2 E3 A3 C4", "F2 C3 A3 C4", "D3 F3 A3 D4", "E3 G#3 B3 E4", "A2 E3 A3 C4", "F2 C3 F3 A3", "G2 D3 G3 B3", "E3 G#3 B3 D4"];
        string[] roots = ["A1", "F1", "D2", "E2", "A1", "F1", "G1", "E2"];
        for (int b = 0; b < 8; b++)
        {
            PadBar(t, b, chords[b], 0.17);
            t.Add(t.At(b), Voice.Bass(Hz(roots[b]), 3.8 * t.Beat, 0.2), 0.45);
            // An eighth-note pulse an octave above the held root, with the off-beats at little
            // more than half gain.
            for (int e = 0; e < 8; e++) t.Add(t.At(b, e * 0.5), Voice.Bass(Hz(roots[b]) * 2, 0.3 * t.Beat, 0.1), e % 2 == 0 ? 0.12 : 0.07, 0.2);
            if (b % 2 == 0) t.Add(t.At(b), Voice.Timpani(Hz(roots[b]) * 2, noise, 0.6), 0.5);
            t.Add(t.At(b, 2), Voice.Snare(noise, 0.06, 2.5), 1, -0.3);
            var c = Chord(chords[b]);
            // Takes the third chord tone, two octaves up; the bell below takes the fourth, so
            // chords here need four tones.
            t.Add(t.At(b, 1.5), Voice.Bell(Hz(c[2]) * 4, 2.5), 0.05, 0.6);
            if (b % 2 == 1) t.Add(t.At(b, 3), Voice.Bell(Hz(c[3]) * 2, 2.5), 0.05, -0.6);
        }
        return t;
    }

    /// <summary>"Mission passed": a rising horn call into a held C major chord.</summary>
    public static Track Success()
    {
        // Of the notes below, the pad lasts longest and ends at 3.2 s, before the closing fade
        // starts at 3.35 s. A longer note would need a longer tail.
        var t = new Track(120, 4, loop: false, tailSeconds: 1.6) { TargetRmsDb = -18, ReverbMix = 0.25 };
        var noise = new Noise(41);
        Line(t, 0, "G4:0.5 C5:0.5 E5:0.5 G5:2.5", (f, h) => Voice.Horn(f, h), 0.4, -0.1, 0.95);
        Line(t, 0, "E4:0.5 G4:0.5 C5:0.5 E5:2.5", (f, h) => Voice.Horn(f, h, 5), 0.22, 0.25, 0.95);
        // The chord lands at beat 1.5, together with the last and longest horn note, and the snare
        // roll below leads into it.
        foreach (var (n, k) in new[] { ("C3", 0), ("G3", 1), ("C4", 2), ("E4", 3) })
            t.Add(1.5 * t.Beat, Voice.Pad(Hz(n), 2.5 * t.Beat, 0.15, 1.2), 0.2, -0.5 + k / 3.0);
        t.Add(1.5 * t.Beat, Voice.Bass(Hz("C2"), 2.5 * t.Beat), 0.5);
        t.Add(1.5 * t.Beat, Voice.Timpani(Hz("C3"), noise, 0.8), 0.6);
        for (int k = 0; k < 6; k++) t.Add((0.75 + k * 0.125) * t.Beat, Voice.Snare(noise, 0.08 + 0.03 * k, 2), 1, 0.1);
        for (int k = 0; k < 4; k++) t.Add((1.5 + k * 0.25) * t.Beat, Voice.Pluck(Hz(new[] { "C5", "E5", "G5", "C6" }[k]), 0.6 * t.Beat), 0.14, 0.4);
        return t;
    }

    /// <summary>"Mission failed": a falling horn over a dark D minor chord and a low drum.</summary>
    public static Track Fail()
    {
        var t = new Track(90, 4, loop: false, tailSeconds: 1.4) { TargetRmsDb = -19, ReverbMix = 0.3 };
        var noise = new Noise(53);
        // The lengths add up to four beats, and the C#4 starts at 2.75, where the second timpani
        // stroke also falls.
        Line(t, 0, "A4:1 F4:1 D4:0.75 C#4:1.25", (f, h) => Voice.Horn(f, h), 0.38, -0.1, 0.95);
        foreach (var (n, k) in new[] { ("D2", 0), ("A2", 1), ("D3", 2), ("F3", 3) })
            t.Add(0, Voice.Pad(Hz(n), 3.2 * t.Beat, 0.3, 1.2), 0.18, -0.5 + k / 3.0);
        t.Add(0, Voice.Timpani(Hz("D2"), noise, 0.9), 0.65);
        t.Add(2.75 * t.Beat, Voice.Timpani(Hz("A1"), noise, 0.8), 0.6);
        t.Add(0, Voice.Bass(Hz("D2"), 3 * t.Beat, 0.3), 0.45);
        return t;
    }
}

static class Wav
{
    const int Rate = 32000;

    public static void Write(string path, float[] l, float[] r)
    {
        int n = l.Length, bytes = n * 4;
        // The header is 44 bytes and a frame 4, two bytes per side. The RIFF size is 36 + bytes
        // because it leaves out the first 8 bytes of the file.
        var b = new byte[44 + bytes];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + bytes); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Rate); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 4); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), bytes);
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 4), Pcm(l[i]));
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(46 + i * 4), Pcm(r[i]));
        }
        File.WriteAllBytes(path, b);
    }

    /// <summary>
    /// Clamping comes before the cast, so a sample beyond full scale sticks at the limit instead of
    /// wrapping to the other sign.
    /// </summary>
    static short Pcm(float v) => (short)Math.Clamp(Math.Round(v * 32767), -32768, 32767);

    /// <summary>Reads a 16-bit PCM WAV (mono or stereo; mono is returned on both sides).</summary>
    public static (float[] L, float[] R) Read(string path)
    {
        var d = File.ReadAllBytes(path);
        // The walk starts after the 12 bytes of RIFF, size and WAVE. Two channels are assumed
        // until a fmt chunk says otherwise, so fmt has to come before data.
        int pos = 12, channels = 2;
        while (pos + 8 <= d.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            if (id == "fmt ") channels = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(pos + 10));
            if (id == "data")
            {
                // A size larger than what the file holds is limited to the bytes present, and an
                // incomplete last frame is dropped.
                int frames = Math.Min(size, d.Length - pos - 8) / (2 * channels);
                var l = new float[frames]; var r = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    int o = pos + 8 + i * 2 * channels;
                    // Pcm multiplies by 32767 and this divides by 32768, so full scale reads as
                    // 0.99997, still over the 0.999 that Check calls clipping.
                    l[i] = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(o)) / 32768f;
                    r[i] = channels == 2 ? BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(o + 2)) / 32768f : l[i];
                }
                return (l, r);
            }
            // An odd-sized chunk is followed by one padding byte that size does not count; without
            // it the next id would be read one byte early.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
