using System.Buffers;
using System.Text.Json;
using Gatehouse.Host;

namespace Gatehouse.Game.Kit;

/// <summary>
/// The analytics service. On the desktop nothing leaves the machine, and nothing is kept without
/// the player's yes: then every event is written to the log and appended to analytics.jsonl in the
/// data folder. A file there that is a link or not a regular file is never written through.
/// </summary>
public static class QuillonAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string EventPrefix = "level_started_";

    /// <summary>The one event name the service reports for a level-started call.</summary>
    public static string EventName(string name, string value) => EventPrefix + name + "_" + value;

    /// <summary>Reports the event "level_started_" + name + "_" + value.</summary>
    public static void LevelStarted(string name, string value)
    {
        if (QuillonConsent.Current != QuillonConsent.Answer.Yes) return;
        string full = EventName(name, value ?? "");
        Log.Info("analytics " + full);
        string? folder = Application.DataPath;
        if (folder is null) return;
        var engine = Engine.Current;
        var sink = engine.GetSystem<AnalyticsFile>() ?? engine.AddSystem(new AnalyticsFile());
        if (sink.Refused) return;
        string path = Path.Combine(folder, FileName);
        var kind = DataFiles.Real.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            sink.Refused = true;
            Log.Warning($"analytics file {path} is {DataFiles.Describe(kind)}, not a file; analytics events are not saved this run");
            return;
        }
        try
        {
            var line = Line(full, name, value ?? "", Time.FrameCount, MathF.Round(Time.UnscaledNow, 3));
            using var s = DataFiles.Real.OpenAppend(path);
            s.Write(line);
        }
        catch (Exception ex) when (DataFiles.IsFailure(ex))
        {
            // Losing an analytics line must never cost the player anything.
            Log.Warning($"analytics event {full} was not saved: {ex.Message}");
        }
    }

    // Written field by field: the first serializer call of a run costs tens of milliseconds, this
    // costs nothing, and the bytes are the same. Names that need no escaping skip the writer too.
    public static byte[] Line(string full, string name, string value, int frame, float time)
    {
        if (PlainJson.IsPlain(full) && PlainJson.IsPlain(name) && PlainJson.IsPlain(value) && float.IsFinite(time))
            return System.Text.Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{{\"event\":\"{full}\",\"name\":\"{name}\",\"value\":\"{value}\",\"frame\":{frame},\"time\":{time}}}\n"));
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", full);
            w.WriteString("name", name);
            w.WriteString("value", value);
            w.WriteNumber("frame", frame);
            w.WriteNumber("time", time);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Per engine: whether the file was refused, so the warning is given once.</summary>
    private sealed class AnalyticsFile : EngineSystem
    {
        public bool Refused;
    }
}
