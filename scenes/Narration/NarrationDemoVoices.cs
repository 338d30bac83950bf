using System.Globalization;
using Gatehouse.Host;
using Narrate;

namespace Gatehouse.Scenes;

/// <summary>
/// The narrator's voiced lines of the demo rooms, read from assets/voices/manifest.tsv (written by
/// tools/make-voices.sh): id, text, clip file, clip length. Each phrase lasts its clip plus a short
/// breath. A missing or broken manifest is reported once and the lines play as subtitles only,
/// timed from their length, so the rooms still work.
/// </summary>
public sealed class NarrationDemoVoices
{
    /// <summary>Silence after each clip before the next phrase.</summary>
    public const float Breath = 0.25f;

    private readonly Dictionary<string, (string text, AudioClip? clip, float seconds)> _lines = new(StringComparer.Ordinal);
    private GameLog? _log;

    public string? Folder { get; private set; }
    public int Count => _lines.Count;

    /// <summary>Loads the manifest from the app's assets, or from the checkout when run from a build folder.</summary>
    public static NarrationDemoVoices Load(GameLog log)
    {
        var v = new NarrationDemoVoices { _log = log };
        var file = FindManifest();
        if (file is null)
        {
            log.Warning("voices: assets/voices/manifest.tsv not found; the narrator speaks in subtitles only");
            return v;
        }
        v.Folder = Path.GetDirectoryName(file);
        int lineNo = 0;
        foreach (var raw in File.ReadLines(file))
        {
            lineNo++;
            if (raw.Length == 0 || raw[0] == '#') continue;
            var f = raw.Split('\t');
            if (f.Length != 4 || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds > 0))
            {
                log.Warning($"voices: {file} line {lineNo} is not 'id, text, file, seconds'; skipped");
                continue;
            }
            string path = Path.Combine(v.Folder!, f[2]);
            AudioClip? clip = File.Exists(path) ? new AudioClip(f[0], seconds, filePath: path) : null;
            if (clip is null) log.Warning($"voices: clip {path} is missing; line '{f[0]}' is subtitled only");
            v._lines[f[0]] = (f[1], clip, seconds);
        }
        return v;
    }

    private static string? FindManifest()
    {
        const string rel = "assets/voices/manifest.tsv";
        var here = Path.Combine(AppContext.BaseDirectory, rel);
        if (File.Exists(here)) return here;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, rel);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public bool Has(string id) => _lines.ContainsKey(id);

    /// <summary>One phrase of the line <paramref name="id"/>; an unknown id is a build error of the scene.</summary>
    public Phrase Phrase(string id, string? fallbackText = null)
    {
        if (_lines.TryGetValue(id, out var l))
            return new Phrase { text = l.text, audio = l.clip, duration = l.seconds + Breath };
        // Not voiced: the scene's own text (or the id), about 14 characters a second, like the voice.
        if (Folder is not null) _log?.Warning($"voices: no line '{id}' in the manifest; it is subtitled only");
        string text = fallbackText ?? id;
        return new Phrase { text = text, duration = MathF.Max(1.5f, text.Length / 14f) + Breath };
    }

    /// <summary>A narration of the given lines, one clip per phrase.</summary>
    public Narration Narration(Narration.BusyBehavior behavior, params string[] ids)
    {
        var phrases = new Phrase[ids.Length];
        for (int i = 0; i < ids.Length; i++) phrases[i] = Phrase(ids[i]);
        return new Narration { busyBehavior = behavior, phrases = phrases };
    }
}
