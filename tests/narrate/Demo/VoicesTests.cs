/*
 * Compares the voice clips on disk with what NarrationDemoVoices loads from them, and checks that
 * the rooms request no unvoiced line. Clip lengths are read from the Ogg bytes themselves, so the
 * manifest is measured against the audio and not against itself. Problems while loading are
 * detected through log lines that start with "voices:".
 */
using Gatehouse.Host;
using Gatehouse.Scenes;

namespace Narrate.Tests.Demo;

/// <summary>The committed clips, their manifest and the phrases the rooms make of them agree.</summary>
public sealed class VoicesTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>Length of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    private static double OggSeconds(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 64 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S', $"{path} is not an Ogg stream");
        // First page holds the identification header: 0x01 "vorbis", version, channels, rate.
        int header = b[26];
        // A page header is 27 fixed bytes plus a segment table whose entry count is in byte 26;
        // with one entry the packet starts at 28.
        int packet = 27 + header;
        Assert.Equal((byte)1, b[packet]);
        // The rate follows the type byte, six letters, four version bytes and one channel byte: 1
        // + 6 + 4 + 1 = 12.
        int rate = BitConverter.ToInt32(b, packet + 12);
        long granule = -1;
        // Searching backwards makes the first match the last page. Starting 27 bytes from the end
        // keeps the eight-byte read at i + 6 inside the array. A granule of 96000 at a rate of
        // 48000 gives 2 s.
        for (int i = b.Length - 27; i >= 0; i--)
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S') { granule = BitConverter.ToInt64(b, i + 6); break; }
        Assert.True(rate > 0 && granule > 0, $"{path}: rate {rate}, granule {granule}");
        return (double)granule / rate;
    }

    [Fact]
    public void EveryLine_HasItsClip_OfTheLengthTheManifestSays_AndItsPhraseOutlastsIt()
    {
        var voices = NarrationDemoVoices.Load(_engine.Log);
        Assert.NotNull(voices.Folder);
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Text.StartsWith("voices:", StringComparison.Ordinal));
        var ids = File.ReadAllLines(Path.Combine(voices.Folder!, "lines.tsv"))
            .Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('\t')[0]).ToList();
        Assert.Equal(ids.Count, voices.Count);
        foreach (var id in ids)
        {
            var phrase = voices.Phrase(id);
            Assert.NotNull(phrase.audio);
            double real = OggSeconds(phrase.audio!.FilePath!);
            Assert.True(Math.Abs(real - phrase.audio.Length) < 0.05, $"{id}: manifest says {phrase.audio.Length:0.000} s, the clip is {real:0.000} s");
            // The phrase must outlast its clip by 0.1 to 0.5 s, so the subtitle neither cuts the
            // voice off nor lingers.
            Assert.InRange(phrase.duration, phrase.audio.Length + 0.1f, phrase.audio.Length + 0.5f);
            Assert.False(string.IsNullOrWhiteSpace(phrase.text));
        }
    }

    [Theory]
    [InlineData("NarrationDemo")]
    [InlineData("NarrationDemo3D")]
    public void TheRoom_AsksOnlyForLinesThatAreVoiced(string scene)
    {
        Narrate.NarrationManager.instance = null;
        Narrate.BoxCounter.instance = null;
        try
        {
            SceneCatalog.RegisterAll(_engine);
            _engine.Scenes.LoadImmediately(scene);
            _engine.RunFrame(1 / 60f);
            Assert.DoesNotContain(_engine.Log.Lines, l => l.Text.StartsWith("voices:", StringComparison.Ordinal));
        }
        finally
        {
            // Cleared in the finally block because statics outlive this engine, even when an
            // assertion fails.
            Narrate.NarrationManager.instance = null;
            Narrate.BoxCounter.instance = null;
        }
    }
}
