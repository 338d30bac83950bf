/*
 * Checks that analytics events are named, encoded, gated by consent and appended to a file without
 * following anything planted at its path. The naming and encoding tests call the static helpers
 * directly. The consent and file tests go through LevelStarted, which works against the engine
 * built in the constructor, so they look for results in that engine's log and data folder. xUnit
 * builds a new instance for each case, so consent and the file start afresh each time.
 */
using System.Text.Json;
using Gatehouse.Game.Kit;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each case its own folder, so a file or link planted by one case
    /// can't be seen by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gatehouse-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;

    public AnalyticsTests() => _engine = new Engine(new EngineOptions { LogToConsole = false, DataDir = _dir });

    public void Dispose()
    {
        _engine.Dispose();
        // The engine is disposed first so that the folder is no longer in use when it is deleted.
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, QuillonAnalytics.FileName);

    [Theory]
    [InlineData("Level_Started", "3", "level_started_Level_Started_3")]
    [InlineData("Play ", "", "level_started_Play _")]
    [InlineData("GP_Resume", "", "level_started_GP_Resume_")]
    [InlineData("Select_Mode", "2", "level_started_Select_Mode_2")]
    public void EventName_IsPrefixNameUnderscoreValue(string name, string value, string full)
        => Assert.Equal(full, QuillonAnalytics.EventName(name, value));

    // A line of names that need no escaping is written by hand: it must be the writer's bytes.
    [Theory]
    [InlineData("level_started_Play _", "Play ", "", 0, 0f)]
    [InlineData("level_started_Level_Started_3", "Level_Started", "3", 979, 16.317f)]
    [InlineData("level_started_GP_Success_10", "GP_Success", "10", 123456, 86399.999f)]
    [InlineData("level_started_x", "x", "a.b:c-d", 1, 0.001f)]
    [InlineData("level_started_x", "x", "", 2, 1e-5f)]
    [InlineData("level_started_caf\u00e9", "caf\u00e9", "<&'+>", 3, 2.5f)]
    [InlineData("level_started_q\"uote", "q\"uote", "a\\b", 4, 1e9f)]
    public void Line_IsTheJsonWritersCompactLine(string full, string name, string value, int frame, float time)
    {
        // The expected text comes from a writer with default options, so escaping of characters
        // such as é, < and + and the form of floats such as 1e-5 are whatever the library
        // produces, not a copy kept in this test.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so this block must end before
        // WrittenSpan is read.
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
        Assert.Equal(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n", System.Text.Encoding.UTF8.GetString(QuillonAnalytics.Line(full, name, value, frame, time)));
    }

    [Theory]
    [InlineData(QuillonConsent.Answer.NotAsked, false)]
    [InlineData(QuillonConsent.Answer.No, false)]
    [InlineData(QuillonConsent.Answer.Yes, true)]
    public void Events_AreLoggedAndSaved_OnlyWithConsent(QuillonConsent.Answer answer, bool saved)
    {
        // NotAsked is tested by giving no answer, since Give can only record yes or no.
        if (answer != QuillonConsent.Answer.NotAsked) QuillonConsent.Give(answer == QuillonConsent.Answer.Yes);
        QuillonAnalytics.LevelStarted("GP_Pause", "4");
        QuillonAnalytics.LevelStarted("GP_Resume", "");
        Assert.Equal(saved ? 1 : 0, _engine.Log.Count("level_started_GP_Pause_4"));
        Assert.Equal(saved ? 1 : 0, _engine.Log.Count("level_started_GP_Resume_"));
        Assert.Equal(saved, File.Exists(FilePath));
        // Without consent there is no file, and reading it would throw.
        if (!saved) return;
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal("level_started_GP_Pause_4", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("GP_Pause", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("4", doc.RootElement.GetProperty("value").GetString());
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("link", "a link")]
    [InlineData("dangling link", "a link")]
    public void AFileThatIsNotAFile_IsNeverWrittenThrough_AndCostsOneWarning(string planted, string told)
    {
        QuillonConsent.Give(true);
        string target = Path.Combine(_dir, "elsewhere.txt");
        // The obstacle must be in place before the first event, as that is when the file would be
        // opened or created.
        if (planted == "folder") Directory.CreateDirectory(FilePath);
        else
        {
            if (planted == "link") File.WriteAllText(target, "theirs\n");
            File.CreateSymbolicLink(FilePath, target);
        }
        QuillonAnalytics.LevelStarted("GP_Fail", "1");
        QuillonAnalytics.LevelStarted("GP_Fail", "2");
        Assert.Contains(_engine.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "analytics level_started_GP_Fail_1");
        // Two events meet the same obstacle but only one warning is allowed, while the line above
        // shows the event itself still reaches the log.
        Assert.Single(_engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"is {told}, not a file"));
        if (planted == "link") Assert.Equal("theirs\n", File.ReadAllText(target));
        // Writing through a dangling link would create its target, so the target must still be
        // missing.
        if (planted == "dangling link") Assert.False(File.Exists(target));
    }
}
