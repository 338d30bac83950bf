/*
 * Checks that subtitle options are saved in a file of their own and survive a restart, and that
 * debug panels are collected correctly. SubtitleOptions is static and works on the current engine,
 * so an engine must be started before it is touched. A restart is played by disposing one engine
 * and starting another on the same folder.
 */
using System.Text;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.Core;

public sealed class GameOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gh-options-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Besides returning the engine, this makes it the one SubtitleOptions reads and writes. The
    /// caller must dispose it.
    /// </summary>
    private Engine Start() => new(new EngineOptions { DataDir = _dir, LogToConsole = false });

    [Fact]
    public void Options_SurviveARestart_InTheirOwnFile_AndLeaveSettingsAlone()
    {
        // The engine is disposed at the end of this block, so both the frame and the shutdown have
        // had their chance to write before the files are read.
        using (var engine = Start())
        {
            engine.Settings.SetInt("LevelLock", 3);
            SubtitleOptions.Size = SubtitleSize.Small;
            SubtitleOptions.Background = 140; // clamped
            SubtitleOptions.ReadingAid = false;
            engine.RunFrame(1 / 60f);
        }
        var settings = File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName));
        Assert.DoesNotContain("Subtitle", settings);
        Assert.Contains("LevelLock", settings);
        Assert.Contains("SubtitleSize", File.ReadAllText(Path.Combine(_dir, GameOptions.FileName)));

        using var again = Start();
        Assert.Equal(SubtitleSize.Small, SubtitleOptions.Size);
        Assert.Equal(100, SubtitleOptions.Background);
        Assert.False(SubtitleOptions.ReadingAid);
        Assert.Equal(3, again.Settings.GetInt("LevelLock"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Three assignments make two changes: Large to Medium counts, Medium again does not, and 9 is
    /// brought down to ExtraLarge and counts. Version therefore rises by 2, and Changed passes the
    /// option's key each time.
    /// </summary>
    [Fact]
    public void Defaults_ReadWithoutAFile_AndOnlyRealChangesCount()
    {
        using var engine = Start();
        var options = GameOptions.Of(engine);
        Assert.Equal(SubtitleSize.Large, SubtitleOptions.Size);
        Assert.Equal(SubtitleOptions.DefaultBackground, SubtitleOptions.Background);
        Assert.True(SubtitleOptions.ReadingAid);
        var changed = new List<string>();
        options.Changed += changed.Add;
        int v = options.Version;
        SubtitleOptions.Size = SubtitleSize.Medium;
        SubtitleOptions.Size = SubtitleSize.Medium;
        SubtitleOptions.Size = (SubtitleSize)9; // out of range: the largest
        Assert.Equal(["SubtitleSize", "SubtitleSize"], changed);
        Assert.Equal(v + 2, options.Version);
        Assert.Equal(SubtitleSize.ExtraLarge, SubtitleOptions.Size);
    }

    /// <summary>
    /// The first text does not parse at all, so the size falls back to Large. The second has one
    /// bad value, so the file is still set aside, but its size of 1 is kept as Medium.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"SubtitleSize\": 1, \"SubtitleBackground\": \"dark\"}")]
    public void DamagedFile_IsSetAside_AndWhatCouldBeReadIsKept(string content)
    {
        File.WriteAllText(Path.Combine(_dir, GameOptions.FileName), content);
        using var engine = Start();
        Assert.Equal(content.Contains("\"SubtitleSize\": 1") ? SubtitleSize.Medium : SubtitleSize.Large, SubtitleOptions.Size);
        Assert.Single(Directory.GetFiles(_dir, "options.json.corrupt-*"));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("options.json"));
    }
}

public sealed class DebugPanelsTests : IDisposable
{
    private sealed class Panel : Component, IDebugPanel
    {
        public string Text = "";
        public int Writes;
        /// <summary>
        /// Appends without clearing, so a reused builder that was not emptied first would read
        /// "firstfirst" on the second collection.
        /// </summary>
        public void WriteDebugPanel(StringBuilder sink) { Writes++; sink.Append(Text); }
    }

    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Collect_AsksPanelsOfActiveObjects_AndReusesItsBuilders()
    {
        var a = new GameObject("a").AddComponent<Panel>();
        a.Text = "first";
        var b = new GameObject("b").AddComponent<Panel>();
        b.Text = "second";
        b.Enabled = false; // a disabled panel is still worth seeing
        var hidden = new GameObject("c").AddComponent<Panel>();
        hidden.GameObject.SetActive(false);
        _engine.RunFrame(1 / 60f);

        var texts = new List<StringBuilder>();
        Assert.Equal(2, DebugPanels.Collect(_engine, texts));
        // The returned count, not the list's length, says how many builders are filled, so only
        // that many are compared.
        Assert.Equal(["first", "second"], texts.Take(2).Select(t => t.ToString()));
        var kept = texts[0];
        b.GameObject.SetActive(false);
        Assert.Equal(1, DebugPanels.Collect(_engine, texts));
        // The same builder object must come back, with fresh text in it.
        Assert.Same(kept, texts[0]);
        Assert.Equal("first", texts[0].ToString());
        // The inactive object's panel is not merely left out of the result: it is never asked to
        // write.
        Assert.Equal(0, hidden.Writes);
    }
}
