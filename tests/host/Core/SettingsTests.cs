/*
 * Checks the store that keeps integer settings by name in a JSON file. Most tests work on a folder
 * of their own: they write through one SettingsStore or place a file by hand, then open a store on
 * it and look at the values, the log and the files left behind. Expected content comes from
 * System.Text.Json, so the store's reading and writing are held to that library's behaviour.
 * Changes reach the disk only on Flush, which the engine performs by the end of a frame.
 */
using System.Text.Json;
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gh-settings-").FullName;
    private readonly GameLog _log = new() { WriteToConsole = false };
    public void Dispose() => Directory.Delete(_dir, recursive: true);
    private string File_ => Path.Combine(_dir, SettingsStore.FileName);

    [Fact]
    public void Values_SurviveARestart_AndMissingKeysReadZero()
    {
        var s = new SettingsStore(_log, _dir);
        // A missing key and a stored zero read alike; HasKey is what tells them apart.
        Assert.Equal(0, s.GetInt("LevelLock"));
        Assert.False(s.HasKey("LevelLock"));
        s.SetInt("LevelLock", 3);
        s.SetInt("Subtitles", 1);
        Assert.Equal(3, s.GetInt("LevelLock"));
        s.Flush();
        // A second store on the same folder stands for the restart: it can only know what Flush
        // put on disk.
        var again = new SettingsStore(_log, _dir);
        Assert.Equal(3, again.GetInt("LevelLock"));
        Assert.True(again.HasKey("Subtitles"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    // The file is laid out as the JSON serializer lays it out, and a later, smaller save holds no
    // trace of the one before (the text buffer is kept between saves).
    [Theory]
    [InlineData("")]
    [InlineData("LevelLock|Subtitles|Mode_1|a.b:c-d e|0")]
    [InlineData("LevelLock|Subtitles|caf\u00e9|q\"uote|<tag>&|a\\b")]
    public void SavedFile_IsTheSerializersIndentedText_SaveAfterSave(string joined)
    {
        // Splitting an empty text would give one empty key, so that case is turned into no keys at
        // all.
        var keys = joined.Length == 0 ? [] : joined.Split('|');
        var s = new SettingsStore(_log, _dir);
        // Ordinal order is the order in which the store must write its keys, whatever the culture
        // of the machine.
        var expected = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int n = 0;
        // The values run -2000006, -1000003, 0, 1000003 and so on, which covers negative numbers,
        // zero and several digits. The inner assignment gives the store and the expected
        // dictionary the same number.
        foreach (var k in keys) { s.SetInt(k, expected[k] = (n++ - 2) * 1_000_003); }
        s.SetInt("Zz", expected["Zz"] = 7);
        s.Flush();
        var options = new JsonSerializerOptions { WriteIndented = true };
        // Compares the whole text, so indentation and the serializer's escaping of quotes, accents
        // and characters such as < and & must match too.
        Assert.Equal(JsonSerializer.Serialize(expected, options), File.ReadAllText(File_));
        foreach (var k in keys) { s.DeleteKey(k); expected.Remove(k); }
        // Only this key remains, so the second file is shorter than the first wherever keys were
        // given, and leftover text would show.
        s.SetInt("Zz", expected["Zz"] = -1);
        s.Flush();
        Assert.Equal(JsonSerializer.Serialize(expected, options), File.ReadAllText(File_));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("{\"LevelLock\": 4, \"CurrentLevel\": \"two\", \"X\": 1.5}", "\"CurrentLevel\" is not an integer")]
    public void UntrustedFile_IsMovedAside_Reported_AndWhatCouldBeReadIsKept(string content, string reason)
    {
        File.WriteAllText(File_, content);
        var s = new SettingsStore(_log, _dir);
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The file is moved with its content unchanged, so a user can still recover it by hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(reason));
        // Only the last case is a JSON object with a usable entry: LevelLock is kept, while the
        // text value and 1.5 are reported and left out.
        if (content.Contains("LevelLock\": 4"))
        {
            Assert.Equal(4, s.GetInt("LevelLock"));
            Assert.False(s.HasKey("CurrentLevel"));
            Assert.Contains(_log.Lines, l => l.Text.Contains("\"X\" is not an integer"));
        }
        // The store must stay usable after the move and write a fresh, valid file under the normal
        // name.
        s.SetInt("ModeSelection", 1);
        s.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(1, doc.RootElement.GetProperty("ModeSelection").GetInt32());
    }

    // Every file is read as the JSON reader reads it, whether it takes the direct way or not.
    [Theory]
    [InlineData("{}")]
    [InlineData(" \r\n\t{ \"LevelLock\" : 4 ,\n \"Mode\":-2 }\n ")]
    [InlineData("{\"a\": 0, \"b\": -0, \"c\": 2147483647, \"d\": -2147483648}")]
    [InlineData("{\"a\": 2147483648, \"b\": 1}")]
    [InlineData("{\"a\": 4.0, \"b\": 4e0, \"c\": 40E-1}")]
    [InlineData("{\"a\u0062\": 1, \"caf\u00e9\": 2, \"naïve\": 3}")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    [InlineData("{\"a\": 01}")]
    [InlineData("{\"a\": 1,}")]
    [InlineData("{\"a\": -}")]
    [InlineData("{\"a\": 1} x")]
    [InlineData("{\"a\": 12345678901234567890}")]
    public void StoredValues_AreWhatTheJsonReaderFindsInTheFile(string content)
    {
        File.WriteAllText(File_, content);
        var s = new SettingsStore(_log, _dir);
        var expected = new Dictionary<string, int>();
        bool valid = true;
        try
        {
            using var doc = JsonDocument.Parse(content);
            // Builds the expected values. 4.0 and 2147483648 fail as Int32 and go on as doubles,
            // where whole numbers are kept and clamped, so the second becomes 2147483647. With a
            // repeated key the later value overwrites the earlier one.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.TryGetInt32(out int v)) expected[p.Name] = v;
                else if (p.Value.TryGetDouble(out double d) && d == Math.Floor(d)) expected[p.Name] = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        }
        catch (JsonException) { valid = false; expected.Clear(); }
        Assert.Equal(expected.OrderBy(kv => kv.Key, StringComparer.Ordinal), s.Values);
        // A file is moved aside exactly when the JSON reader rejects it; an out-of-range number
        // alone is no reason.
        Assert.Equal(!valid, Directory.GetFiles(_dir, "settings.json.corrupt-*").Length == 1);
    }

    [Fact]
    public void OversizedFile_IsNotTrusted()
    {
        // Valid JSON with a readable "a", so only its size can be the reason to refuse it. The
        // padding alone is as long as the limit, and the rest takes the file past it.
        File.WriteAllText(File_, "{\"a\": 1, \"pad\": \"" + new string('x', (int)SettingsStore.MaxFileBytes) + "\"}");
        var s = new SettingsStore(_log, _dir);
        Assert.Equal(0, s.GetInt("a"));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void CrashBetweenWriteAndRename_LeavesTheOldFileWhole()
    {
        var s = new SettingsStore(_log, _dir);
        s.SetInt("LevelLock", 2);
        s.Flush();
        // A crash after the temporary file was written but before the rename.
        File.WriteAllText(File_ + ".tmp", "{\"LevelLock\": 9, \"Curr");
        // Opening the store must ignore the half-written file and delete it: the value stays 2,
        // not 9, and nothing is reported as corrupt.
        var again = new SettingsStore(_log, _dir);
        Assert.Equal(2, again.GetInt("LevelLock"));
        Assert.False(File.Exists(File_ + ".tmp"));
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void UnusableFolder_GivesAWarningAndAMemoryStore()
    {
        // No folder can be created beneath a plain file, so the store is certain to find its
        // folder unusable.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        var s = new SettingsStore(_log, Path.Combine(blocker, "sub"));
        Assert.False(s.IsPersistent);
        s.SetInt("a", 1);
        // Must do nothing harmful without a file: no exception, and the value stays readable from
        // memory.
        s.Flush();
        Assert.Equal(1, s.GetInt("a"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void EngineFlushesWritesByTheEndOfTheFrame()
    {
        using var engine = new Engine(new EngineOptions { DataDir = _dir, LogToConsole = false });
        Settings.SetInt("CurrentLevel", 7);
        // The new value is still only in memory; the frame that follows is what writes it.
        Assert.False(File.Exists(File_));
        engine.RunFrame(1 / 60f);
        Assert.Contains("\"CurrentLevel\": 7", File.ReadAllText(File_));
    }
}
