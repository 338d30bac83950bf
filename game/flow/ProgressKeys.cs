using Gatehouse.Host;

namespace Gatehouse.Game.Flow;

/// <summary>
/// The four stored progress keys and the rules that change them. Writes go straight to the stored
/// settings; a key that was never written reads 0.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Highest unlocked level (1..10).</summary>
    public const string LevelLock = "LevelLock";
    /// <summary>The level the mission scene sets up and plays (1..10).</summary>
    public const string CurrentLevel = "CurrentLevel";
    /// <summary>Number of unlocked modes (1 or 2).</summary>
    public const string ModeSelection = "ModeSelection";
    /// <summary>The mode chosen for play; picks the mission scene's texture set.</summary>
    public const string CurrentModeSelection = "Current_ModeSelection";

    public const int LevelCount = 10;
    public const int LevelsPerMode = 5;

    /// <summary>
    /// Stored values that no rule here can produce (a hand-edited or damaged file) read as the
    /// nearest sound one, so a bad file cannot lock the player out. An unlock level above 10 is
    /// left alone: it unlocks everything, as it always has.
    /// </summary>
    public static void LimitStoredValues(SettingsStore store)
    {
        store.Limit(LevelLock, 1, int.MaxValue);
        store.Limit(CurrentLevel, 1, LevelCount);
        store.Limit(ModeSelection, 1, 2);
        store.Limit(CurrentModeSelection, 1, 2);
    }

    /// <summary>Each key that reads 0 becomes 1, in this order; any other value stays.</summary>
    public static void Seed()
    {
        LimitStoredValues(Engine.Current.Settings);
        SeedOne(LevelLock);
        SeedOne(CurrentLevel);
        SeedOne(ModeSelection);
        SeedOne(CurrentModeSelection);
    }

    private static void SeedOne(string key)
    {
        if (Settings.GetInt(key) == 0) Settings.SetInt(key, 1);
    }

    /// <summary>
    /// After winning <paramref name="levelPlayed"/>: the next level unlocks only when the unlock level
    /// itself was won, and passing level 5 opens mode 2.
    /// </summary>
    public static void ApplyUnlock(int levelPlayed)
    {
        int lockValue = Settings.GetInt(LevelLock);
        Log.Info("LevelLock " + lockValue);
        if (levelPlayed == lockValue && lockValue <= LevelCount - 1)
        {
            Settings.SetInt(LevelLock, lockValue + 1);
            if (Settings.GetInt(LevelLock) > LevelsPerMode)
            {
                Log.Info("5 complete");
                Settings.SetInt(ModeSelection, 2);
            }
        }
    }

    /// <summary>
    /// What winning every level before <paramref name="level"/> would have stored: that level
    /// unlocked, and mode 2 open past level 5. Never lowers what is stored. A developer's shortcut.
    /// </summary>
    public static void UnlockUpTo(SettingsStore store, int level)
    {
        level = Math.Clamp(level, 1, LevelCount);
        if (store.GetInt(LevelLock) < level) store.SetInt(LevelLock, level);
        if (level > LevelsPerMode) store.SetInt(ModeSelection, 2);
    }

    /// <summary>What Next does after the level read from "CurrentLevel".</summary>
    public enum NextStep { ReloadMission, BackToMenuIntoMode2, BackToMenuAtEnd }

    public static NextStep NextStepAfter(int currentLevel) => currentLevel switch
    {
        LevelsPerMode => NextStep.BackToMenuIntoMode2,
        LevelCount => NextStep.BackToMenuAtEnd,
        _ => NextStep.ReloadMission,
    };
}
