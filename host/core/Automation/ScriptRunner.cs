using System.Globalization;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Automation;

public enum ScriptStatus { Running, Passed, Failed }

/// <summary>
/// Runs a parsed script against the live engine, one frame at a time: call <see cref="Tick"/> once
/// before every <see cref="Engine.RunFrame"/>. Input goes through the virtual device, so a click
/// is a pointer press and release at the widget's centre that the UI hit-tests like any other.
/// <c>wait-until-scene</c> returns after the named scene's first frame, so its objects have started.
/// Waits and timeouts: <c>wait</c> counts scaled game time; <c>hold</c> and the timeouts of the
/// <c>wait-until-…</c> commands (10 s when not given) count unscaled time, so a paused game
/// cannot hang a script. The run passes at its end or at <c>quit</c>, and fails at the first
/// failed expectation with the line number, what was expected and what was found.
/// <c>drive DRIVER [TIMEOUT]</c> hands the controls to a driver the app offers (see <see cref="Drivers"/>)
/// and waits, unscaled, until it is done; the script then goes on from where the driver left the game.
/// </summary>
public sealed class ScriptRunner
{
    public const float DefaultTimeout = 10f;
    private readonly Engine _engine;
    private readonly Script _script;
    private int _index;
    private int _phase;
    private double _t0;
    private int _frames;
    private Vector2 _point;
    private Key _key;
    private readonly Dictionary<string, Vector3> _remembered = new(StringComparer.Ordinal);

    public ScriptRunner(Engine engine, Script script)
    {
        _engine = engine;
        _script = script;
    }

    /// <summary>
    /// Takes a screenshot to a path, or returns why it cannot. The desktop fills this in; without it
    /// (headless) <c>screenshot</c> logs that no screenshot can be taken and the script goes on.
    /// </summary>
    public Func<string, string?>? Screenshot { get; set; }

    /// <summary>
    /// The drivers <c>drive</c> can hand the controls to, by name; the app fills this in. A name it
    /// does not know (null) fails the command.
    /// </summary>
    public Func<string, IScriptDriver?>? Drivers { get; set; }

    private IScriptDriver? _driver;

    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;
    /// <summary>Set when <see cref="Status"/> is Failed: "file:line: command: expected …, found …".</summary>
    public string? FailureMessage { get; private set; }
    /// <summary>0 when passed, 1 when failed, −1 while running.</summary>
    public int ExitCode => Status switch { ScriptStatus.Passed => 0, ScriptStatus.Failed => 1, _ => -1 };
    /// <summary>Line of the command running now (0 before the first, or at the end).</summary>
    public int CurrentLine => _index < _script.Commands.Count ? _script.Commands[_index].Line : 0;

    public static ScriptParseResult Parse(string text, string fileName) => ScriptParser.Parse(text, fileName);

    /// <summary>Advances the script by as many commands as take no frame; returns the status.</summary>
    public ScriptStatus Tick()
    {
        if (Status != ScriptStatus.Running) return Status;
        _engine.MakeCurrent();
        // Commands that need no frame run back to back; one guard stops a runaway loop.
        for (int guard = 0; guard < 10_000 && Status == ScriptStatus.Running; guard++)
        {
            if (_index >= _script.Commands.Count) { Finish(ScriptStatus.Passed); break; }
            var cmd = _script.Commands[_index];
            bool done;
            try { done = Step(cmd); }
            catch (ScriptFailure f) { Fail(cmd, f.Message); break; }
            if (!done) break;
            _index++;
            _phase = 0;
        }
        return Status;
    }

    private sealed class ScriptFailure(string message) : Exception(message);

    private void Finish(ScriptStatus s)
    {
        Status = s;
        _engine.Input.Virtual.ReleaseAll();
    }

    private void Fail(ScriptCommand cmd, string message)
    {
        FailureMessage = $"{_script.FileName}:{cmd.Line}: {cmd.Name}: {message}";
        _engine.Log.Error("script failed: " + FailureMessage);
        Finish(ScriptStatus.Failed);
    }

    private double Unscaled => _engine.Time.UnscaledTimeAsDouble;
    private double Scaled => _engine.Time.TimeAsDouble;

    /// <summary>One step of a command; true when the command is complete.</summary>
    private bool Step(ScriptCommand c)
    {
        var v = _engine.Input.Virtual;
        switch (c.Name)
        {
            case "click":
                if (_phase == 0) { _point = ClickPoint(c.Arg(0)); v.PointerDown(_point); _phase = 1; return false; }
                if (_phase == 1) { v.PointerUp(_point); _phase = 2; return false; }
                return true;

            case "hold":
                if (_phase == 0) { _point = ClickPoint(c.Arg(0)); v.PointerDown(_point); _t0 = Unscaled; _phase = 1; return false; }
                if (_phase == 1) { if (Unscaled - _t0 + 1e-6 < c.Number(1)) return false; v.PointerUp(_point); _phase = 2; return false; }
                return true;

            case "key":
                if (_phase == 0)
                {
                    _key = ScriptParser.TryKey(c.Arg(0), out var k) ? k : FirstKey(c.Arg(0));
                    string action = c.Arg(1);
                    if (action == "up") v.Release(_key); else v.Press(_key);
                    _phase = action == "tap" ? 1 : 2;
                    return false;
                }
                if (_phase == 1) { v.Release(_key); _phase = 2; return false; }
                return true;

            case "axis":
                v.SetAxis(c.Arg(0), c.Number(1));
                return true;

            case "wait":
                if (_phase == 0) { _t0 = Scaled; _phase = 1; }
                return Scaled - _t0 + 1e-6 >= c.Number(0);

            case "wait-frames":
                if (_phase == 0) { _frames = int.Parse(c.Arg(0), CultureInfo.InvariantCulture); _phase = 1; }
                return _frames-- <= 0;

            case "wait-until-scene":
                // Done once the scene has run a whole frame: its objects' first steps (a menu's seeding) are behind.
                if (_phase == 2) return _engine.Time.FrameCount > _frames;
                if (!WaitUntil(c, () => _engine.Scenes.ActiveName == c.Arg(0), () => $"scene \"{c.Arg(0)}\" within {Timeout(c):0.##} s, found scene \"{_engine.Scenes.ActiveName}\"")) return false;
                _frames = _engine.Time.FrameCount;
                _phase = 2;
                return false;

            case "wait-until-active":
                return WaitUntil(c, () => Find(c.Arg(0), out _, out _) is { ActiveInHierarchy: true },
                    () => $"\"{c.Arg(0)}\" active within {Timeout(c):0.##} s, found {Describe(c.Arg(0))}");

            case "expect-active":
            case "expect-inactive":
            {
                bool want = c.Name == "expect-active";
                var go = Find(c.Arg(0), out _, out string why);
                if (go is null && want) throw new ScriptFailure($"expected \"{c.Arg(0)}\" active, found {why}");
                if (go is not null && go.ActiveInHierarchy != want) throw new ScriptFailure($"expected \"{c.Arg(0)}\" {(want ? "active" : "inactive")}, found {Describe(c.Arg(0))}");
                return true;
            }

            case "expect-interactable":
            case "expect-not-interactable":
            {
                bool want = c.Name == "expect-interactable";
                var go = Require(c.Arg(0));
                var sel = go.GetComponent<Selectable>() ?? throw new ScriptFailure($"expected a button or slider on \"{c.Arg(0)}\", found none");
                if (sel.Interactable != want) throw new ScriptFailure($"expected \"{c.Arg(0)}\" {(want ? "interactable" : "not interactable")}, found it {(sel.Interactable ? "interactable" : "not interactable")}");
                return true;
            }

            case "expect-focused":
            {
                var go = Require(c.Arg(0));
                var focused = UiSystem.Ensure(_engine).Focused;
                if (focused?.GameObject != go)
                    throw new ScriptFailure($"expected the focus on \"{c.Arg(0)}\", found it {(focused is null ? "on nothing" : "on \"" + focused.Name + "\"")}");
                return true;
            }

            case "expect-text":
            {
                var go = Require(c.Arg(0));
                var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(includeInactive: true)
                    ?? throw new ScriptFailure($"expected a text label on \"{c.Arg(0)}\", found none");
                string want = c.Arg(1);
                if (text.Content != want && text.PlainText != want)
                    throw new ScriptFailure($"expected text \"{want}\", found \"{text.Content}\"");
                return true;
            }

            case "expect-setting":
            {
                string key = c.Arg(0);
                int want = int.Parse(c.Arg(1), CultureInfo.InvariantCulture);
                int found = _engine.Settings.GetInt(key);
                if (found != want || !_engine.Settings.HasKey(key) && want != 0)
                    throw new ScriptFailure($"expected setting {key} = {want}, found {(_engine.Settings.HasKey(key) ? found.ToString(CultureInfo.InvariantCulture) : "no such key (reads 0)")}");
                return true;
            }

            case "expect-option":
            {
                string key = c.Arg(0);
                int want = int.Parse(c.Arg(1), CultureInfo.InvariantCulture);
                var options = GameOptions.Of(_engine);
                if (!options.HasKey(key) || options.GetInt(key, 0) != want)
                    throw new ScriptFailure($"expected option {key} = {want}, found {(options.HasKey(key) ? options.GetInt(key, 0).ToString(CultureInfo.InvariantCulture) : "no such option")}");
                return true;
            }

            case "window-focus":
                WindowState.Of(_engine).ReportFocus(c.Arg(0) == "gained");
                return true;

            case "remember-position":
                _remembered[c.Arg(0)] = Require(c.Arg(0)).Transform.Position;
                return true;

            case "expect-moved":
            case "expect-not-moved":
            {
                if (!_remembered.TryGetValue(c.Arg(0), out var from)) throw new ScriptFailure($"expected a remembered position of \"{c.Arg(0)}\" (remember-position first), found none");
                float moved = Vector3.Distance(from, Require(c.Arg(0)).Transform.Position);
                if (c.Name == "expect-moved" && moved + 1e-4f < c.Number(1)) throw new ScriptFailure($"expected \"{c.Arg(0)}\" to have moved at least {c.Arg(1)} m, found {moved:0.##} m");
                if (c.Name == "expect-not-moved" && moved > c.Number(1)) throw new ScriptFailure($"expected \"{c.Arg(0)}\" to have moved less than {c.Arg(1)} m, found {moved:0.##} m");
                return true;
            }

            case "expect-log":
                if (!_engine.Log.Contains(c.Arg(0)))
                    throw new ScriptFailure($"expected a log line containing \"{c.Arg(0)}\", found none among {_engine.Log.Lines.Count} lines");
                return true;

            case "screenshot":
                if (_phase == 0)
                {
                    if (Screenshot is null) { _engine.Log.Info($"script: screenshot {c.Arg(0)} skipped: no window, no screenshot can be taken"); return true; }
                    string? err = Screenshot(c.Arg(0));
                    if (err is not null) throw new ScriptFailure($"expected a screenshot at {c.Arg(0)}, found: {err}");
                    _phase = 1;
                    return false;
                }
                return true;

            case "quit":
                Finish(ScriptStatus.Passed);
                return true;

            case "drive":
                if (_phase == 0)
                {
                    _driver = Drivers?.Invoke(c.Arg(0)) ?? throw new ScriptFailure($"expected a driver named \"{c.Arg(0)}\", found none by that name");
                    _t0 = Unscaled;
                    _phase = 1;
                }
                bool over;
                try { over = _driver!.Tick(); }
                catch { _driver!.Stop(); _driver = null; throw; }
                if (_driver.Failure is { } cannot) { _driver.Stop(); _driver = null; throw new ScriptFailure($"expected {c.Arg(0)} to drive on, found: {cannot}"); }
                if (over) { _driver.Stop(); _driver = null; return true; }
                if (Unscaled - _t0 >= Timeout(c)) { _driver.Stop(); _driver = null; throw new ScriptFailure($"expected {c.Arg(0)} to be done within {Timeout(c):0.#} s"); }
                return false;
        }
        throw new ScriptFailure("unknown command");
    }

    private static float Timeout(ScriptCommand c) => c.Args.Count > 1 ? c.Number(1) : DefaultTimeout;

    private bool WaitUntil(ScriptCommand c, Func<bool> condition, Func<string> expected)
    {
        if (_phase == 0) { _t0 = Unscaled; _phase = 1; }
        if (condition()) return true;
        if (Unscaled - _t0 >= Timeout(c)) throw new ScriptFailure("expected " + expected());
        return false;
    }

    private Key FirstKey(string button)
    {
        try { return _engine.Input.FirstKeyOf(button); }
        catch (ArgumentException) { throw new ScriptFailure($"expected a key or named button, found \"{button}\" unknown"); }
    }

    private Vector2 ClickPoint(string name)
    {
        var go = Require(name);
        var rt = go.GetComponent<RectTransform>() ?? throw new ScriptFailure($"expected a UI element at \"{name}\", found an object with no rectangle");
        var ui = UiSystem.Ensure(_engine);
        if (!ui.TryGetClickPoint(rt, out var p, out var why)) throw new ScriptFailure($"expected \"{name}\" active and on screen, found {why}");
        // Something in front takes the press, as it would from a player; say so, it explains a dead click.
        var hit = ui.RaycastNow(p);
        bool onTarget = false;
        for (var t = hit?.Transform; t is not null && !onTarget; t = t.Parent) onTarget = t.GameObject == go;
        if (!onTarget) _engine.Log.Info($"script: {name} at ({p.X:0}, {p.Y:0}) is covered by {(hit is null ? "nothing that takes the pointer" : "\"" + hit.Name + "\"")}");
        return p;
    }

    private GameObject Require(string name) => Find(name, out _, out string why) ?? throw new ScriptFailure($"expected an object \"{name}\", found {why}");

    private string Describe(string name)
    {
        var go = Find(name, out _, out string why);
        if (go is null) return why;
        if (go.ActiveInHierarchy) return "it active";
        return go.ActiveSelf ? "it inactive (a parent is inactive)" : "it inactive";
    }

    /// <summary>
    /// An object by path from a root ("Canvas/MainMenu/Play"), by a path's tail ("MainMenu/Play"),
    /// or by a unique name. Among several with one name, the single active one wins.
    /// </summary>
    private GameObject? Find(string name, out int matches, out string why)
    {
        var found = new List<GameObject>();
        string[] parts = name.Split('/');
        foreach (var go in _engine.Lifecycle.Objects)
        {
            if (!go.IsAlive || go.Name != parts[^1]) continue;
            Transform? t = go.Transform;
            bool ok = true;
            for (int i = parts.Length - 2; i >= 0 && ok; i--)
            {
                t = t?.Parent;
                ok = t is not null && t.GameObject.Name == parts[i];
            }
            if (ok) found.Add(go);
        }
        matches = found.Count;
        if (found.Count == 1) { why = ""; return found[0]; }
        if (found.Count == 0) { why = "no object of that name"; return null; }
        var active = found.Where(g => g.ActiveInHierarchy).ToList();
        if (active.Count == 1) { why = ""; return active[0]; }
        if (active.Count == 0 && name.Contains('/')) { why = ""; return found[0]; }
        why = $"{found.Count} objects of that name ({active.Count} active); give a path";
        return null;
    }
}
