/*
 * Runs the settings store and the game log against a real temporary folder that each test first
 * brings into a bad state. It then checks the values read, the files left behind and the messages
 * logged. Pipes, links and misplaced folders are made for real, while refused access comes from
 * RefusingFiles, which tests its fields on each call, so a test can switch a fault on or off under
 * a live store. xUnit builds a new instance for each case, so no row sees another's folder, log or
 * faults. The pipe and device rows need a Unix system.
 */
using System.Diagnostics;
using System.Text;
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

/// <summary>
/// A data folder as a player's machine may leave it: damaged, planted or out of reach. Root ignores
/// file modes, so "read-only" and "unreadable" are played by a file seam that refuses the access the
/// way the system would (UnauthorizedAccessException); everything else is the real file system.
/// </summary>
public sealed class DamagedDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gh-damaged-").FullName;
    /// <summary>
    /// Keeps test output quiet; the assertions read the log's in-memory Lines and Notices instead.
    /// </summary>
    private readonly GameLog _log = new() { WriteToConsole = false, TroubleOutput = TextWriter.Null };
    private readonly RefusingFiles _files = new();

    /// <summary>
    /// The recursive delete removes a symbolic link itself and does not follow it to its target.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);
    private string SettingsPath => In(SettingsStore.FileName);

    /// <summary>Refuses what a read-only folder or an unreadable file refuses.</summary>
    private sealed class RefusingFiles : DataFiles
    {
        /// <summary>
        /// Null means that nothing is refused. The store holds this same object, so a change takes
        /// effect at its next file call.
        /// </summary>
        public string? ReadOnlyFolder;
        /// <summary>
        /// Compared as plain text, so it must be spelled exactly as the store builds the path;
        /// SettingsPath is.
        /// </summary>
        public string? UnreadableFile;

        /// <summary>
        /// Writes nothing itself: it throws when the path lies directly in ReadOnlyFolder. With the
        /// folder /d, /d/settings.json is refused, but /d/sub/x passes because its parent is
        /// /d/sub.
        /// </summary>
        private void Write(string path)
        {
            if (ReadOnlyFolder is not null && Path.GetDirectoryName(Path.GetFullPath(path)) == Path.GetFullPath(ReadOnlyFolder))
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }

        public override Stream OpenRead(string path)
        {
            if (path == UnreadableFile) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            return base.OpenRead(path);
        }
        /// <summary>
        /// The check comes before the base call, so a refused creation leaves no file behind.
        /// </summary>
        public override Stream CreateNew(string path, FileShare share) { Write(path); return base.CreateNew(path, share); }
        /// <summary>
        /// A rename changes the entries of both folders, so either end being read-only refuses it.
        /// </summary>
        public override void Move(string from, string to) { Write(from); Write(to); base.Move(from, to); }
        public override void Delete(string path) { Write(path); base.Delete(path); }
        // Appending to a file that exists is allowed in a read-only folder when the file itself is writable.
        public override Stream OpenAppend(string path) { if (!File.Exists(path)) Write(path); return base.OpenAppend(path); }
    }

    /// <summary>
    /// Runs the system's mkfifo tool, which must be on the PATH. The path goes as one argument
    /// without a shell, so it needs no quoting, and a failed call stops the test here rather than
    /// at a puzzling later assertion.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private const string Saved = "{\"LevelLock\": 4, \"CurrentLevel\": 2}";

    /// <summary>
    /// Each row: what the folder holds, then what a start must show — the LevelLock read, what became of
    /// settings.json ("kept" unchanged, "aside" moved to a .corrupt file, "none"), whether the run
    /// saves to it, and a fragment of the message ("" for no warning at all).
    /// </summary>
    [Theory]
    [InlineData("intact file", 4, "kept", true, "")]
    [InlineData("read-only folder with a leftover temporary file", 4, "kept", true, "")]
    [InlineData("unreadable file", 0, "kept", false, "cannot be read")]
    [InlineData("named pipe", 0, "aside", true, "it is a named pipe, not a file")]
    [InlineData("link to /dev/zero", 0, "aside", true, "it is a device, not a file")]
    [InlineData("a folder", 0, "kept", true, "is a folder")]
    [InlineData("byte order mark", 4, "kept", true, "")]
    [InlineData("integral float", 4, "kept", true, "")]
    [InlineData("beyond the integer range", int.MaxValue, "kept", true, "\"LevelLock\" holds 99999999999, beyond the integer range; it is read as 2147483647")]
    [InlineData("below the integer range", int.MinValue, "kept", true, "it is read as -2147483648")]
    [InlineData("duplicate key", 6, "kept", true, "has \"LevelLock\" 2 times; the last one is used")]
    [InlineData("fraction", 0, "aside", true, "\"LevelLock\" is not an integer")]
    [InlineData("larger than the cap", 0, "aside", true, "larger than 1048576 bytes")]
    [InlineData("dangling link", 0, "none", true, "")]
    public void Start_OnADamagedFolder(string folder, int levelLock, string file, bool saves, string message)
    {
        // The text put in settings.json before the start, and later the expected content. It stays
        // null where the case itself creates what stands at that path, or leaves nothing there to
        // read.
        string? before = null;
        switch (folder)
        {
            case "intact file": before = Saved; break;
            case "read-only folder with a leftover temporary file":
                before = Saved;
                // Cut-off JSON with a different value: if the store took up the leftover,
                // LevelLock would not read as 4. The read-only folder also keeps the store from
                // deleting it.
                File.WriteAllText(SettingsPath + ".tmp", "{\"LevelLock\": 9, \"Cu");
                _files.ReadOnlyFolder = _dir;
                break;
            case "unreadable file": before = Saved; _files.UnreadableFile = SettingsPath; break;
            case "named pipe": MakeFifo(SettingsPath); break;
            case "link to /dev/zero": File.CreateSymbolicLink(SettingsPath, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(SettingsPath); break;
            // WriteAllText adds no mark of its own, so this character becomes the file's leading
            // bytes EF BB BF.
            case "byte order mark": before = "\uFEFF" + Saved; break;
            case "integral float": before = "{\"LevelLock\": 4.0, \"CurrentLevel\": 2e0}"; break;
            case "beyond the integer range": before = "{\"LevelLock\": 99999999999}"; break;
            // Far below the integer range, so the expected reading is the nearest end,
            // -2147483648.
            case "below the integer range": before = "{\"LevelLock\": -1e300}"; break;
            case "duplicate key": before = "{\"LevelLock\": 4, \"LevelLock\": 6}"; break;
            case "fraction": before = "{\"LevelLock\": 4.5}"; break;
            // The padding alone is as long as the cap at one byte per character, so the JSON
            // around it pushes the file over. LevelLock comes first in the text, yet 0 is
            // expected: nothing is taken from a file that is too large.
            case "larger than the cap": before = "{\"LevelLock\": 4, \"pad\": \"" + new string('x', (int)SettingsStore.MaxFileBytes) + "\"}"; break;
            case "dangling link": File.CreateSymbolicLink(SettingsPath, In("gone")); break;
            default: throw new ArgumentException(folder);
        }
        // Skipped for pipes, links and folders: writing here would block on a pipe with no reader,
        // or go through a link to its target.
        if (before is not null) File.WriteAllText(SettingsPath, before);

        var store = new SettingsStore(_log, _dir, _files);

        Assert.Equal(levelLock, store.GetInt("LevelLock"));
        if (levelLock == 4 && folder != "intact file") Assert.Equal(2, store.GetInt("CurrentLevel"));
        // Matches on the prefix because the rest of the name is chosen when the file is moved.
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        switch (file)
        {
            case "kept":
                Assert.Empty(aside);
                // Decoded from raw bytes because ReadAllText would strip a byte order mark and
                // hide its loss. The folder row has no text to compare, so there only the absence
                // of a moved file counts.
                if (before is not null) Assert.Equal(before, Encoding.UTF8.GetString(File.ReadAllBytes(SettingsPath)));
                break;
            case "aside": Assert.Single(aside); break;
            case "none": Assert.Empty(aside); break;
        }
        // Only the unreadable file turns saving off. A read-only folder still counts as
        // persistent, since its fault shows up at a save.
        Assert.Equal(saves, store.IsPersistent);
        // Copied to a list before the save below, so a warning from that save cannot count against
        // the rows that expect none.
        var warnings = _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // The comparison with == works both ways: the two range warnings must not contain the full
        // settings path, and the other warnings must.
        if (message == "") Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(message, StringComparison.Ordinal) && w.Contains(SettingsPath, StringComparison.Ordinal) == (folder != "beyond the integer range" && folder != "below the integer range"));

        // What the player does next is kept in memory, and nothing the run could not read is overwritten.
        store.SetInt("LevelLock", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("LevelLock"));
        // Read straight from disk, past the seam that refuses the store, to prove that the 5 never
        // reached the file.
        if (!saves) Assert.Equal(before, Encoding.UTF8.GetString(File.ReadAllBytes(SettingsPath)));
        // A leftover settings.json.tmp is tolerated, as in the read-only row, but a temporary file
        // under any other name fails the test.
        Assert.DoesNotContain(Directory.GetFiles(_dir, "*.tmp"), t => !t.EndsWith("settings.json.tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Drives the store on a hand-moved clock through failure, recovery and a second failure. Flush
    /// is the per-frame call that respects the backoff, and Save is the exit call that ignores it.
    /// </summary>
    [Theory]
    [InlineData("read-only folder")]
    [InlineData("settings.json is a folder")]
    [InlineData("settings.json.tmp is a folder")]
    public void AFailedSave_StaysPending_IsToldOnce_AndIsRetriedWithBackoffAndAtExit(string fault)
    {
        // The lambda captures this variable, so adding to it moves the store's clock without real
        // waiting.
        long now = 0;
        var store = new SettingsStore(_log, _dir, _files) { ClockMs = () => now };
        // The faults are set after the store is built, so its start sees a healthy, empty folder.
        if (fault == "read-only folder") _files.ReadOnlyFolder = _dir;
        if (fault == "settings.json is a folder") Directory.CreateDirectory(SettingsPath);
        // The refusal causes the failure here. The test never removes the folder at the temporary
        // name, so the later save has to succeed in spite of it.
        if (fault == "settings.json.tmp is a folder") { Directory.CreateDirectory(SettingsPath + ".tmp"); _files.ReadOnlyFolder = _dir; }

        store.SetInt("LevelLock", 2); // the level-1 win
        // 100 frames of 16 ms cover 1600 ms; however many retries fall within them, the player
        // gets one notice.
        for (int frame = 0; frame < 100; frame++) { store.Flush(); now += 16; }
        Assert.True(store.SaveFailing);
        Assert.Single(_log.Notices);
        Assert.Contains($"progress cannot be saved to {SettingsPath}", _log.Notices[0].Text);

        // The folder is usable again: within the longest backoff the change reaches the file.
        _files.ReadOnlyFolder = null;
        if (fault == "settings.json is a folder") Directory.Delete(SettingsPath);
        // Ten steps of a fifth cover about twice the longest backoff, and the loop ends at the
        // first save that succeeds.
        for (int frame = 0; frame < 10 && store.SaveFailing; frame++) { now += SettingsStore.MaxRetryMs / 5; store.Flush(); }
        Assert.False(store.SaveFailing);
        Assert.Contains("\"LevelLock\": 2", File.ReadAllText(SettingsPath));
        Assert.Contains(_log.Lines, l => l.Text == $"progress is saved again to {SettingsPath}");

        // At exit a pending change is tried whatever the backoff says.
        _files.ReadOnlyFolder = _dir;
        store.SetInt("LevelLock", 3);
        // This attempt fails and starts a new backoff. The clock then stands still, so the next
        // Flush must not try, although the folder is writable again.
        store.Flush();
        _files.ReadOnlyFolder = null;
        store.Flush(); // still waiting out the backoff
        Assert.Contains("\"LevelLock\": 2", File.ReadAllText(SettingsPath));
        store.Save();
        Assert.Contains("\"LevelLock\": 3", File.ReadAllText(SettingsPath));
        // Still the first notice: neither the recovery nor the second failure added another.
        Assert.Single(_log.Notices);
    }

    /// <summary>
    /// Plants the link after the store has started, so the save itself has to deal with it. Writing
    /// through it would change the victim, and renaming it into place would make settings.json a
    /// link, which the KindOf check would show.
    /// </summary>
    [Fact]
    public void APlantedTemporaryLink_IsNeverWrittenThrough_NorRenamedIntoPlace()
    {
        string victim = In("victim.txt");
        File.WriteAllText(victim, "theirs");
        var store = new SettingsStore(_log, _dir, _files);
        File.CreateSymbolicLink(SettingsPath + ".tmp", victim);
        store.SetInt("LevelLock", 2);
        store.Flush();
        Assert.Equal("theirs", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, DataFiles.Real.KindOf(SettingsPath));
        Assert.Contains("\"LevelLock\": 2", File.ReadAllText(SettingsPath));
        // The next start clears the planted link away without touching its target.
        _ = new SettingsStore(_log, _dir, _files);
        Assert.False(File.Exists(SettingsPath + ".tmp") || new FileInfo(SettingsPath + ".tmp").LinkTarget is not null);
        Assert.Equal("theirs", File.ReadAllText(victim));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("/dev/null")]
    public void AnUnusableDataFolder_RunsInMemory_AndSaysProgressWillNotBeKept(string what)
    {
        File.WriteAllText(In("plain"), "x");
        // The three rows are a regular file, a path that cannot be created because its parent is a
        // file, and a device.
        string folder = what switch { "a file" => In("plain"), "under a file" => Path.Combine(In("plain"), "sub"), _ => "/dev/null" };
        var store = new SettingsStore(_log, folder, _files);
        store.SetInt("LevelLock", 2);
        store.Save();
        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("LevelLock"));
        // Exactly one notice, even though a value was set and saved after the start.
        var notice = Assert.Single(_log.Notices);
        Assert.StartsWith($"progress will not be kept: the data folder {folder} cannot be used", notice.Text);
        Assert.Equal("x", File.ReadAllText(In("plain")));
    }

    /// <summary>The log: each row is a log file the game cannot use as it would like; writing never throws.</summary>
    [Theory]
    [InlineData("over the rotation size in a read-only folder", true, "cannot be rotated")]
    [InlineData("a link", false, "is a link, not a file")]
    [InlineData("a folder", false, "is a folder, not a file")]
    [InlineData("a named pipe", false, "is a named pipe, not a file")]
    public void Log_OnADamagedFolder_NeverThrows_AndNeverWritesThroughALink(string logFile, bool writesFile, string message)
    {
        // The victim's text must survive every row; in the link row it is what a careless append
        // would change.
        string path = In(GameLog.FileName), victim = In("victim.txt");
        File.WriteAllText(victim, "theirs\n");
        switch (logFile)
        {
            case "over the rotation size in a read-only folder":
                // 2001 bytes against a limit of 1000, so rotation is due from the start. The seam
                // refuses the rename but allows appending to a file that exists.
                File.WriteAllText(path, new string('x', 2000) + "\n");
                _files.ReadOnlyFolder = _dir;
                break;
            case "a link": File.CreateSymbolicLink(path, victim); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe": MakeFifo(path); break;
        }
        var trouble = new StringWriter();
        using var log = new GameLog { WriteToConsole = false, RotateAt = 1000, TroubleOutput = trouble };
        log.OpenFile(_dir, _files);
        for (int i = 0; i < 50; i++) log.Info($"line {i}");

        Assert.Equal(writesFile, log.WritesFile);
        Assert.Equal("theirs\n", File.ReadAllText(victim));
        // Memory must hold all 50 lines even when the file takes none. The prefix keeps the log's
        // own warnings out of the count.
        Assert.Equal(50, log.Lines.Count(l => l.Text.StartsWith("line ", StringComparison.Ordinal)));
        // One warning for the whole run, not one for each of the 50 writes.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(message, StringComparison.Ordinal));
        if (writesFile)
        {
            // It could not rotate, so it keeps appending to the one file, and says so once on stderr.
            Assert.Contains("line 49", File.ReadAllText(path));
            Assert.False(File.Exists(path + ".1"));
            Assert.Single(trouble.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void Log_RotatesWhenItCan_AndDropsTheFileSilentlyOnceItCannotBeWritten()
    {
        var trouble = new StringWriter();
        var log = new GameLog { WriteToConsole = false, RotateAt = 1000, TroubleOutput = trouble };
        log.OpenFile(_dir, _files);
        // The messages and their newlines come to only 790 characters, so passing 1000 depends on
        // what else the log writes; shortening that could stop the rotation.
        for (int i = 0; i < 100; i++) log.Info($"line {i}");
        Assert.True(File.Exists(In(GameLog.FileName) + ".1"));
        // The trouble text is passed as the failure message, so a failed run shows why the file
        // was dropped.
        Assert.True(log.WritesFile, trouble.ToString());
        Assert.Contains("line 99", File.ReadAllText(In(GameLog.FileName)));
        log.Dispose();
        // A write after the file was closed under it is dropped, never thrown.
        log.Info("after");
        Assert.True(log.Contains("after"));
        Assert.Equal("", trouble.ToString());
    }
}
