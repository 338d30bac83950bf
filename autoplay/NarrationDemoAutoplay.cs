using System.Globalization;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Narrate;

namespace Gatehouse.Autoplay;

/// <summary>
/// Plays the narration demo through the keyboard, as a player would: walks with A and D, jumps
/// with Space, presses Enter at the generators and once to skip a line of the welcome. It looks
/// only at what is on screen: where things are, which lights and walls show, the box label and
/// the subtitle line, and whether the character answers the keys (it stands still while the
/// narrator talks). It never moves anything itself.
/// </summary>
public sealed class NarrationDemoAutoplay : IAutoplayDriver
{
    private sealed record Step(string Name, float Budget, Func<bool> Act);

    private readonly List<Step> _steps = new();
    private Engine _engine = null!;
    private int _index;
    private float _stepStarted;
    private string _result = "autoplay: NarrationDemo has not run";
    private bool _jumpHeld;
    private float _waitUntil;
    private float _lastPress = -10f;
    private float _liftWaitStarted = -1f;
    private int _liftTries;
    private Key _pendingRelease = Key.None;

    public string ResultLine => _result;

    public bool Handles(AutoplayRequest request) => request.Scene == "NarrationDemo";

    public void Begin(Engine engine, AutoplayRequest request)
    {
        _engine = engine;
        _steps.Clear();
        _index = 0;
        _stepStarted = 0f;
        _waitUntil = 0f;
        _lastPress = -10f;
        _liftWaitStarted = -1f;
        _liftTries = 0;
        _jumpHeld = false;
        _pendingRelease = Key.None;

        // The welcome: let it start, then skip a line with Enter (the manager skips on release).
        _steps.Add(new("skip a line of the welcome", 20f, () =>
        {
            if (!SubtitleShows("Somewhere in this place")) return false;
            if (_waitUntil == 0f) { _waitUntil = Now + 0.6f; return false; }
            if (Now < _waitUntil) return false;
            Tap(Key.Enter);
            _waitUntil = 0f;
            return true;
        }));
        // The skipped line gives way at once to the next (it had five seconds left).
        _steps.Add(new("see the welcome move on to its last line", 1.0f, () => { ReleasePending(); return SubtitleShows("Walk with A and D"); }));
        Walk("box 1 and the slope", 13.2f, 40f);
        Walk("down to the crates", 25.0f, 40f);
        _steps.Add(new("jump onto the crate ledge", 20f, () => JumpOnto(27.0f, 1.6f, 25.0f)));
        Walk("off the ledge to the lift", 31.4f, 40f);
        // Straight past the lift, box 5, and into the locked gate: the box up on the ledge is missed.
        Walk("across the lift to box 5", 44.5f, 40f);
        Walk("into the locked gate", 49.6f, 20f, tolerance: 0.15f, mustStop: false);
        _steps.Add(new("hear that the gate is locked", 20f, () => { Release(); return SubtitleShows("The gate is locked"); }));
        Walk("back to the lift", 33.0f, 60f, tolerance: 0.12f);
        _steps.Add(new("ride the lift up", 20f, () => { Release(); return Player.Position.Y > 4.3f && PlayerCanMove; }));
        Walk("box 4 on the upper ledge", 38.4f, 30f);
        Walk("drop down to the key point", 47.6f, 40f, tolerance: 0.1f);
        _steps.Add(new("wait for the gate to open", 40f, () =>
        {
            Release();
            var gate = Find("Gate");
            return gate is not null && gate.Transform.Position.Y > 4.5f;
        }));
        Walk("through the gate and over the keys", 61f, 60f);
        Generator(1, 65f);
        _steps.Add(new("jump onto the generator step", 20f, () => JumpOnto(68.6f, 1.6f, 66.6f)));
        Generator(2, 69.4f);
        Generator(3, 75f);
        Walk("into the lift bay", 82f, 40f, tolerance: 0.1f);
        _steps.Add(new("wait for the way back to close", 30f, () =>
        {
            Release();
            var b = Find("Final Lift Blockers");
            return b is not null && b.ActiveInHierarchy;
        }));
        Walk("onto the final lift beside the lobster", 83.6f, 30f, tolerance: 0.12f);
        _steps.Add(new("ride the final lift to the top", 40f, RideFinalLift));
    }

    public AutoplayStatus Tick(Engine engine)
    {
        _engine = engine;
        if (_index >= _steps.Count) return AutoplayStatus.Succeeded;
        if (Find("Player") is null)
        {
            _result = "autoplay: NarrationDemo stuck: no object named \"Player\" in the scene";
            return AutoplayStatus.Stuck;
        }
        var step = _steps[_index];
        if (_jumpHeld) { _engine.Input.SetKey(Key.Space, false); _jumpHeld = false; }
        if (step.Act())
        {
            _index++;
            _stepStarted = Now;
            _waitUntil = 0f;
            if (_index >= _steps.Count)
            {
                Release();
                _result = "autoplay: NarrationDemo finished in " + Now.ToString("0.0", CultureInfo.InvariantCulture) + " s game time";
                return AutoplayStatus.Succeeded;
            }
            return AutoplayStatus.Running;
        }
        if (Now - _stepStarted > step.Budget)
        {
            Release();
            var p = Player.Position;
            _result = string.Create(CultureInfo.InvariantCulture,
                $"autoplay: NarrationDemo stuck at \"{step.Name}\" after {Now:0.0} s game time (player at x {p.X:0.00}, y {p.Y:0.00}; label \"{Label}\")");
            return AutoplayStatus.Stuck;
        }
        return AutoplayStatus.Running;
    }

    // ---- what the player sees ----

    private float Now => _engine.Time.Time;
    private Transform Player => Find("Player")!.Transform;
    private GameObject? Find(string name) => GameObject.Find(name);

    /// <summary>The character answers the keys (it stands frozen while the narrator talks).</summary>
    private bool PlayerCanMove => Find("Player")?.GetComponent<MovementController>() is { Enabled: true };

    private string Label => Find("Box Count")?.GetComponent<Text>()?.Content ?? "";

    private static SubtitleManager? Subtitles => NarrationManager.instance?.subManager;

    private static bool SubtitleShows(string fragment)
        => Subtitles?.textUI is { } t && t.Content.Contains(fragment, StringComparison.Ordinal);

    // ---- the keys ----

    private void Hold(Key key, bool held) => _engine.Input.SetKey(key, held);

    private void Release()
    {
        Hold(Key.A, false);
        Hold(Key.D, false);
    }

    private void Tap(Key key)
    {
        // Down this frame, up the next: the manager and the jump both see one press.
        Hold(key, true);
        if (key == Key.Space) _jumpHeld = true;
        else _pendingRelease = key;
    }

    private void ReleasePending()
    {
        if (_pendingRelease == Key.None) return;
        Hold(_pendingRelease, false);
        _pendingRelease = Key.None;
    }

    private bool WalkTowards(float x, float tolerance)
    {
        ReleasePending();
        float px = Player.Position.X;
        if (px < x - tolerance) { Hold(Key.A, false); Hold(Key.D, true); return false; }
        if (px > x + tolerance) { Hold(Key.D, false); Hold(Key.A, true); return false; }
        Release();
        return true;
    }

    /// <summary>Walks to <paramref name="x"/>; done there once the character stands (or, pushing into a wall, at once).</summary>
    private void Walk(string name, float x, float budget, float tolerance = 0.2f, bool mustStop = true)
        => _steps.Add(new(name, budget, () =>
        {
            if (!mustStop && Math.Abs(Player.Position.X - x) <= tolerance + 0.3f && !IsMovingX()) return true;
            return WalkTowards(x, tolerance) && PlayerCanMove && IsStill();
        }));

    private bool IsMovingX()
    {
        var rb = Find("Player")?.GetComponent<Gatehouse.Host.Physics.Rigidbody2D>();
        return rb is not null && MathF.Abs(rb.Velocity.X) > 0.3f;
    }

    private bool IsStill()
    {
        var rb = Find("Player")?.GetComponent<Gatehouse.Host.Physics.Rigidbody2D>();
        return rb is null || MathF.Abs(rb.Velocity.X) < 0.05f;
    }

    /// <summary>
    /// Gets onto a ledge: stands at <paramref name="runFrom"/>, then holds the way and jumps; lands
    /// above <paramref name="minY"/> and walks to <paramref name="landX"/>. A short jump is retried.
    /// </summary>
    private bool JumpOnto(float landX, float minY, float runFrom)
    {
        ReleasePending();
        var p = Player.Position;
        if (p.Y > minY) return WalkTowards(landX, 0.2f) && PlayerCanMove && IsStill();
        if (!PlayerCanMove) { Release(); return false; }
        Key toward = landX > runFrom ? Key.D : Key.A, away = landX > runFrom ? Key.A : Key.D;
        if (Now - _lastPress < 0.4f || IsAirborne())
        {
            // In the air: keep pushing toward the ledge.
            Hold(away, false);
            Hold(toward, true);
            return false;
        }
        if (!WalkTowards(runFrom, 0.12f) || !IsStill()) return false;
        Hold(toward, true);
        Tap(Key.Space);
        _lastPress = Now;
        return false;
    }

    private bool IsAirborne()
    {
        var rb = Find("Player")?.GetComponent<Gatehouse.Host.Physics.Rigidbody2D>();
        return rb is not null && MathF.Abs(rb.Velocity.Y) > 0.2f;
    }

    private void Generator(int n, float x)
    {
        Walk($"to generator {n}", x, 40f, tolerance: 0.15f);
        _steps.Add(new($"switch on generator {n}", 30f, () =>
        {
            ReleasePending();
            WalkTowards(x, 0.3f);
            var g = Find($"Generator {n}");
            var on = g?.Transform.Find("Light On");
            if (on is not null && on.GameObject.ActiveSelf) return true;
            // A press only counts while the narrator is quiet: while a line plays, Enter skips it.
            if (PlayerCanMove && !SubtitleVisible && Now - _lastPress > 1.2f)
            {
                Tap(Key.Enter);
                _lastPress = Now;
            }
            return false;
        }));
    }

    private static bool SubtitleVisible => Subtitles?.displayArea is { ActiveInHierarchy: true };

    private bool RideFinalLift()
    {
        ReleasePending();
        var lift = Find("Final Lift");
        var lobster = Find("Lobster");
        if (lift is null || lobster is null) return false;
        float y = lift.Transform.Position.Y;
        bool lobsterAboard = lobster.Transform.Parent == lift.Transform;
        if (y > 5.9f && lobsterAboard && Player.Position.Y > 6f) { Release(); return true; }
        // Standing on the deck when the lift woke up does not count as boarding: step off and on.
        if (y < 0.05f && PlayerCanMove)
        {
            if (_liftWaitStarted < 0f) _liftWaitStarted = Now;
            if (Now - _liftWaitStarted > 1.5f)
            {
                _liftTries++;
                _liftWaitStarted = -1f;
                _steps.Insert(_index, new($"step off the final lift (try {_liftTries})", 15f, () => WalkTowards(82.3f, 0.15f)));
                _steps.Insert(_index + 1, new("back onto the final lift", 15f, () => WalkTowards(83.9f, 0.12f)));
                _stepStarted = Now;
                return false;
            }
        }
        Release();
        return false;
    }
}
