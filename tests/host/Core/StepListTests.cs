/*
 * Pins down which components a frame steps, in what order, and what is logged when a step throws.
 * StepProbe notes its steps in a list that a test shares between its probes, and can add an object
 * or run a callback in the middle of a step. Whole lists are compared, so an extra, missing or
 * misplaced step fails. Thrower fails in two steps, and its tests read the engine's error log.
 * Frames of 0.02 s serve the order tests, frames of 1/16 s the failure counts.
 */
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

/// <summary>Notes its steps in a list of the test's own; can add a component while it steps.</summary>
public abstract class StepProbe : Component
{
    public List<string> Notes = new();
    public string Id = "";
    /// <summary>
    /// Must equal one of the names that Step gets: "Fixed", "Update" or "Late". Null, as at the
    /// start, spawns nothing.
    /// </summary>
    public string? SpawnIn;
    public int SpawnOrder;
    public Action<string>? Then;

    protected override void Start() => Notes.Add($"{Id}.Start");
    protected override void FixedUpdate() => Step("Fixed");
    protected override void Update() => Step("Update");
    protected override void LateUpdate() => Step("Late");

    private void Step(string step)
    {
        Notes.Add($"{Id}.{step}");
        Then?.Invoke(step);
        if (SpawnIn != step) return;
        // Cleared before the spawn, so the probe adds one object and not another on each later
        // frame.
        SpawnIn = null;
        var go = new GameObject("new");
        StepProbe p = SpawnOrder switch
        {
            < 0 => go.AddComponent<EarlyProbe>(),
            0 => go.AddComponent<MidProbe>(),
            _ => go.AddComponent<LateProbe>(),
        };
        // AddComponent has already returned, so a note written inside it would have gone to the
        // new probe's own list. Start comes in a later frame and so finds the shared list and the
        // id.
        p.Notes = Notes;
        p.Id = "new";
    }
}

[ExecutionOrder(-10)] public sealed class EarlyProbe : StepProbe;
public sealed class MidProbe : StepProbe;
[ExecutionOrder(10)] public sealed class LateProbe : StepProbe;

/// <summary>
/// The two steps fail separately: the throw in Update does not keep LateUpdate from running in the
/// same frame, so each step builds a count of its own.
/// </summary>
public sealed class Thrower : Component
{
    public bool Failing = true;
    protected override void Update() { if (Failing) throw new InvalidOperationException("boom in Update"); }
    protected override void LateUpdate() { if (Failing) throw new InvalidOperationException("boom in LateUpdate"); }
}

public sealed class StepListTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    // 0.02 s frames give exactly one fixed step each.
    private void Frame(int n = 1, float dt = 0.02f) { for (int i = 0; i < n; i++) _engine.RunFrame(dt); }

    private static string[] Pass(string step, IEnumerable<string> ids) => ids.Select(id => $"{id}.{step}").ToArray();

    /// <summary>
    /// With a at -10, b and c at 0 and d at 10, the new component goes behind those of equal order:
    /// -10 puts it after a (index 1), 0 after c (index 3), 10 after d (index 4).
    /// </summary>
    [Theory]
    [InlineData("Fixed", -10, 1)]
    [InlineData("Fixed", 0, 3)]
    [InlineData("Fixed", 10, 4)]
    [InlineData("Update", -10, 1)]
    [InlineData("Update", 0, 3)]
    [InlineData("Update", 10, 4)]
    [InlineData("Late", -10, 1)]
    [InlineData("Late", 0, 3)]
    [InlineData("Late", 10, 4)]
    public void ComponentAddedDuringAStep_EveryOtherIsSteppedOnce_AndItJoinsNextFrameInOrder(string step, int order, int joinsAt)
    {
        var notes = new List<string>();
        StepProbe Make<T>(string id) where T : StepProbe, new()
        {
            var p = new GameObject(id).AddComponent<T>();
            p.Notes = notes;
            p.Id = id;
            return p;
        }
        Make<EarlyProbe>("a");
        var spawner = Make<MidProbe>("b");
        Make<MidProbe>("c");
        Make<LateProbe>("d");
        Frame();
        notes.Clear();

        spawner.SpawnIn = step;
        spawner.SpawnOrder = order;
        Frame();
        string[] old = ["a", "b", "c", "d"];
        // The newcomer is left out of the passes that follow in this frame too: spawned in Fixed,
        // it gets neither Update nor Late until the next frame.
        Assert.Equal(Pass("Fixed", old).Concat(Pass("Update", old)).Concat(Pass("Late", old)), notes);

        notes.Clear();
        Frame();
        var all = old.ToList();
        all.Insert(joinsAt, "new");
        // The newcomer's Start comes ahead of the whole Fixed pass, not just ahead of its own
        // first step: even with order 10 it precedes a.Fixed.
        Assert.Equal(new[] { "new.Start" }.Concat(Pass("Fixed", all)).Concat(Pass("Update", all)).Concat(Pass("Late", all)), notes);
    }

    /// <summary>
    /// b notes its Update before the switch removes it, so it is in that pass but not in Late,
    /// while c and d behind it must still get their Update. e has order 0 like c but is newer, so
    /// the next frame runs a, c, e, d.
    /// </summary>
    [Fact]
    public void SceneSwitchedDuringAStep_TheKeptComponentsAreEachSteppedOnce_TheNewSceneStartsNextFrame()
    {
        var notes = new List<string>();
        T Make<T>(string id, bool kept) where T : StepProbe, new()
        {
            var p = new GameObject(id).AddComponent<T>();
            p.Notes = notes;
            p.Id = id;
            if (kept) EngineObject.DontDestroyOnLoad(p.GameObject);
            return p;
        }
        _engine.Scenes.Register("One", 0, _ =>
        {
            Make<EarlyProbe>("a", kept: true);
            Make<MidProbe>("b", kept: false);
            Make<MidProbe>("c", kept: true);
            Make<LateProbe>("d", kept: true);
        });
        _engine.Scenes.Register("Two", 1, _ => Make<MidProbe>("e", kept: false));
        _engine.Scenes.LoadImmediately("One");
        Frame();
        notes.Clear();

        // b drops its own scene in the middle of the Update pass.
        GameObject.Find("b")!.GetComponent<MidProbe>()!.Then = step => { if (step == "Update") _engine.Scenes.LoadImmediately("Two"); };
        Frame();
        Assert.Equal(Pass("Fixed", ["a", "b", "c", "d"]).Concat(Pass("Update", ["a", "b", "c", "d"])).Concat(Pass("Late", ["a", "c", "d"])), notes);
        notes.Clear();
        Frame();
        string[] now = ["a", "c", "e", "d"];
        Assert.Equal(new[] { "e.Start" }.Concat(Pass("Fixed", now)).Concat(Pass("Update", now)).Concat(Pass("Late", now)), notes);
    }

    private List<string> LinesAbout(string name)
        => _engine.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains($" on '{name}' ")).Select(l => l.Text).ToList();

    // Frames of 1/16 s, exact in binary: the first failure is at frame 1 (t = 1/16), summaries come
    // at frames 81 and 161 (5 s after the line before), and the run is 192 frames (12 s) long.
    [Theory]
    [InlineData(1f, "unload", "32 more times in 2.0 s (193 in all)")]
    [InlineData(0f, "unload", "32 more times in 2.0 s (193 in all)")]
    [InlineData(3f, "unload", "32 more times in 2.0 s (193 in all)")]
    [InlineData(1f, "shutdown", "31 more times in 1.9 s (192 in all)")]
    [InlineData(1f, "destroyed", "32 more times in 8.3 s (193 in all)")]
    [InlineData(1f, "recovered", "31 more times in 8.3 s (192 in all)")]
    public void StepThatKeepsThrowing_LogsItsStackOnce_ThenOneSummaryPerStepEveryFiveSeconds(float timeScale, string end, string last)
    {
        // The last count starts at frame 162. Shutdown after frame 192 gives 31 throws in 31/16 =
        // 1.9 s; an unload needs frame 193, in which the thrower is still stepped, so 32 in 2.0 s.
        // The three time scales expect the same lines, so the seconds are unscaled.
        const float dt = 1 / 16f;
        _engine.Scenes.Register("One", 0, _ => new GameObject("bad").AddComponent<Thrower>());
        _engine.Scenes.Register("Two", 1, _ => new GameObject("two"));
        _engine.Scenes.LoadImmediately("One");
        var thrower = GameObject.Find("bad")!.GetComponent<Thrower>()!;
        _engine.Time.TimeScale = timeScale;
        Frame(192, dt);

        switch (end)
        {
            case "unload":
                SceneManager.LoadScene("Two");
                Frame(1, dt);
                break;
            case "shutdown":
                // The test class disposes the engine once more afterwards, so Dispose has to stand
                // a second call, and the log must stay readable after the first.
                _engine.Dispose();
                break;
            case "destroyed": // its count waits for the unload, however long that takes
                // Destroy leaves the object one more step, in frame 193, which makes 193 throws.
                // The summary comes at frame 294, (294 - 161) / 16 = 8.3 s after the one before.
                EngineObject.Destroy(thrower.GameObject);
                Frame(101, dt);
                SceneManager.LoadScene("Two");
                Frame(1, dt);
                break;
            case "recovered": // no more lines once it stops, but the last count is not lost
                thrower.Failing = false;
                Frame(101, dt);
                SceneManager.LoadScene("Two");
                Frame(1, dt);
                break;
        }

        string[] expected =
        [
            "Thrower.Update on 'bad' threw InvalidOperationException: boom in Update",
            "Thrower.LateUpdate on 'bad' threw InvalidOperationException: boom in LateUpdate",
            "Thrower.Update on 'bad' threw 80 more times in 5.0 s (81 in all), last InvalidOperationException: boom in Update",
            "Thrower.LateUpdate on 'bad' threw 80 more times in 5.0 s (81 in all), last InvalidOperationException: boom in LateUpdate",
            "Thrower.Update on 'bad' threw 80 more times in 5.0 s (161 in all), last InvalidOperationException: boom in Update",
            "Thrower.LateUpdate on 'bad' threw 80 more times in 5.0 s (161 in all), last InvalidOperationException: boom in LateUpdate",
            $"Thrower.Update on 'bad' threw {last}, last InvalidOperationException: boom in Update",
            $"Thrower.LateUpdate on 'bad' threw {last}, last InvalidOperationException: boom in LateUpdate",
        ];
        var lines = LinesAbout("bad");
        Assert.Equal(expected, lines.Select(l => l.Split('\n')[0]));
        // Only the first failure of each step carries its stack.
        Assert.Contains($"{nameof(Thrower)}.Update()", lines[0]);
        Assert.Contains($"{nameof(Thrower)}.LateUpdate()", lines[1]);
        Assert.All(lines.Skip(2), l => Assert.DoesNotContain('\n', l));
    }

    /// <summary>
    /// 'kept' throws at frame 1 and then 8 times up to the unload in frame 9, 8/16 = 0.5 s. Its
    /// summary is written there although the object lives on, and the two frames after it add
    /// neither a stack nor a summary.
    /// </summary>
    [Fact]
    public void ThrowerOnAPersistentObject_KeepsItsCountAcrossTheUnload_AndANewOneGetsItsOwnStack()
    {
        const float dt = 1 / 16f;
        _engine.Scenes.Register("One", 0, _ => { new GameObject("kept").AddComponent<Thrower>(); new GameObject("bad").AddComponent<Thrower>(); });
        _engine.Scenes.Register("Two", 1, _ => new GameObject("bad").AddComponent<Thrower>());
        _engine.Scenes.LoadImmediately("One");
        EngineObject.DontDestroyOnLoad(GameObject.Find("kept")!);
        Frame(8, dt);
        SceneManager.LoadScene("Two");
        Frame(1, dt);
        Frame(2, dt);

        var kept = LinesAbout("kept").Select(l => l.Split('\n')[0]).ToList();
        Assert.Equal(
        [
            "Thrower.Update on 'kept' threw InvalidOperationException: boom in Update",
            "Thrower.LateUpdate on 'kept' threw InvalidOperationException: boom in LateUpdate",
            "Thrower.Update on 'kept' threw 8 more times in 0.5 s (9 in all), last InvalidOperationException: boom in Update",
            "Thrower.LateUpdate on 'kept' threw 8 more times in 0.5 s (9 in all), last InvalidOperationException: boom in LateUpdate",
        ], kept);
        // Scene one's 'bad' was summed up at the unload; scene two's is a new component with a stack of its own.
        var bad = LinesAbout("bad");
        // Scene one gives two stacks and two summaries, scene two only two stacks: six lines, four
        // of them with a line break.
        Assert.Equal(6, bad.Count);
        Assert.Equal(4, bad.Count(l => l.Contains('\n')));
    }
}
