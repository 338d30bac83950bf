/*
 * Checks scenes that are built step by step while the old scene still runs, and then activated.
 * Register sets up a small scene A and a scene B whose builder exists both as one call and as a
 * routine of three steps; the components in them log their lifecycle calls to a shared list. The
 * tests run frames by hand and compare that log, the object list, the load's progress and the
 * render settings before and after activation. They cover a held load, a build told to wait, and a
 * load replaced by another.
 */
using System.Collections;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Tests.Core;

/// <summary>A scene loaded behind a loading screen is built a step a frame before activation.</summary>
public sealed class SceneBuiltAheadTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    /// <summary>Writes every lifecycle step it gets, with its object's name, to a shared log.</summary>
    public sealed class Recorder : Component
    {
        /// <summary>
        /// Set by the builder only after AddComponent has returned, so an Awake run inside
        /// AddComponent would leave no entry. The root1.Awake expected below therefore also shows
        /// that Awake waits until the scene is built.
        /// </summary>
        public List<string>? Steps;
        /// <summary>
        /// Tells apart two recorders on one object, such as root1 and root2, which the object's
        /// name could not do.
        /// </summary>
        public string Label = "";
        private void Note(string step) => Steps?.Add($"{Label}.{step}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void Start() => Note("Start");
        protected override void OnDisable() => Note("OnDisable");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// A lower order starts earlier, so this component's Start must come before that of the
    /// recorders, although it is added after them.
    /// </summary>
    [ExecutionOrder(-10)]
    public sealed class EarlyRecorder : Component
    {
        public List<string>? Steps;
        protected override void Awake() => Steps?.Add($"{Name}.early.Awake");
        protected override void Start() => Steps?.Add($"{Name}.early.Start");
    }

    private static Recorder Record(GameObject go, List<string> steps, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Steps = steps;
        r.Label = label;
        return r;
    }

    // Components are added across objects out of object order, an object starts inactive, one is
    // disabled, one is destroyed while the scene is built, and an early-ordered one comes last, so
    // any change to the order in which the engine learns of them shows in the log.
    private static IEnumerable Steps(List<string> steps, int[] stepsRun)
    {
        var root = new GameObject("root") { Tag = "Respawn" };
        Record(root, steps, "root1");
        var child = new GameObject("child", root);
        // Counts the steps that have finished, up to 3: one before each of the two yields and one
        // at the end. It is an array because an iterator cannot take a ref parameter.
        stepsRun[0]++;
        yield return null;
        Record(child, steps, "child1");
        // Added after child1, yet it must wake before it, since an object's components wake
        // together: root1, root2, child1.
        Record(root, steps, "root2");
        var off = new GameObject("off", root);
        Record(off, steps, "off1");
        off.SetActive(false);
        var disabled = Record(new GameObject("disabled"), steps, "disabled1");
        disabled.Enabled = false;
        stepsRun[0]++;
        yield return null;
        var retired = new GameObject("retired");
        Record(retired, steps, "retired1");
        retired.SetActive(false);
        EngineObject.Destroy(retired);
        new GameObject("late").AddComponent<EarlyRecorder>().Steps = steps;
        var r = new GameObject("painted").AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.CreateBox();
        stepsRun[0]++;
    }

    private static (List<string> steps, int[] run) Register(Engine engine)
    {
        // The static calls on SceneManager and GameObject name no engine, so this one must be
        // current before anything is loaded or created. It matters where one test uses two
        // engines.
        engine.MakeCurrent();
        var steps = new List<string>();
        var run = new int[1];
        engine.Scenes.Register("A", 0, _ => Record(new GameObject("a"), steps, "a"));
        // Both builders draw on the same routine, the first by running it to its end in one go and
        // the second by handing it over to be stepped. Any difference between the two ways of
        // loading then comes from the engine and not from the content.
        engine.Scenes.Register("B", 1, _ => { foreach (var step in Steps(steps, run)) { } }, _ => Steps(steps, run));
        engine.Scenes.LoadImmediately("A");
        // Lets scene A get through its own Awake and Start, so that after the Clear the log holds
        // only what a later load causes.
        engine.RunFrame(0.01f);
        steps.Clear();
        return (steps, run);
    }

    /// <summary>
    /// Lists the objects in engine order and marks those inactive in the hierarchy, for example
    /// "root child off(off)", so a change of order, presence or activity changes the text.
    /// </summary>
    private static string Snapshot(Engine e) =>
        string.Join(" ", e.Lifecycle.Objects.Select(o => $"{o.Name}{(o.ActiveInHierarchy ? "" : "(off)")}"));

    [Fact]
    public void TheSceneIsBuiltWhileTheBarFills_ButNothingOfItIsFoundSteppedOrDrawnBeforeActivation()
    {
        var (steps, run) = Register(_engine);
        var world = RenderWorld.Of(_engine);
        // Taken before the load, because objects under construction must not show in any of these
        // counts until activation.
        int objects = _engine.Lifecycle.Objects.Count, components = _engine.Lifecycle.ComponentCount;
        long created = _engine.Lifecycle.ObjectsCreated;
        var load = SceneManager.LoadSceneAsync("B");
        load.AllowSceneActivation = false;
        // More frames than the three steps need, so the load is seen resting at its limit and not
        // still on its way.
        for (int i = 0; i < 10; i++) _engine.RunFrame(0.01f);

        Assert.Equal(3, run[0]); // built, all of it
        Assert.Equal(0.9f, load.Progress);
        Assert.Empty(steps);
        Assert.Equal("A", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("root"));
        Assert.Null(GameObject.FindIncludingInactive("off"));
        Assert.Null(GameObject.Find("root/child"));
        Assert.Null(GameObject.FindWithTag("Respawn"));
        // This object was both built and asked to be destroyed during the build; neither may show
        // yet.
        Assert.Empty(_engine.Lifecycle.WithName("retired"));
        Assert.Equal(objects, _engine.Lifecycle.Objects.Count);
        Assert.Equal(components, _engine.Lifecycle.ComponentCount);
        Assert.Equal(created, _engine.Lifecycle.ObjectsCreated);
        Assert.DoesNotContain(world.Renderers, r => r.Name == "painted");

        load.AllowSceneActivation = true;
        // One frame must be enough, as all the building is done and only the switch remains.
        _engine.RunFrame(0.01f);
        Assert.True(load.IsDone);
        Assert.NotNull(GameObject.Find("root/child"));
        Assert.NotNull(GameObject.FindWithTag("Respawn"));
        Assert.Contains(world.Renderers, r => r.Name == "painted");
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Activation_GivesTheSameStepsInTheSameOrder_AsBuildingTheSceneInThatFrame()
    {
        // Built in the frame of the switch.
        var (steps, _) = Register(_engine);
        SceneManager.LoadScene("B");
        var atSwitch = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            _engine.RunFrame(0.01f);
            // One entry per frame: the steps logged in it, then the objects present at its end.
            // Comparing entry by entry checks in which frame a step falls as well as its order.
            atSwitch.Add(string.Join(",", steps) + " | " + Snapshot(_engine));
            steps.Clear();
        }

        // Built ahead behind a held load, then let in.
        using var other = new Engine(new EngineOptions { LogToConsole = false });
        // Makes the second engine current, so the static calls from here on reach it and no longer
        // _engine.
        var (aheadSteps, _) = Register(other);
        var load = SceneManager.LoadSceneAsync("B");
        load.AllowSceneActivation = false;
        for (int i = 0; i < 5; i++) other.RunFrame(0.01f);
        Assert.Empty(aheadSteps);
        load.AllowSceneActivation = true;
        var ahead = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            other.RunFrame(0.01f);
            ahead.Add(string.Join(",", aheadSteps) + " | " + Snapshot(other));
            aheadSteps.Clear();
        }

        Assert.Equal(atSwitch, ahead);
        // The order the log shows: the old scene goes, the new one wakes root first, starts by order.
        Assert.StartsWith("a.OnDisable,a.OnDestroy,root1.Awake,root1.OnEnable,root2.Awake,root2.OnEnable,child1.Awake", ahead[0]);
        // Start comes one frame after Awake. The object "late" was made after root, but its
        // component's order of -10 puts it first.
        Assert.StartsWith("late.early.Start,root1.Start", ahead[1]);
        // A destroy asked while building lands at the end of the scene's first frame.
        Assert.Contains("retired(off)", ahead[0]);
        Assert.DoesNotContain("retired", ahead[1]);
    }

    [Fact]
    public void WhileTheWindowAsksItToWait_TheBuildTakesNoStep_AndTheLoadStaysBelowNinetyPercent()
    {
        var (_, run) = Register(_engine);
        bool wait = true;
        // The lambda reads the local variable each time it is asked, so setting wait to false
        // further down releases the build.
        _engine.Scenes.StepsWait = () => wait;
        var load = SceneManager.LoadSceneAsync("B"); // activation allowed at once
        for (int i = 0; i < 10; i++) _engine.RunFrame(0.01f);
        Assert.Equal(0, run[0]);
        // Progress of 0.9 stands for a scene that is fully built, which a waiting build must not
        // claim.
        Assert.True(load.Progress < 0.9f);
        Assert.Equal("A", SceneManager.ActiveSceneName);
        wait = false;
        // Four frames have to cover the three build steps and the switch.
        for (int i = 0; i < 4; i++) _engine.RunFrame(0.01f);
        Assert.Equal(3, run[0]);
        Assert.True(load.IsDone);
        Assert.Equal("B", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void LightAndFogSetWhileBuilding_StayWithTheNewScene()
    {
        _engine.Scenes.Register("A", 0, _ => RenderSettings.FogEnd = 111);
        _engine.Scenes.Register("B", 1, _ => { }, _ => Lit());
        _engine.Scenes.LoadImmediately("A");
        var world = RenderWorld.Of(_engine);
        var load = SceneManager.LoadSceneAsync("B");
        load.AllowSceneActivation = false;
        for (int i = 0; i < 5; i++) _engine.RunFrame(0.01f);
        // The build has already set 222 by now, but between its steps both the world and the
        // static RenderSettings must still show scene A's value.
        Assert.Equal(111, world.Settings.FogEnd);
        Assert.Equal(111, RenderSettings.FogEnd);
        load.AllowSceneActivation = true;
        _engine.RunFrame(0.01f);
        Assert.Equal(222, world.Settings.FogEnd);
        Assert.False(world.Settings.Fog);

        static IEnumerable Lit()
        {
            // Runs inside the first build step, where the old scene's 111 must not leak in.
            Assert.Equal(new SceneLighting().FogEnd, RenderSettings.FogEnd); // a fresh scene's defaults
            RenderSettings.FogEnd = 222;
            yield return null;
            // Set in a later step than FogEnd. Both have to arrive, so the new scene's settings
            // must be put in place again for every step and carried over from one to the next.
            RenderSettings.Fog = false;
        }
    }

    [Fact]
    public void ALoadThatReplacesTheHeldOne_LeavesNothingOfItsBuildBehind()
    {
        var (steps, run) = Register(_engine);
        _engine.Scenes.Register("C", 2, _ => new GameObject("c"));
        var held = SceneManager.LoadSceneAsync("B");
        held.AllowSceneActivation = false;
        for (int i = 0; i < 5; i++) _engine.RunFrame(0.01f);
        // Scene B is complete but held at this point, so the next load has a whole built scene to
        // throw away.
        Assert.Equal(3, run[0]);
        SceneManager.LoadSceneAsync("C");
        for (int i = 0; i < 5; i++) _engine.RunFrame(0.01f);
        Assert.Equal("C", SceneManager.ActiveSceneName);
        Assert.Equal("c", Snapshot(_engine));
        // Only scene A's teardown may appear. The objects of B never woke, so dropping them must
        // not call their OnDisable or OnDestroy either.
        Assert.DoesNotContain(steps, s => !s.StartsWith("a.", StringComparison.Ordinal));
        Assert.False(held.IsDone);
    }
}
