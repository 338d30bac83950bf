/*
 * Checks how stored progress is seeded, read and advanced. Seed fills keys that read zero, reads
 * pull odd values to the nearest valid one, and ApplyUnlock moves the unlock level after a win.
 * Most tests use the in-memory settings of the engine field; the one about odd stored values
 * writes a real settings file and opens a second engine on it.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Flow;

public sealed class ProgressKeysTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private static int Get(string k) => Settings.GetInt(k);

    [Theory]
    // stored LevelLock, CurrentLevel, ModeSelection, Current_ModeSelection (0 = never written) → after seeding
    [InlineData(0, 0, 0, 0, 1, 1, 1, 1)]
    [InlineData(3, 0, 0, 0, 3, 1, 1, 1)]
    [InlineData(7, 4, 2, 2, 7, 4, 2, 2)]
    [InlineData(0, 9, 0, 2, 1, 9, 1, 2)]
    [InlineData(-2, 11, 5, 0, 1, 10, 2, 1)] // only zeros are seeded; odd values read as the nearest sound one
    public void Seed_WritesOneOnlyWhereAKeyReadsZero(int ll, int cl, int ms, int cms, int ell, int ecl, int ems, int ecms)
    {
        // Zero in a row means the key was never written, so it is skipped and not stored as a
        // zero.
        if (ll != 0) Settings.SetInt(ProgressKeys.LevelLock, ll);
        if (cl != 0) Settings.SetInt(ProgressKeys.CurrentLevel, cl);
        if (ms != 0) Settings.SetInt(ProgressKeys.ModeSelection, ms);
        if (cms != 0) Settings.SetInt(ProgressKeys.CurrentModeSelection, cms);
        ProgressKeys.Seed();
        // Read by literal name and not through the ProgressKeys constants, which pins the names
        // under which players' progress is stored.
        Assert.Equal((ell, ecl, ems, ecms),
            (Get("LevelLock"), Get("CurrentLevel"), Get("ModeSelection"), Get("Current_ModeSelection")));
    }

    [Theory]
    // key, value in the file → value read (the file keeps what it has; one warning names the key)
    [InlineData("LevelLock", -5, 1)]
    [InlineData("LevelLock", 11, 11)] // above 10 unlocks everything, as it always did
    [InlineData("LevelLock", int.MaxValue, int.MaxValue)]
    [InlineData("CurrentLevel", -1, 1)]
    [InlineData("CurrentLevel", 11, 10)]
    [InlineData("ModeSelection", -1, 1)]
    [InlineData("ModeSelection", 3, 2)]
    [InlineData("Current_ModeSelection", 7, 2)]
    [InlineData("Current_ModeSelection", 2, 2)]
    public void StoredValuesNoRuleProduces_ReadAsTheNearestSoundOne_WithOneWarning(string key, int stored, int read)
    {
        string dir = Directory.CreateTempSubdirectory("gh-progress-").FullName;
        try
        {
            // Written before the engine starts, so the value comes from the file and has not
            // passed through SetInt.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), $"{{\"{key}\": {stored}}}");
            // Settings is static and must now answer from this engine, not the one in the field.
            // Declared inside the try, it is disposed before the directory is deleted.
            using var engine = new Engine(new EngineOptions { LogToConsole = false, DataDir = dir });
            ProgressKeys.Seed();
            Assert.Equal(read, Settings.GetInt(key));
            // Reads a second time on purpose: the count below then shows that the warning is given
            // once, not per read.
            Assert.Equal(read, Settings.GetInt(key));
            int warnings = engine.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\" holds {stored}"));
            Assert.Equal(read == stored ? 0 : 1, warnings);
            // The file is looked at after a frame, so a corrected value written back in that step
            // would be noticed.
            engine.RunFrame(1 / 60f);
            // Drops all spaces and puts one back after each colon, so the match does not depend on
            // how the file is laid out.
            Assert.Contains($"\"{key}\": {stored}", File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)).Replace(" ", "").Replace(":", ": "));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // LevelLock, ModeSelection before, level won → LevelLock, ModeSelection after, "5 complete" logged
    [InlineData(5, 1, 5, 6, 2, true)]
    [InlineData(7, 2, 3, 7, 2, false)]
    [InlineData(10, 2, 10, 10, 2, false)]
    [InlineData(1, 1, 1, 2, 1, false)]
    [InlineData(4, 1, 4, 5, 1, false)]
    [InlineData(6, 2, 6, 7, 2, true)]
    [InlineData(9, 2, 9, 10, 2, true)]
    [InlineData(3, 1, 5, 3, 1, false)] // a level above the unlock level (reached by Next) unlocks nothing
    public void Unlock_AdvancesOnlyWhenTheUnlockLevelIsWon(int lockBefore, int modeBefore, int won, int lockAfter, int modeAfter, bool fiveComplete)
    {
        Settings.SetInt(ProgressKeys.LevelLock, lockBefore);
        Settings.SetInt(ProgressKeys.ModeSelection, modeBefore);
        ProgressKeys.ApplyUnlock(won);
        // Only winning the level equal to LevelLock advances it, and not beyond 10: lock 6 with
        // level 6 won gives 7, lock 7 with level 3 won stays 7. Winning level 5 this way also
        // switches the mode to 2.
        Assert.Equal((lockAfter, modeAfter), (Get("LevelLock"), Get("ModeSelection")));
        var lines = _engine.Log.Lines.Select(l => l.Text).ToList();
        // The old unlock level must be the first line in the log, so logging anything earlier in
        // this engine breaks the test.
        Assert.Equal("LevelLock " + lockBefore, lines[0]);
        Assert.Equal(fiveComplete, lines.Contains("5 complete"));
    }
}
