/*
 * Checks the puzzle pieces: boxes that are counted, generators that switch on, a key point that
 * unlocks a door, keys that appear and the final lift. The pieces mostly signal one another by
 * being enabled, disabled or deactivated, so a test flips one flag and watches what follows,
 * either inside the call or in a later frame. Counter, Gen and Ending build each group with its
 * links set before activation. Boxes are given no counter; they report to the one held in
 * BoxCounter.instance, which the fixture clears.
 */
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Narrate;

namespace Narrate.Tests.Demo;

public sealed class PuzzleTests : DemoFixture
{
    /// <summary>
    /// Both fields are filled by Counter and stay null until a test calls it.
    /// </summary>
    private Text _label = null!;
    private NarrationCountElement _elem = null!;

    private BoxCounter Counter(int total = 5, TimerNarrationTrigger? bored = null)
    {
        _label = Spawn<Text>("label");
        _elem = Spawn<NarrationCountElement>("boxes");
        return Spawn<BoxCounter>("counter", c =>
        {
            c.display = _label;
            c.totalBoxes = total;
            c.countElem = _elem;
            c.boredTrig = bored;
        });
    }

    /// <summary>
    /// Needs no Build, because the box has no fields to set before it becomes active.
    /// </summary>
    private static OnDisableBox Box(string name = "box", GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<OnDisableBox>();
    }

    [Theory]
    [InlineData(0, "0 of 5 found")]
    [InlineData(3, "3 of 5 found")]
    [InlineData(6, "6 of 5 found")]
    public void BoxCounter_Label_ShowsEveryBoxUncapped(int boxes, string expected)
    {
        Counter();
        Frames(1);
        // Deactivating the object is what counts a box, and the label is updated within that call,
        // so no frame is needed before the assert.
        for (int i = 0; i < boxes; i++) Box($"box{i}").GameObject.SetActive(false);
        Assert.Equal(expected, _label.Content);
    }

    [Fact]
    public void BoxCounter_CountingTriggersFireInsideTheCall_BeforeTheLabelChanges()
    {
        var m = Manager();
        var counter = Counter();
        var first = Line("one box");
        Spawn<CountingNarrationTrigger>("firstBox", t =>
        {
            t.counter = _elem;
            t.relation = Relation.Equal;
            t.targetValue = 1;
            t.theNarration = first;
            t.OnSuccess = Reaction.Disable;
        });
        string? labelWhenAnnounced = null;
        // Records the label at the moment the count is announced, which shows that listeners run
        // before the new text is written.
        _elem.CountChanged += (s, e) => labelWhenAnnounced = _label.Content;
        // Lets the trigger start and begin listening to the count element; the asserts below then
        // rely on the call alone.
        Frames(1);

        counter.BoxCollected();
        Assert.Equal(new[] { first }, m.Queued); // queued before any frame ran
        Assert.Equal("0 of 5 found", labelWhenAnnounced);
        Assert.Equal("1 of 5 found", _label.Content);
    }

    [Fact]
    public void BoxCounter_BoxesRestartAnEnabledBoredomTimerFromItsFullTime()
    {
        var m = Manager();
        var bored = Spawn<TimerNarrationTrigger>("bored", t => { t.time = 3f; t.theNarration = Line("bored"); t.OnSuccess = Reaction.Disable; });
        var counter = Counter(bored: bored);
        Seconds(2f);
        counter.BoxCollected();
        // 4.9 s have passed in total, more than the timer's 3 s, but only 2.9 s since the box. The
        // next 0.2 s bring that to 3.1 s and the line comes.
        Seconds(2.9f);
        Assert.Empty(m.Queued); // the first countdown would have fired by now
        Seconds(0.2f);
        Assert.Single(m.Queued);
    }

    [Fact]
    public void BoxCounter_LeavesADisabledBoredomTimerAlone()
    {
        var m = Manager();
        var bored = Spawn<TimerNarrationTrigger>("bored", t => { t.time = 1f; t.theNarration = Line("bored"); t.Enabled = false; });
        var counter = Counter(bored: bored);
        Frames(1);
        // A collected box restarts the boredom timer only if it is enabled. Were it switched on
        // here, its 1 s would run out within the 2 s that follow.
        counter.BoxCollected();
        Seconds(2f);
        Assert.False(bored.Enabled);
        Assert.Empty(m.Queued);
    }

    /// <summary>
    /// Touching only deactivates the box; the count follows from the deactivation. Other tags, and
    /// the same word in lower case, leave it active and uncounted.
    /// </summary>
    [Theory]
    [InlineData("Player", false, 1)]
    [InlineData("Enemy", true, 0)]
    [InlineData("player", true, 0)]
    public void Box_OnlyThePlayerTagPicksItUp(string tag, bool staysActive, int counted)
    {
        var counter = Counter();
        var box = Box();
        Frames(1);
        Touch(box.GameObject, ContactKind.TriggerEnter, Tagged("toucher", tag));
        Assert.Equal(staysActive, box.GameObject.ActiveSelf);
        Assert.Equal(counted, counter.count);
    }

    [Fact]
    public void Box_DeactivatedByAnythingCounts_AParentIncluded()
    {
        var counter = Counter();
        var shelf = new GameObject("shelf");
        Box("a", shelf);
        Box("b", shelf);
        Frames(1);
        // The boxes keep their own active flag but go inactive with the shelf, and each of them
        // counts: two boxes, one call.
        shelf.SetActive(false);
        Assert.Equal(2, counter.count);
        Assert.Equal("2 of 5 found", _label.Content);
    }

    [Fact]
    public void SecondCounterDisablesItself_BoxesReportToTheFirst_NoCounterCountsNothing()
    {
        Box("early").GameObject.SetActive(false); // no counter yet: counted nowhere, no error
        var first = Counter();
        // Spawned while the first counter holds the instance, so it must step aside and leave the
        // instance unchanged, or boxes would report to the wrong total.
        var second = Spawn<BoxCounter>("counter2", c => c.totalBoxes = 9);
        Frames(1);
        Assert.Same(first, BoxCounter.instance);
        Assert.False(second.Enabled);
        Box().GameObject.SetActive(false);
        Assert.Equal(1, first.count);
        Assert.Equal(0, second.count);
    }

    [Fact]
    public void Box_SceneUnloadCountsNothing()
    {
        // Listens on the count element because the counter goes away with its scene; an
        // announcement during the unload would be recorded here.
        var announced = new List<float>();
        Engine.Scenes.Register("Boxes", 90, _ =>
        {
            var elem = new GameObject("count").AddComponent<NarrationCountElement>();
            elem.CountChanged += (s, e) => announced.Add(e.CurrentCount);
            var c = new GameObject("counter").AddComponent<BoxCounter>();
            c.countElem = elem;
            c.totalBoxes = 2;
            new GameObject("box").AddComponent<OnDisableBox>();
            new GameObject("box2").AddComponent<OnDisableBox>();
        });
        Engine.Scenes.Register("Empty", 91, _ => { });
        Engine.Scenes.LoadImmediately("Boxes");
        Frames(1);
        // Unloading also disables the boxes, which in play counts them. Without a distinction
        // between the two, leaving a scene could complete the count and fire its triggers.
        Engine.Scenes.LoadImmediately("Empty");
        Assert.Empty(announced);
    }

    private (Generator gen, InteractiveNarrationTrigger? trig, GeneratorManager mgr, GameObject on, GameObject off) Gen(bool withTrigger = true, bool triggerEnabled = true)
    {
        var mgr = Spawn<GeneratorManager>("generators", g => g.totalGenerators = 3);
        var on = new GameObject("on");
        var off = new GameObject("off");
        var player = new GameObject("Player");
        InteractiveNarrationTrigger? trig = null;
        Generator? gen = null;
        Build("generator", go =>
        {
            if (withTrigger)
            {
                // Added before the generator and within the inactive phase, so the trigger and its
                // enabled state are already in place when the generator starts.
                trig = go.AddComponent<InteractiveNarrationTrigger>();
                trig.triggeredBy = player.Transform;
                trig.Enabled = triggerEnabled;
            }
            gen = go.AddComponent<Generator>();
            gen.onLight = on;
            gen.offLight = off;
            gen.manager = mgr;
        });
        return (gen!, trig, mgr, on, off);
    }

    [Fact]
    public void Generator_SwitchesOnOnceItsTriggerIsDisabled()
    {
        var (gen, trig, mgr, on, off) = Gen();
        // As long as the trigger stays enabled the generator waits, however many frames pass.
        Frames(3);
        Assert.False(gen.IsOn);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        trig!.Enabled = false;
        Frames(1);
        Assert.True(gen.IsOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.Equal(1, mgr.activeGenerators);
        Assert.False(gen.Enabled);
        // The generator disabled itself after switching on, so further frames cannot add it to the
        // manager a second time.
        Frames(3);
        Assert.Equal(1, mgr.activeGenerators); // once
    }

    /// <summary>
    /// Having nothing enabled to wait for counts as done. A scene that locks a generator's trigger
    /// at the start therefore gets a generator that is already on.
    /// </summary>
    [Theory]
    [InlineData(false, true)] // no trigger on its object
    [InlineData(true, false)] // trigger locked from the start (a chain)
    public void Generator_WithoutAnEnabledTrigger_IsOnAtItsFirstFrame(bool withTrigger, bool triggerEnabled)
    {
        var (gen, _, mgr, _, _) = Gen(withTrigger, triggerEnabled);
        Frames(1);
        Assert.True(gen.IsOn);
        Assert.Equal(1, mgr.activeGenerators);
    }

    [Fact]
    public void Generator_WhoseTriggerDeactivatesTheirObject_NeverSwitchesOn()
    {
        var (gen, trig, mgr, on, _) = Gen();
        Frames(1);
        // This deactivates the generator along with its trigger, so the generator gets no more
        // updates, and the trigger's own Enabled flag stays true. Only disabling the trigger
        // component releases a generator.
        trig!.GameObject.SetActive(false); // the trigger's DisableGameobject reaction
        Frames(3);
        Assert.True(trig.Enabled);
        Assert.False(gen.IsOn);
        Assert.False(on.ActiveSelf);
        Assert.Equal(0, mgr.activeGenerators);
    }

    private (GeneratorManager mgr, OnEnableNarrationTrigger ending, TimerNarrationTrigger nag, GameObject lobster, NarrationManager nm) Ending(int total)
    {
        var nm = Manager();
        // Spawned disabled, since enabling it is what makes it fire; the manager does that when
        // the threshold is reached.
        var ending = Spawn<OnEnableNarrationTrigger>("ending", t => { t.theNarration = Line("the end"); t.OnSuccess = Reaction.Disable; t.Enabled = false; });
        // 50 s is far longer than these tests run, so the nag cannot queue its own line and blur
        // the check of the queue.
        var nag = Spawn<TimerNarrationTrigger>("nag", t => { t.time = 50f; t.theNarration = Line("nag"); });
        var lobster = new GameObject("lobster");
        var mgr = Spawn<GeneratorManager>("generators", g =>
        {
            g.totalGenerators = total;
            g.ending = ending;
            g.toDisable = nag;
            g.lobster = lobster.Transform;
            g.lobsterFinalPos = new Vector3(84, 1, 0);
        });
        return (mgr, ending, nag, lobster, nm);
    }

    [Fact]
    public void GeneratorManager_ThirdGeneratorReachesTheThreshold()
    {
        var (mgr, ending, nag, lobster, nm) = Ending(3);
        Frames(1);
        mgr.AddGenerator();
        mgr.AddGenerator();
        Assert.Empty(nm.Queued);
        Assert.True(nag.Enabled);
        Assert.Equal(Vector3.Zero, lobster.Transform.Position);

        // Everything happens inside this call: the ending is enabled and queues its line, the nag
        // is switched off and the lobster is moved. No frame runs before the asserts.
        mgr.AddGenerator();
        Assert.Equal(new[] { ending.theNarration! }, nm.Queued); // the enabled ending fired at once
        Assert.False(nag.Enabled);
        Assert.Equal(new Vector3(84, 1, 0), lobster.Transform.Position);
    }

    [Fact]
    public void GeneratorManager_ZeroGenerators_ReachesTheThresholdWhenItStarts()
    {
        var (_, ending, nag, lobster, nm) = Ending(0);
        // Activation alone does not reach the threshold; the check for zero generators comes with
        // the manager's first frame.
        Assert.True(nag.Enabled);
        Frames(1);
        Assert.Equal(new[] { ending.theNarration! }, nm.Queued);
        Assert.False(nag.Enabled);
        Assert.Equal(new Vector3(84, 1, 0), lobster.Transform.Position);
    }

    /// <summary>
    /// The distance limit of 1.5 is inclusive, and a surplus of boxes also unlocks. With dx 1.0 and
    /// dz 1.1 the distance is sqrt(2.21), about 1.49; with dz 1.2 it is about 1.56 and stays
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 5, true)]
    [InlineData(1.0f, 1.1f, 5, true)]   // within 1.5 in three dimensions
    [InlineData(1.0f, 1.2f, 5, false)]  // depth counts: sqrt(1 + 1.44) > 1.5
    [InlineData(1.6f, 0f, 5, false)]    // every box, too far
    [InlineData(0.5f, 0f, 4, false)]    // near, a box missing
    [InlineData(0.5f, 0f, 6, true)]
    public void KeyChecker_UnlocksOnlyNearWithEveryBox(float dx, float dz, int found, bool unlocks)
    {
        var counter = Spawn<BoxCounter>("counter", c => c.totalBoxes = 5);
        var player = new GameObject("Player");
        // The key point stands at x = 10, so dx and dz are the player's offsets from it.
        player.Transform.Position = new Vector3(10 + dx, 0, dz);
        var door = Spawn<SimpleTranslate>("door", s => { s.moveBy = Vector3.UnitY; s.Enabled = false; });
        var talk = Spawn<OnEnableNarrationTrigger>("talk", t => t.Enabled = false);
        var bored = Spawn<TimerNarrationTrigger>("bored", t => t.time = 100f);
        var checker = Spawn<KeyChecker>("keypoint", k =>
        {
            k.counter = counter;
            k.prox = 1.5f;
            k.enableOnUnlock = new Component[] { door, talk };
            k.bored = bored;
        }, new Vector3(10, 0, 0));
        Frames(1);
        // Written directly to the field, so no box objects are needed; the checker has to notice
        // the value in its next frame.
        counter.count = found;
        Frames(1);
        Assert.Equal(unlocks, door.Enabled);
        Assert.Equal(unlocks, talk.Enabled);
        // Unlocking deactivates both the boredom timer's object and the key point's own, so the
        // check does not run again.
        Assert.Equal(!unlocks, bored.GameObject.ActiveSelf);
        Assert.Equal(!unlocks, checker.GameObject.ActiveSelf);
    }

    [Fact]
    public void KeyChecker_WithoutAPlayer_SaysSoAndStops()
    {
        // The reach of 100 rules out distance as the reason for stopping; the missing player is
        // the only cause left.
        var checker = Spawn<KeyChecker>("keypoint", k => k.prox = 100f);
        Frames(1);
        Assert.False(checker.Enabled);
        Assert.True(Engine.Log.Contains("KeyChecker on keypoint found no active object named \"Player\""));
    }

    [Fact]
    public void KeyEnabler_ShowsKeysOnceItsTriggerIsDisabled_AndKeepsThemShown()
    {
        var waiting = Spawn<OnEnableNarrationTrigger>("speech");
        var key1 = Build("key1", active: false);
        var key2 = Build("key2", active: false);
        Spawn<KeyEnabler>("keys", k => { k.waitingOn = waiting; k.keysToEnable = new[] { key1, key2 }; });
        Frames(2);
        Assert.False(key1.ActiveSelf);

        waiting.Enabled = false;
        Frames(1);
        Assert.True(key1.ActiveSelf && key2.ActiveSelf);
        // Once released, the enabler keeps activating its keys each frame, so logic that wants a
        // key gone has to destroy it, not just hide it.
        key2.SetActive(false); // hidden by other logic
        Frames(1);
        Assert.True(key2.ActiveSelf);
        // The destroyed key is still in the array, so the enabler must skip it and go on to key2.
        EngineObject.Destroy(key1); // picked up for good: no complaint
        Frames(2);
        Assert.True(key2.ActiveSelf);
    }

    [Fact]
    public void KeyEnabler_WaitingOnATriggerWhoseObjectWasDeactivated_NeverReleases()
    {
        var waiting = Spawn<OnEnableNarrationTrigger>("speech");
        var key = Build("key", active: false);
        Spawn<KeyEnabler>("keys", k => { k.waitingOn = waiting; k.keysToEnable = new[] { key }; });
        Frames(1);
        // Only the object goes inactive; the trigger component itself stays enabled, and the
        // enabler waits on that flag.
        waiting.GameObject.SetActive(false); // its DisableGameobject reaction
        Frames(3);
        Assert.False(key.ActiveSelf);
    }

    [Fact]
    public void TheEnd_ActsInTheFrameAfterTheFinalTriggersRemoval()
    {
        var final = Spawn<ProximityNarrationTrigger>("ending", t => t.triggeredBy = new GameObject("far").Transform);
        var lift = Spawn<Elevator>("lift", e => { e.upperLim = 5; e.mvmtSpeed = 1; e.Enabled = false; }, new Vector3(84, 0, 0));
        var blockers = Build("blockers", active: false);
        var lobster = Build("lobster", position: new Vector3(84.5f, 0.4f, 0));
        var end = Spawn<TheEnd>("end", e =>
        {
            e.finalLift = lift;
            e.finalNarration = final;
            e.finalLiftBlockers = blockers;
            e.lobster = lobster;
        });
        Frames(2);
        // Destroy only marks the trigger; it exists until the frame ends. TheEnd therefore still
        // finds it during the next frame and acts in the one after.
        EngineObject.Destroy(final);
        Frames(1); // removal takes effect at the end of this frame
        Assert.False(lift.Enabled);
        Assert.True(end.Enabled);

        Frames(1);
        Assert.True(lift.Enabled);
        Assert.Same(lift.Transform, lobster.Transform.Parent);
        // The lobster becomes a child of the lift but must keep its world position: with the lift
        // at x = 84, its local offset becomes (0.5, 0.4, 0), and from then on it rides along.
        Assert.Equal(new Vector3(84.5f, 0.4f, 0), lobster.Transform.Position);
        Assert.True(blockers.ActiveSelf);
        Assert.False(end.Enabled);
    }
}
