/*
 * Checks that the static accessors for the level manager, the narrator and the picked level answer
 * for one engine at a time while two engines live in the process. Mission builds an engine that is
 * already in a level, and Look copies what the statics answer at that moment into a Seen. One test
 * runs the engines on two threads; the other interleaves them on one thread, where the last
 * RunFrame or MakeCurrent decides whose values come back.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Scenes;
using Narrate;

namespace Gatehouse.App.Tests;

/// <summary>Two games in one process, side by side: each sees its own level manager and narrator.</summary>
public sealed class TwoEnginesTests
{
    /// <summary>
    /// A null Manager with Level -1 means no mission is loaded. Record equality compares the four
    /// values together, so one assert covers a whole moment.
    /// </summary>
    private sealed record Seen(GameManager_QV01? Manager, int Level, NarrationManager? Narrator, int PickedLevel);

    private static Engine Mission(int level)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        SceneCatalog.RegisterAll(engine);
        engine.Settings.SetInt(ProgressKeys.CurrentLevel, level);
        engine.Settings.SetInt(ProgressKeys.CurrentModeSelection, 1);
        // This write must land on the engine just built: the tests later read 3 and 8 back from
        // two engines made one after the other.
        Script_Holder_QV01.currentLevel = level;
        NarrationPrefabs.CreateManager();
        engine.Scenes.LoadImmediately("GamePlay");
        return engine;
    }

    private static Seen Look() => new(GameManager_QV01.instance, GameManager_QV01.instance?.Levels ?? -1, NarrationManager.instance, Script_Holder_QV01.currentLevel);

    [Fact]
    public void OnTwoThreads_InLockstep_EachEngineSeesOnlyItsOwn()
    {
        using var bothBuilt = new Barrier(2);
        var seen = new Seen[2][];
        // An exception that escapes a thread would end the process, so it is kept here and
        // asserted after the joins. The catch also leaves the barrier, or the other thread would
        // wait forever.
        var failures = new Exception?[2];
        var threads = new[] { 2, 5 }.Select((level, i) => new Thread(() =>
        {
            try
            {
                using var engine = Mission(level);
                // No frame runs until both missions are loaded, so the two engines really overlap.
                bothBuilt.SignalAndWait();
                var frames = new List<Seen>();
                for (int f = 0; f < 20; f++)
                {
                    engine.RunFrame(0.02f);
                    frames.Add(Look());
                }
                engine.Scenes.LoadImmediately("GUI");
                frames.Add(Look());
                seen[i] = [.. frames];
                bothBuilt.SignalAndWait(); // the other is still running while this one left the mission
            }
            catch (Exception ex) { failures[i] = ex; bothBuilt.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);

        int[] levels = [2, 5];
        for (int i = 0; i < 2; i++)
        {
            // The last entry was taken in the menu; the 20 before it are the mission's frames.
            var mission = seen[i][..^1];
            Assert.All(mission, s => Assert.Equal((levels[i], levels[i]), (s.Level, s.PickedLevel)));
            Assert.Single(mission.Select(s => s.Manager).Distinct());
            Assert.Single(mission.Select(s => s.Narrator).Distinct());
            var menu = seen[i][^1];
            Assert.Null(menu.Manager);
            Assert.Same(mission[0].Narrator, menu.Narrator); // the narrator outlives the mission scene
            Assert.Equal(levels[i], menu.PickedLevel);
        }
        Assert.NotSame(seen[0][0].Manager, seen[1][0].Manager);
        Assert.NotSame(seen[0][0].Narrator, seen[1][0].Narrator);
    }

    [Fact]
    public void Interleaved_OnOneThread_MakeCurrentSwitchesWhatTheStaticsAnswer()
    {
        using var a = Mission(3);
        using var b = Mission(8);
        // b was built last, so a's values come back only because RunFrame makes its engine
        // current.
        a.RunFrame(0.02f);
        var aSeen = Look();
        b.RunFrame(0.02f);
        var bSeen = Look();
        Assert.Equal((3, 3), (aSeen.Level, aSeen.PickedLevel));
        Assert.Equal((8, 8), (bSeen.Level, bSeen.PickedLevel));
        Assert.NotSame(aSeen.Manager, bSeen.Manager);
        Assert.NotSame(aSeen.Narrator, bSeen.Narrator);
        a.MakeCurrent();
        Assert.Equal(aSeen, Look());
        b.MakeCurrent();
        b.Scenes.LoadImmediately("GUI");
        Assert.Null(GameManager_QV01.instance);
        a.MakeCurrent();
        Assert.Equal(aSeen, Look()); // b left its mission; a's manager stays
        b.MakeCurrent();
        Assert.Same(bSeen.Narrator, NarrationManager.instance);
    }
}
