using System.Collections;
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Autoplay;

/// <summary>
/// Plays a mission as a player would: through the start scene and the menu by clicking widgets,
/// waits out the loading bar, starts the mission, then drives with the keyboard axes of the virtual
/// device toward the gate it can see (the one active waypoint) and at last into the goal marker,
/// braking for people in its way. It never moves the car by hand or calls the game to win.
/// </summary>
public sealed class MissionAutoplay : IAutoplayDriver
{
    private AutoplayRequest _request = new(1, false, null);
    private AutoplayPlayer _player = null!;
    private IEnumerator? _run;
    private AutoplayStatus _status = AutoplayStatus.Running;
    private string _result = "";
    private float _startTime;

    public string ResultLine => _result;

    public bool Handles(AutoplayRequest request) => !request.Campaign && request.Scene is null or "GUI" or "GamePlay";

    public void Begin(Engine engine, AutoplayRequest request)
    {
        _request = request;
        _player = new AutoplayPlayer(engine);
        _startTime = engine.Time.UnscaledTime;
        int level = request.Level;
        if (request.Unlock) ProgressKeys.UnlockUpTo(engine.Settings, level);
        else if (Math.Max(1, engine.Settings.GetInt(ProgressKeys.LevelLock)) < level)
        {
            Fail($"level {level} is locked (unlocked up to {Math.Max(1, engine.Settings.GetInt(ProgressKeys.LevelLock))}); use --unlock");
            return;
        }
        _run = Play(engine);
    }

    /// <summary>Plays the level that Next mission on the last success panel has just loaded, from its briefing on.</summary>
    internal void BeginAfterNext(Engine engine, int level, bool novice = false)
    {
        _request = new AutoplayRequest(level, false, null) { Novice = novice };
        _player = new AutoplayPlayer(engine);
        _startTime = engine.Time.UnscaledTime;
        _run = PlayAfterNext(engine);
    }

    public AutoplayStatus Tick(Engine engine)
    {
        if (_status != AutoplayStatus.Running || _run is null) return _status;
        if (!Step(_run)) _status = _status == AutoplayStatus.Running ? AutoplayStatus.Stuck : _status;
        return _status;
    }

    private readonly RoutineStack _routine = new();
    private Func<bool>? _running; // made once: a lambda per frame would be garbage per frame
    private bool Step(IEnumerator root) => _routine.Step(root, _running ??= () => _status == AutoplayStatus.Running);

    private void Fail(string reason)
    {
        _status = AutoplayStatus.Failed;
        _result = $"autoplay: level {_request.Level} fail: {reason}";
    }

    private void Stuck(string reason)
    {
        _status = AutoplayStatus.Stuck;
        _result = $"autoplay: level {_request.Level} stuck: {reason}";
    }

    private IEnumerator Play(Engine engine)
    {
        int level = _request.Level;
        int mode = level <= 5 ? 1 : 2;
        // Start scene: consent the first time, then the menu loads.
        while (engine.Scenes.ActiveName != "GUI")
        {
            if (_player.IsActive("ConsentYes")) yield return _player.Click("ConsentYes", Stuck);
            else yield return null;
            if (engine.Time.UnscaledTime - _startTime > 60) { Stuck("the menu did not appear"); yield break; }
        }
        // Back from a campaign's last mission the menu may open on the next campaign's cards already.
        yield return _player.WaitSeconds(0.5f);
        if (!_player.IsActive("LevelPanel" + mode))
        {
            yield return _player.WaitActive("PlayButton", 15, Stuck);
            yield return _player.WaitSeconds(1.5f); // buttons slide in
            yield return _player.Click("PlayButton", Stuck);
            yield return _player.WaitActive("Mode" + mode, 10, Stuck);
            yield return _player.WaitSeconds(1.2f);
            yield return _player.Click("Mode" + mode, Stuck);
        }
        // Page to the level: the arrow moves one page at a time.
        for (int tries = 0; tries < 6 && !_player.IsActive("LevelPage" + level); tries++)
        {
            yield return _player.WaitSeconds(0.5f);
            if (!_player.IsActive("LevelPage" + level)) yield return _player.Click("LevelRight" + mode, Stuck);
        }
        yield return _player.WaitActive("LevelPage" + level, 5, Stuck);
        yield return _player.WaitSeconds(0.5f);
        yield return _player.Click("LevelPage" + level, Stuck);
        yield return Briefing();
        yield return Drive(engine);
    }

    private IEnumerator PlayAfterNext(Engine engine)
    {
        // The old mission's panel stays up until its scene is gone.
        while (_player.IsActive("SuccessPanel"))
        {
            if (engine.Time.UnscaledTime - _startTime > 30) { Stuck("Next mission did not leave the success panel"); yield break; }
            yield return null;
        }
        yield return Briefing();
        yield return Drive(engine);
    }

    /// <summary>Waits for the mission's briefing, reads that it is the level asked for, and starts it.</summary>
    private IEnumerator Briefing()
    {
        yield return _player.WaitScene("GamePlay", 40, Stuck);
        yield return _player.WaitActive("PlayStatement", 20, Stuck);
        string heading = GameObject.Find("StatementHeading")?.GetComponent<Text>()?.Content ?? "";
        if (!heading.StartsWith($"MISSION {_request.Level} ", StringComparison.Ordinal))
        {
            Fail($"the briefing is not for level {_request.Level}: \"{heading}\"");
            yield break;
        }
        yield return _player.WaitSeconds(1f);
        yield return _player.Click("PlayStatement", Stuck);
    }

    private IEnumerator Drive(Engine engine)
    {
        if (_request.Novice) { yield return DriveAsNovice(engine); yield break; }
        var driver = new RouteDriver();
        var v = engine.Input.Virtual;
        while (true)
        {
            if (Ended(engine)) { v.SetAxis("Horizontal", 0); v.SetAxis("Vertical", 0); yield break; }
            var car = FindCar();
            if (car is null && FindAircraft() is { } aircraft)
            {
                v.SetAxis("Horizontal", 0); v.SetAxis("Vertical", 0);
                yield return Fly(engine, aircraft);
                yield break;
            }
            if (car is null) { v.SetAxis("Vertical", 0); yield return null; continue; }
            var (steer, throttle) = driver.Drive(car, engine.Time.Time);
            v.SetAxis("Horizontal", steer);
            v.SetAxis("Vertical", throttle);
            yield return null;
        }
    }

    /// <summary>Hands the controls to the novice until the mission ends.</summary>
    private IEnumerator DriveAsNovice(Engine engine)
    {
        var novice = new NoviceAtTheControls(engine, NoviceHands.Keyboard);
        try
        {
            while (!Ended(engine))
            {
                novice.Tick();
                if (novice.Stuck is { } why) { Stuck(why); yield break; }
                yield return null;
            }
        }
        finally { novice.LetGo(); }
    }

    private string _limitSeen = "", _clockSeen = "";

    /// <summary>Reads the countdown as drawn: the first time shown is the limit, the last before the end is what was left.</summary>
    private void WatchClock()
    {
        if (GameObject.Find("CountdownText")?.GetComponent<Text>() is not { } clock) return;
        string t = clock.Content;
        if (t.Length == 0 || !char.IsDigit(t[0])) return;
        if (_limitSeen.Length == 0) _limitSeen = t;
        _clockSeen = t;
    }

    /// <summary>True once the success or fail panel shows; sets the outcome.</summary>
    private bool Ended(Engine engine)
    {
        if (_player.IsActive("SuccessPanel"))
        {
            float s = engine.Time.UnscaledTime - _startTime;
            _status = AutoplayStatus.Succeeded;
            string left = _limitSeen.Length == 0 ? "the countdown was never shown" : $"{_clockSeen} of {_limitSeen} left";
            _result = $"autoplay: level {_request.Level} success in {s:0.0} s game time ({engine.Time.FrameCount} frames), {left}";
            return true;
        }
        WatchClock();
        if (_player.IsActive("FailPanel"))
        {
            Fail(_player.IsActive("TimeUpPanel") ? "the time ran out" : "the mission failed");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Flies the aircraft handed over to the player: one finger holds the throttle slider's handle and
    /// slides it up, down or to the middle; the stick is pushed with the arrow keys. It heads for the
    /// goal's beacons, the marker the pilot sees over the landing pad.
    /// </summary>
    private IEnumerator Fly(Engine engine, GameObject aircraft)
    {
        var v = engine.Input.Virtual;
        var ui = UiSystem.Ensure(engine);
        var pilot = new FlightDriver();
        var body = aircraft.GetComponent<Rigidbody>();
        yield return _player.WaitActive("ThrottleSlider", 10, Stuck);
        var slider = GameObject.Find("ThrottleSlider")?.GetComponent<Slider>();
        if (slider?.HandleRect is not { } handle || slider.HandleArea is not { } area)
        {
            Stuck("the throttle slider has no handle to hold");
            yield break;
        }
        if (!ui.TryGetClickPoint(handle, out var grip, out var why)) { Stuck($"the throttle cannot be grabbed: {why}"); yield break; }
        v.PointerDown(grip);
        yield return null;
        var keys = new Dictionary<Key, bool> { [Key.Left] = false, [Key.Right] = false, [Key.Up] = false };
        void Hold(Key k, bool down)
        {
            if (keys[k] == down) return;
            keys[k] = down;
            if (down) v.Press(k); else v.Release(k);
        }
        try
        {
            while (!Ended(engine))
            {
                var beacons = FindBeacons(aircraft);
                if (beacons is null || !aircraft.ActiveInHierarchy) { Stuck("the goal's beacons are not in sight"); yield break; }
                var c = pilot.Decide(aircraft.Transform, body?.Velocity ?? Vector3.Zero, beacons.Transform.Position, engine.Time.DeltaTime);
                var r = ui.GetScreenRect(area);
                grip = new Vector2(grip.X, r.YMax - Math.Clamp(c.Throttle, 0.05f, 0.95f) * r.Height);
                v.MovePointer(grip);
                Hold(Key.Left, c.Turn < 0);
                Hold(Key.Right, c.Turn > 0);
                Hold(Key.Up, c.Forward);
                yield return null;
            }
        }
        finally
        {
            foreach (var k in keys.Keys) v.Release(k);
            v.PointerUp(grip);
        }
    }

    /// <summary>The aircraft the player has been handed: active, a vehicle, with its flight controls.</summary>
    public static GameObject? FindAircraft()
    {
        foreach (var go in Engine.Current.Lifecycle.WithTag("Vehicle"))
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<HelicopterController>() is { Enabled: true }) return go;
        }
        return null;
    }

    /// <summary>
    /// The lit beacons over the landing pad that ends the flight. Should more than one set be in
    /// sight, the one the aircraft's guide arrow points at.
    /// </summary>
    private static GameObject? FindBeacons(GameObject aircraft)
    {
        Transform? arrow = null;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var children = aircraft.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (t.GameObject.ActiveInHierarchy && t.Name.StartsWith("Arrow[", StringComparison.Ordinal)) { arrow = t; break; }
        }
        GameObject? best = null;
        float bestCos = float.NegativeInfinity;
        foreach (var go in Engine.Current.Lifecycle.WithName("Beacons"))
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            var to = go.Transform.Position - (arrow ?? aircraft.Transform).Position;
            float cos = arrow is null || to.LengthSquared() < 1e-6f ? 0 : Vector3.Dot(Vector3.Normalize(to), arrow.Forward);
            if (best is null || cos > bestCos) { best = go; bestCos = cos; }
        }
        return best;
    }

    /// <summary>
    /// The car the player drives now: the one the main chase camera follows (what the player sees on
    /// screen), else the first active vehicle that takes the player's controls.
    /// </summary>
    public static CarController? FindCar()
    {
        foreach (var go in Engine.Current.Lifecycle.WithTag("MainCamera"))
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<CarCamera>() is { IsActiveAndEnabled: true, Target: { } followed } && followed.IsActiveAndEnabled)
                return followed;
        foreach (var go in Engine.Current.Lifecycle.WithTag("Vehicle"))
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<CarController>() is { Enabled: true, ReadPlayerInput: true } c)
                return c;
        return null;
    }
}
