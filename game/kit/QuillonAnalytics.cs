using System.Text.Json;
using Gatehouse.Host;

namespace Gatehouse.Game.Kit;

/// <summary>
/// The analytics service. On the desktop nothing leaves the machine: every event is written to the
/// log, and appended to analytics.jsonl in the data folder when the player has said yes.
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
        string full = EventName(name, value ?? "");
        Log.Info("analytics " + full);
        if (QuillonConsent.Current != QuillonConsent.Answer.Yes) return;
        string? folder = Application.DataPath;
        if (folder is null) return;
        try
        {
            var line = JsonSerializer.Serialize(new AnalyticsLine(full, name, value ?? "", Time.FrameCount, MathF.Round(Time.UnscaledNow, 3)));
            File.AppendAllText(Path.Combine(folder, FileName), line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Losing an analytics line must never cost the player anything.
            Log.Warning($"analytics event {full} was not saved: {ex.Message}");
        }
    }

    private sealed record AnalyticsLine(string @event, string name, string value, int frame, float time);
}
