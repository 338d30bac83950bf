/*
 * Checks playback state, one-shot volumes, generated and deferred clips, and the WAV and Ogg
 * readers, all without a sound device. Playback moves on only as Seconds runs engine frames of
 * 0.02 s. The readers are fed bytes put together in memory by Wav and Page, so a test can set a
 * single header field and know the expected result. Near compares sample and volume lists with a
 * small tolerance. One test creates a second engine and must make the class's own engine current
 * again before it ends.
 */
using System.Buffers.Binary;

namespace Gatehouse.Host.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Rounds to whole frames before the cast, because truncating a product just under a whole
    /// number would lose a frame: 0.7 s is 35 frames.
    /// </summary>
    private void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s * 50); i++) _engine.RunFrame(0.02f); }

    [Fact]
    public void SourceWithoutDevice_TracksPlayStateLoopingPitchAndStop()
    {
        var go = new GameObject("speaker");
        var src = go.AddComponent<AudioSource>();
        src.Clip = AudioClip.Silent("beep", 1f);
        src.Play();
        Seconds(0.5f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 2);
        // 0.5 + 0.6 s runs past the 1 s clip, and without looping the source stops by itself.
        Seconds(0.6f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Pitch = 2f;
        src.Play();
        Seconds(0.7f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.4f, src.Time, 2);   // 1.4 s of clip at double speed, wrapped
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        // The object is made active again so that the missing clip is the only reason left for
        // Play to do nothing.
        go.SetActive(true);
        src.Clip = null;
        src.Play();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShots_AreCountedAndReachTheBackendScaledByMasterVolume()
    {
        var audio = AudioSystem.Ensure(_engine);
        var backend = new RecordingBackend();
        audio.Backend = backend;
        audio.MasterVolume = 0.5f;
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Volume = 0.8f;
        var clip = ClipSynth.Tone("t", 440, 0.1f);
        src.PlayOneShot(clip, 0.5f);
        audio.PlayOneShot(clip);
        Assert.Equal(2, audio.OneShotCount);
        // With a source the volume is 0.5 master × 0.8 source × 0.5 one-shot = 0.2; without one it
        // is 0.5 × 1 = 0.5.
        Assert.Equal(new[] { 0.2f, 0.5f }, backend.Volumes, new Near());
        // A one-shot does not put the source itself into the playing state.
        Assert.False(src.IsPlaying);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<float> Volumes = new();
        public void PlayOneShot(AudioSource? source, AudioClip clip, float volume) => Volumes.Add(volume);
        public void Sync(IReadOnlyList<AudioSource> sources, AudioSystem mix) { }
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, and no hash of the
        /// value itself could promise that, so it is constant.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void GeneratedClips_HaveTheirLengthStayInRangeAndStartAndEndSilent()
    {
        var clips = new[]
        {
            ClipSynth.Tone("tone", 440, 0.25f), ClipSynth.Chirp("chirp", 300, 1200, 0.1f, 0.8f, Waveform.Square),
            ClipSynth.NoiseBurst("noise", 0.3f, 1f, 0.9f), ClipSynth.EngineHum("hum", 60),
        };
        Assert.Equal(new[] { 0.25f, 0.1f, 0.3f, 1f }, clips.Select(c => c.Length), new Near());
        foreach (var c in clips)
        {
            var s = c.Samples!;
            // One value per sample at 44100 a second: 0.25 s must give 11025.
            Assert.Equal((int)MathF.Round(c.Length * 44100), s.Length);
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
            Assert.True(s.Max(MathF.Abs) > 0.05f, $"{c.Name} is silent");
        }
        // The hum is left out here because it loops and need not begin or end at zero.
        foreach (var c in clips[..3]) Assert.True(MathF.Abs(c.Samples![0]) < 1e-3f && MathF.Abs(c.Samples[^1]) < 1e-3f, c.Name);
        // The hum loops without a click: its last sample leads smoothly into its first.
        var h = clips[3].Samples!;
        Assert.True(MathF.Abs(h[^1] - h[0]) < 0.05f);
        // Same length, different names: the noise must come out identical on each call and not
        // depend on the name.
        Assert.Equal(ClipSynth.NoiseBurst("a", 0.1f).Samples, ClipSynth.NoiseBurst("b", 0.1f).Samples);
    }

    [Fact]
    public void DeferredClip_KnowsItsLengthAtOnceAndIsSynthesizedOnceWhenFirstRead()
    {
        int made = 0;
        // The length follows from the count alone, 4410 / 44100 = 0.1 s, so it is known while made
        // is still 0. The increment is interlocked because the first read may come from several
        // threads.
        var clip = ClipSynth.Deferred("later", 4410, s => { Interlocked.Increment(ref made); s.AsSpan().Fill(0.25f); });
        Assert.Equal(0.1f, clip.Length, 1e-6f);
        Assert.Equal(0, made);
        var seen = new float[]?[16];
        // Sixteen readers compete for the first read. The maker may run once only, and all of them
        // must receive the same array.
        Parallel.For(0, seen.Length, i => seen[i] = clip.Samples);
        Assert.Equal(1, made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(4410, seen[0]!.Length);
        Assert.All(seen[0]!, v => Assert.Equal(0.25f, v));
    }

    [Fact]
    public void DeferredClipAndTexture_AreMadeAheadOnASpareCoreForAWindow()
    {
        // This engine is not headless, which is the condition under which ReadyAhead makes things
        // before anyone reads them.
        using var windowed = new Engine(new EngineOptions { Headless = false, LogToConsole = false });
        // Counts one signal from each maker. The waits below are limited to 30 s, so a maker that
        // never runs fails the test and does not hang it.
        using var made = new CountdownEvent(2);
        var clip = new AudioClip("ahead", 0.1f, () => { made.Signal(); return new float[4410]; }).ReadyAhead();
        var texture = new Gatehouse.Host.Rendering.Texture("ahead", 2, 2, () => { made.Signal(); return new byte[16]; }).ReadyAhead();
        Assert.True(made.Wait(TimeSpan.FromSeconds(30)), "nothing was made ahead for the window");
        // The makers signal before they return: the pixels are stored a moment after.
        Assert.True(SpinWait.SpinUntil(() => texture.IsPainted, TimeSpan.FromSeconds(30)), "the texture made ahead was never stored");
        Assert.Equal(4410, clip.Samples!.Length);
        // Gives the thread back to the class's own engine before the windowed one is disposed at
        // the end of the method.
        _engine.MakeCurrent();
    }

    /// <summary>
    /// Builds a 44-byte header followed by the samples. The RIFF size is the whole length less its
    /// first 8 bytes, hence 36 + pcm. The byte rate and block size are derived from the arguments:
    /// 8-bit stereo at 8000 gives 16000 bytes a second and 2 bytes a block.
    /// </summary>
    private static byte[] Wav(int bits, int channels, int rate, byte[] pcm, int format = 1)
    {
        var b = new byte[44 + pcm.Length];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + pcm.Length); "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8)); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), pcm.Length);
        pcm.CopyTo(b.AsSpan(44));
        return b;
    }

    /// <summary>
    /// 16-bit 0x4000 is 16384 / 32768 = 0.5. 8-bit samples are unsigned around 128, so 192 is 64 /
    /// 128 = 0.5 and 0 is -1. 24-bit 0x400000 is half of 2^23, again 0.5.
    /// </summary>
    [Theory]
    [InlineData(16, 1, new byte[] { 0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80 }, new[] { 0.5f, -0.5f, 32767 / 32768f, -1f })]
    [InlineData(8, 2, new byte[] { 128, 192, 64, 0 }, new[] { 0f, 0.5f, -0.5f, -1f })]
    [InlineData(24, 1, new byte[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    public void Wav_DecodesPcmSamplesAndLength(int bits, int channels, byte[] pcm, float[] expected)
    {
        var clip = AudioFiles.ParseWav(Wav(bits, channels, 8000, pcm), "w");
        Assert.Equal(expected, clip.Samples!, new Near());
        Assert.Equal(channels, clip.Channels);
        // Samples of all channels are interleaved, so the count is divided by channels first: 4 /
        // 2 / 8000 = 0.00025 s.
        Assert.Equal(expected.Length / channels / 8000f, clip.Length, 6);
    }

    /// <summary>
    /// The last row keeps a playable 16 bits and one channel, so only the format code can be the
    /// cause of the rejection.
    /// </summary>
    [Theory]
    [InlineData(12, 1, "WAV format 1 with 12 bits is not supported")]
    [InlineData(16, 6, "6 channels")]
    [InlineData(16, 1, "WAV format 2", 2)]
    public void Wav_RejectsWhatItCannotPlay_WithTheReason(int bits, int channels, string message, int format = 1)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioFiles.ParseWav(Wav(bits, channels, 8000, new byte[8], format), "bad.wav"));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Ogg_LengthComesFromTheLastPageGranule()
    {
        // Makes a page with a single segment, whose length must fit in one byte and stay below
        // 255, since 255 would mean that the packet continues. Header fields that are not set stay
        // zero.
        static byte[] Page(long granule, byte[] packet)
        {
            var p = new byte[27 + 1 + packet.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1; p[27] = (byte)packet.Length;
            packet.CopyTo(p.AsSpan(28));
            return p;
        }
        // The Vorbis identification header: packet type 1, the signature, the channel count at
        // byte 11 and the sample rate at byte 12.
        var id = new byte[30];
        id[0] = 1; "vorbis"u8.CopyTo(id.AsSpan(1)); id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 22050);
        // 66150 / 22050 = 3 s. Stopping at the middle page would give 0.5 s instead.
        byte[] file = [.. Page(0, id), .. Page(11025, new byte[10]), .. Page(66150, new byte[10])];
        var clip = AudioFiles.ParseOgg(file, "o");
        Assert.Equal((3f, 2, 22050), (clip.Length, clip.Channels, clip.SampleRate));
        // Reading an Ogg file this way yields its length and format but no decoded samples.
        Assert.Null(clip.Samples);
        Assert.Contains("not Vorbis", Assert.Throws<InvalidDataException>(() => AudioFiles.ParseOgg(Page(0, new byte[30]), "x")).Message);
    }
}
