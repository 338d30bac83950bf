using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes;
using Gatehouse.Autoplay;

namespace Gatehouse.App.Tests;

/// <summary>
/// The mission scene loaded in-process at one level, the way the game's session loads it (sound
/// system first, every scene registered), then stepped at a fixed frame time.
/// </summary>
internal sealed class MissionRun : IDisposable
{
    public float Dt { get; }
    public Engine Engine { get; }

    /// <summary>
    /// Loads <paramref name="level"/> in its own mode unless told, with every level unlocked, and settles a few
    /// frames; <paramref name="before"/> may set more of the stored settings first.
    /// </summary>
    public MissionRun(int level, int? mode = null, float dt = 0.02f, Action<Engine>? before = null)
    {
        Dt = dt;
        Engine = new Engine(new EngineOptions { LogToConsole = false });
        AudioSystem.Ensure(Engine);
        SceneCatalog.RegisterAll(Engine);
        Engine.Settings.SetInt(ProgressKeys.CurrentLevel, level);
        Engine.Settings.SetInt(ProgressKeys.CurrentModeSelection, mode ?? (level > 5 ? 2 : 1));
        Engine.Settings.SetInt(ProgressKeys.LevelLock, 10);
        Engine.Settings.SetInt(ProgressKeys.ModeSelection, 2);
        before?.Invoke(Engine);
        Engine.Scenes.LoadImmediately("GamePlay");
        Frames(10);
    }

    public GameManager_QV01 Manager => GameManager_QV01.instance!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(Dt);
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; the game seconds it took, or fails after
    /// <paramref name="limit"/>, adding <paramref name="detail"/> to the message.
    /// </summary>
    public float Until(Func<bool> done, float limit, string what, Func<string>? detail = null)
    {
        float t = 0;
        while (!done())
        {
            if (t >= limit) Assert.Fail($"{what} did not happen within {limit} s of game time{(detail is null ? "" : "; " + detail())}");
            Engine.RunFrame(Dt);
            t += Dt;
        }
        return t;
    }

    /// <summary>The one live object of this name, shown or not; fails when there is none or more than one.</summary>
    public GameObject Find(string name)
    {
        var found = Engine.Lifecycle.Objects.Where(g => g.IsAlive && g.Name == name).ToList();
        if (found.Count != 1) Assert.Fail(found.Count == 0 ? $"no object named {name}" : $"{found.Count} objects named {name}");
        return found[0];
    }

    /// <summary>Whether an object of this name is active in the scene.</summary>
    public static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>Sets a vehicle down on the ground at a spot, facing a way, standing still.</summary>
    public static void Put(GameObject vehicle, Vector3 at, Quaternion facing)
    {
        vehicle.Transform.Position = new Vector3(at.X, 0.8f, at.Z);
        vehicle.Transform.Rotation = facing;
        if (vehicle.GetComponent<Gatehouse.Host.Physics.Rigidbody>() is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
    }

    /// <summary>Presses the statement's play button and runs until the player has the vehicle; the game seconds it took.</summary>
    public float PlayToHandOver(float limit)
    {
        Manager.playButton();
        return Until(() => Manager.timeCheck, limit, "the hand-over");
    }

    /// <summary>Sets the vehicle down in its current gate and runs until the gate counts (or the route ends).</summary>
    public void PassGate(GameObject vehicle, WayPointSystem guide)
    {
        int at = guide.currpoint;
        var gate = guide.waypoints[at]!;
        Put(vehicle, gate.Position, gate.Rotation);
        Until(() => guide.currpoint != at || !WayPointSystem.Looknow, 2, $"gate {at + 1}");
    }

    public List<string> Errors() => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>How many log lines read exactly <paramref name="text"/>.</summary>
    public int Lines(string text) => Engine.Log.Lines.Count(l => l.Text == text);

    /// <summary>
    /// Drives the player's vehicle with the autoplay's route driver, through the car's own inputs,
    /// until the success or fail panel shows; the game seconds it took.
    /// </summary>
    public float DriveToTheEnd(CarController car, float limit)
    {
        var driver = new RouteDriver();
        car.ReadPlayerInput = false;
        return Until(() =>
        {
            if (GameObject.Find("SuccessPanel") is not null || GameObject.Find("FailPanel") is not null) return true;
            var (steer, throttle) = driver.Drive(car, Engine.Time.Time);
            car.SteerInput = steer;
            car.ThrottleInput = throttle;
            return false;
        }, limit, "the end of the drive", () => $"the car is at {car.Transform.Position}");
    }

    public void Dispose() => Engine.Dispose();
}
