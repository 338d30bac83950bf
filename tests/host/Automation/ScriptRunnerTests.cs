/*
 * Runs short text scripts against a small menu and checks the status, the failure message and what
 * reached the widgets, settings and log. The constructor registers the scenes and loads Menu, and
 * BuildMenu fills the widget fields that the tests use. Run parses a script and then alternates
 * one runner tick with one engine frame, so input given by a command is seen by the frame after
 * it. SubmitWatcher and StartSeeder turn input and scene start into log lines and settings that a
 * script can check. The parser tests at the end only call Parse and run nothing.
 */
using Gatehouse.Host.Automation;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.Automation;

/// <summary>Counts Submit presses and reports its held flag, as a game component would.</summary>
public sealed class SubmitWatcher : Component
{
    public int Presses;
    public bool Held;
    protected override void Update()
    {
        // The count goes into the log as well, because expect-log is how a script sees it: two
        // taps end in "submit 2".
        if (Input.GetButtonDown("Submit")) { Presses++; Log.Info($"submit {Presses}"); }
        Held = Input.GetButton("Submit");
    }
}

/// <summary>Seeds a setting in its first step, as the menu seeds the progress keys.</summary>
public sealed class StartSeeder : Component
{
    /// <summary>
    /// The setting appears only once the scene has run its start steps, which is what the
    /// wait-until-scene test relies on.
    /// </summary>
    protected override void Start() => Settings.SetInt("Seeded", 1);
}

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    /// <summary>
    /// Filled by BuildMenu when the constructor loads Menu, so these are set before any test body
    /// runs.
    /// </summary>
    private Button _play = null!, _locked = null!, _hold = null!;
    private GameObject _panel = null!;
    private SubmitWatcher _watcher = null!;
    private int _lockedClicks;

    public ScriptRunnerTests()
    {
        _engine.Scenes.Register("Menu", 0, _ => BuildMenu());
        _engine.Scenes.Register("Next", 1, _ => UiBuilder.Canvas("Other"));
        _engine.Scenes.Register("Seeding", 2, _ => new GameObject("Seeder").AddComponent<StartSeeder>());
        _engine.Scenes.LoadImmediately("Menu");
    }

    public void Dispose() => _engine.Dispose();

    private void BuildMenu()
    {
        // The scripts address this object as "Canvas", both in paths such as Canvas/MainMenu/Play
        // and through GameObject.Find.
        var canvas = UiBuilder.Canvas();
        var menu = UiBuilder.Group(canvas, "MainMenu", UiPlace.Fill());
        _panel = UiBuilder.Panel(canvas, "Levels", UiPlace.Center(400, 300)).GameObject;
        // Starts hidden, so Title and Next cannot be clicked until Play has been pressed.
        _panel.SetActive(false);
        // The markup is deliberate test input: expect-text must match "Pick a level" without the
        // tags.
        var title = UiBuilder.Label(_panel, "Title", "<b>Pick</b> a level", UiPlace.TopBand(40));
        // Pressing Play leaves three traces, an active panel, a setting and a log line, each
        // checked by a different script command.
        _play = UiBuilder.Button(menu, "Play", "Play", UiPlace.At(UiAnchor.Bottom, 200, 60, -300, 40), () =>
        {
            _panel.SetActive(true);
            Settings.SetInt("ModeSelection", 1);
            Log.Info("Play pressed");
        });
        // Has a listener although it is disabled below, so a click that gets through shows up in
        // _lockedClicks.
        _locked = UiBuilder.Button(menu, "Locked", "Locked", UiPlace.At(UiAnchor.Bottom, 200, 60, 300, 40), () => _lockedClicks++);
        _locked.Interactable = false;
        _hold = UiBuilder.Button(menu, "Gas", "Gas", UiPlace.At(UiAnchor.BottomRight, 120, 120, -20, 20));
        var next = UiBuilder.Button(_panel, "Next", "Next", UiPlace.At(UiAnchor.Bottom, 160, 50, 0, 20), () => SceneManager.LoadScene("Next"));
        _watcher = new GameObject("Watcher").AddComponent<SubmitWatcher>();
        Assert.NotNull(title); Assert.NotNull(next);
    }

    /// <summary>Runs the script frame by frame until it ends; returns the runner.</summary>
    private ScriptRunner Run(string text, int maxFrames = 2000, Action? eachFrame = null, Func<string, IScriptDriver?>? drivers = null)
    {
        var parsed = ScriptRunner.Parse(text, "t.script");
        // A script with a typing error fails here with all its parse errors, before any frame
        // runs.
        Assert.True(parsed.Ok, string.Join("\n", parsed.Errors));
        var runner = new ScriptRunner(_engine, parsed.Script!) { Drivers = drivers };
        // The tick comes before the frame, and the loop stops at the first status other than
        // Running. A script that is still going after maxFrames comes back as Running, which the
        // callers' status checks reject.
        for (int i = 0; i < maxFrames && runner.Tick() == ScriptStatus.Running; i++)
        {
            _engine.RunFrame(1 / 60f);
            eachFrame?.Invoke();
        }
        return runner;
    }

    [Fact]
    public void Script_DrivesTheMenuThroughTheRealInputPath()
    {
        // Gathers over all frames whether Gas was seen pressed. The scene name is tested first so
        // that the button is no longer read once Next has replaced the menu.
        bool heldSeen = false;
        // Submit and Enter each count as one Submit press, hence "submit 2". The last line would
        // fail if it ran, so a pass also proves that quit ends the script.
        var r = Run("""
            # the menu opens on the play button
            expect-inactive Levels
            expect-interactable Canvas/MainMenu/Play
            expect-not-interactable Locked
            click Locked
            click Canvas/MainMenu/Play
            wait-until-active Levels 2
            expect-text Title Pick a level
            expect-setting ModeSelection 1
            expect-log Play pressed
            key Submit tap
            key Enter tap
            wait-frames 2
            expect-log submit 2
            hold Gas 0.25
            wait 0.1
            axis Horizontal 0.5
            click Levels/Next
            wait-until-scene Next
            expect-active Other
            quit
            expect-active NeverReached
            """, eachFrame: () => heldSeen |= _engine.Scenes.ActiveName == "Menu" && _hold.IsPressed);
        Assert.Equal((ScriptStatus.Passed, 0), (r.Status, r.ExitCode));
        Assert.Null(r.FailureMessage);
        // The click on the disabled button did not fail the script, but it must not have reached
        // the listener either.
        Assert.Equal(0, _lockedClicks);
        Assert.True(heldSeen);
        // An axis value set by a script stays in force after the script has ended.
        Assert.Equal(0.5f, _engine.Input.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void WaitUntilScene_ReturnsAfterTheScenesFirstFrame_SoItsStartStepsAreBehind()
    {
        _engine.Scenes.Load("Seeding");
        // If the wait ended as soon as the scene's name became active, Start might not have run
        // yet and Seeded would be missing.
        var r = Run("""
            wait-until-scene Seeding 2
            expect-setting Seeded 1
            """);
        Assert.True(r.Status == ScriptStatus.Passed, r.FailureMessage);
    }

    [Theory]
    [InlineData("expect-active Levels", 1, "expected \"Levels\" active, found it inactive")]
    [InlineData("wait-frames 1\nexpect-text Play Stop", 2, "expected text \"Stop\", found \"Play\"")]
    [InlineData("expect-setting ModeSelection 2", 1, "expected setting ModeSelection = 2, found no such key (reads 0)")]
    [InlineData("click Title", 1, "expected \"Title\" active and on screen, found it is not active")]
    [InlineData("click Nothing", 1, "expected an object \"Nothing\", found no object of that name")]
    [InlineData("wait-until-active Levels 0.5", 1, "expected \"Levels\" active within 0.5 s, found it inactive")]
    [InlineData("expect-log never written", 1, "expected a log line containing \"never written\"")]
    [InlineData("expect-not-interactable Play", 1, "expected \"Play\" not interactable, found it interactable")]
    [InlineData("expect-focused Play", 1, "expected the focus on \"Play\", found it on nothing")]
    public void FailedExpectation_StopsWithLineExpectedAndFound(string script, int line, string message)
    {
        var r = Run(script);
        Assert.Equal((ScriptStatus.Failed, 1), (r.Status, r.ExitCode));
        Assert.StartsWith($"t.script:{line}: ", r.FailureMessage);
        Assert.Contains(message, r.FailureMessage);
    }

    /// <summary>Holds Submit down for its frames, then is done; or gives up after them with a reason.</summary>
    private sealed class FakeDriver(Engine engine, int frames, string? givesUp) : IScriptDriver
    {
        private int _ticks;
        public bool Stopped;
        public string? Failure { get; private set; }
        public bool Tick()
        {
            // Pressed again on every tick and never released here, so the key stays down until
            // Stop.
            engine.Input.Virtual.Press(Key.Enter);
            // The tick that reaches the limit is the one that reports done: with 5 frames the
            // first four return false and the fifth true.
            if (++_ticks < frames) return false;
            // Set only on the last tick. Null tells the runner that the driver finished well, and
            // any text becomes the failure message.
            Failure = givesUp;
            return true;
        }
        /// <summary>
        /// Without this release Submit would stay held after the script, and the check on
        /// _watcher.Held would fail.
        /// </summary>
        public void Stop() { engine.Input.Virtual.Release(Key.Enter); Stopped = true; }
    }

    // "steady" is done after 5 frames, "stalls" gives up after 3, "forever" never ends.
    [Theory]
    [InlineData("drive steady\nexpect-log submit 1", null)]
    [InlineData("wait-frames 1\ndrive nobody", "t.script:2: drive: expected a driver named \"nobody\", found none by that name")]
    [InlineData("drive stalls", "t.script:1: drive: expected stalls to drive on, found: out of road")]
    [InlineData("drive forever 0.5", "t.script:1: drive: expected forever to be done within 0.5 s")]
    public void Drive_HandsTheControlsOverUntilTheDriverIsDone_AndTakesItsHandsOff(string script, string? failure)
    {
        // Remembers the drivers handed out so that Stop can be checked on them, whether they
        // finished, gave up or ran out of time. An unknown name adds nothing.
        var made = new List<FakeDriver>();
        var r = Run(script, drivers: name =>
        {
            FakeDriver? d = name switch
            {
                "steady" => new(_engine, 5, null),
                "stalls" => new(_engine, 3, "out of road"),
                "forever" => new(_engine, int.MaxValue, null),
                _ => null,
            };
            if (d is not null) made.Add(d);
            return d;
        });
        Assert.Equal(failure, r.FailureMessage);
        Assert.Equal(failure is null ? ScriptStatus.Passed : ScriptStatus.Failed, r.Status);
        Assert.All(made, d => Assert.True(d.Stopped));
        // The watcher reads its held flag in Update, so a frame must pass before the release
        // shows.
        _engine.RunFrame(1 / 60f);
        Assert.False(_watcher.Held);
    }

    [Fact]
    public void ClickOnACoveredWidget_GoesToWhatIsInFront_AndIsLogged()
    {
        int played = 0;
        _play.OnClick.AddListener(() => played++);
        // Added to the canvas last and filling it, so it lies in front of Play and takes the
        // click.
        UiBuilder.Panel(GameObject.Find("Canvas")!, "Cover", UiPlace.Fill());
        // A covered target does not fail the script; it leaves only the log line checked below.
        Assert.Equal(ScriptStatus.Passed, Run("click Play").Status);
        Assert.Equal(0, played);
        // The point is the button's centre with y counted downwards: on a 1280 by 720 screen, 640
        // - 300 = 340 and 720 - 40 - 30 = 650.
        Assert.True(_engine.Log.Contains("script: Play at (340, 650) is covered by \"Cover\""));
    }

    [Fact]
    public void ClickOffScreen_Fails()
    {
        // Moves the button far past the right edge. It is still active, so the failure can only
        // come from its position.
        _play.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(5000, 0);
        var r = Run("click Play");
        Assert.Contains("off the screen", r.FailureMessage);
    }

    [Fact]
    public void Screenshot_UsesTheHook_OrIsSkippedHeadless()
    {
        // Without a Screenshot hook the command passes and leaves a note in the log.
        Assert.Equal(ScriptStatus.Passed, Run("screenshot a.png").Status);
        Assert.True(_engine.Log.Contains("screenshot a.png skipped"));

        var parsed = ScriptRunner.Parse("screenshot b.png\nscreenshot c.png", "s");
        var taken = new List<string>();
        // The hook returns null when the picture was taken, or the reason why not. Only the second
        // call fails, which shows that the first let the script go on.
        var runner = new ScriptRunner(_engine, parsed.Script!) { Screenshot = p => { taken.Add(p); return p == "c.png" ? "disk full" : null; } };
        while (runner.Tick() == ScriptStatus.Running) _engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "b.png", "c.png" }, taken);
        Assert.Equal("s:2: screenshot: expected a screenshot at c.png, found: disk full", runner.FailureMessage);
    }

    [Theory]
    [InlineData("jump Play", 1, "unknown command \"jump\"")]
    [InlineData("click", 1, "click: expects NAME, got 0 arguments")]
    [InlineData("# fine\n\nwait soon", 3, "wait: SECONDS must be a number ≥ 0, not \"soon\"")]
    [InlineData("wait -1", 1, "SECONDS must be a number ≥ 0")]
    [InlineData("wait-frames 2.5", 1, "N must be a whole number")]
    [InlineData("key Hyper tap", 1, "\"Hyper\" is neither a key")]
    [InlineData("key Space press", 1, "the action must be tap, down or up")]
    [InlineData("axis Sideways 1", 1, "unknown axis \"Sideways\"")]
    [InlineData("axis Horizontal 2", 1, "VALUE must be a number from -1 to 1")]
    [InlineData("expect-setting LevelLock high", 1, "VALUE must be an integer")]
    [InlineData("hold Gas", 1, "hold: expects NAME SECONDS")]
    [InlineData("quit now", 1, "quit: takes no arguments")]
    [InlineData("click \"Play", 1, "a quoted name is not closed")]
    [InlineData("expect-log", 1, "expect-log needs a text")]
    public void MalformedLines_AreReportedWithTheirLineNumber_BeforeAnythingRuns(string script, int line, string message)
    {
        var parsed = ScriptRunner.Parse("click Play\n" + script, "bad.script");
        Assert.False(parsed.Ok);
        // Exactly one error is allowed, so the valid first line must not add one.
        var err = Assert.Single(parsed.Errors);
        Assert.StartsWith($"bad.script:{line + 1}: ", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void Parse_CollectsEveryError_AndAcceptsQuotedNamesAndKeyNamesInAnyCase()
    {
        // Parsing goes on after a bad line: "nope" and "click" are both reported, and "wait 1" is
        // accepted.
        Assert.Equal(2, ScriptRunner.Parse("nope\nclick\nwait 1", "f").Errors.Count);
        var ok = ScriptRunner.Parse("click \"Main Menu/Play Now\"\nkey space down\nkey GamepadA up\nexpect-text Title  two  blanks", "f");
        Assert.True(ok.Ok);
        Assert.Equal("Main Menu/Play Now", ok.Script!.Commands[0].Args[0]);
        // The text at the end of a command is taken as written, so the double blank inside it
        // survives.
        Assert.Equal("two  blanks", ok.Script.Commands[3].Args[1]);
        // Quotes protect blanks at the very start or end of a text and are themselves removed.
        var quoted = ScriptRunner.Parse("expect-text Label \"Late \"\nexpect-log \" done\"", "f");
        Assert.Equal(("Late ", " done"), (quoted.Script!.Commands[0].Args[1], quoted.Script.Commands[1].Args[0]));
    }

    [Fact]
    public void Parse_OfABinaryFile_ShowsItsBytesEscaped_AndListsOnlyTheFirstErrors()
    {
        var bytes = new List<byte>();
        // Each round adds one line of seven bytes that is no known command, so the parser meets
        // 200 errors.
        for (int i = 0; i < 200; i++) bytes.AddRange([0xC7, 0x1B, (byte)'[', (byte)'2', (byte)'J', 0x07, 0xFF, (byte)'\n']);
        var parsed = ScriptRunner.Parse(ScriptParser.Decode([.. bytes]), "bin");
        Assert.False(parsed.Ok);
        // One entry more than the limit, for the closing summary: 200 errors less the 180 it
        // mentions leaves 20 shown.
        Assert.Equal(ScriptParser.MaxErrorsShown + 1, parsed.Errors.Count);
        // Bytes that are not printable appear as \x and two hex digits, while the printable "[2J"
        // between them stays readable.
        Assert.StartsWith("bin:1: unknown command \"\\xC7\\x1B[2J\\x07\\xFF\"", parsed.Errors[0]);
        Assert.Equal("bin: … and 180 more errors", parsed.Errors[^1]);
        // No control character may reach the output, nor U+FFFD, which would mean that a byte's
        // value was lost in decoding.
        Assert.All(parsed.Errors, e => Assert.DoesNotContain(e, c => c < ' ' || c == '\uFFFD'));
    }
}
