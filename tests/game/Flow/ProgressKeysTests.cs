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
    [InlineData(-2, 11, 5, 0, -2, 11, 5, 1)] // odd values are not ours to fix; only zeros are seeded
    public void Seed_WritesOneOnlyWhereAKeyReadsZero(int ll, int cl, int ms, int cms, int ell, int ecl, int ems, int ecms)
    {
        if (ll != 0) Settings.SetInt(ProgressKeys.LevelLock, ll);
        if (cl != 0) Settings.SetInt(ProgressKeys.CurrentLevel, cl);
        if (ms != 0) Settings.SetInt(ProgressKeys.ModeSelection, ms);
        if (cms != 0) Settings.SetInt(ProgressKeys.CurrentModeSelection, cms);
        ProgressKeys.Seed();
        Assert.Equal((ell, ecl, ems, ecms),
            (Get("LevelLock"), Get("CurrentLevel"), Get("ModeSelection"), Get("Current_ModeSelection")));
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
        Assert.Equal((lockAfter, modeAfter), (Get("LevelLock"), Get("ModeSelection")));
        var lines = _engine.Log.Lines.Select(l => l.Text).ToList();
        Assert.Equal("LevelLock " + lockBefore, lines[0]);
        Assert.Equal(fiveComplete, lines.Contains("5 complete"));
    }
}
