/*
 * Builds a small mission in memory and steps it by hand for the flow tests. The constructor
 * registers two scenes; StartLevel stores level and mode, loads "GamePlay" and runs one frame, and
 * the load calls BuildMission, which creates the objects and wires them into the level manager and
 * the countdown. Time moves when a test calls Frame or Run, so a test counts exact steps and does
 * not wait on a real clock. Manager and Clock read static instances, so use them after StartLevel,
 * and change Limits or Statements before it.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Vehicles;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Flow;

/// <summary>
/// An engine with a small "GamePlay" scene holding everything the level manager and the countdown
/// reference, and an empty "GUI". Stored settings are in memory.
/// </summary>
public sealed class MissionFixture : IDisposable
{
    /// <summary>
    /// One frame lasts 0.01 s, so 100 frames make a second. Several tests stop half a frame or a
    /// few frames beside a deadline and depend on this step size.
    /// </summary>
    public const float Dt = 0.01f;
    public readonly Engine Engine = new(new EngineOptions { LogToConsole = false });
    /// <summary>
    /// Meaningful once StartLevel has built the scene; the exclamation mark only quiets the
    /// compiler and checks nothing.
    /// </summary>
    public GameManager_QV01 Manager => GameManager_QV01.instance!;
    public TimeController Clock => TimeController.instance!;

    /// <summary>
    /// Twelve materials stand against eleven textures in each set below, so the two do not pair up
    /// one to one.
    /// </summary>
    public readonly Material[] Materials = new Material[12];
    public readonly Texture[] Set1 = MakeSet("summer");
    public readonly Texture[] Set2 = MakeSet("winter");
    public readonly Avatar[] Avatars = [new Avatar("plain"), new Avatar("second")];
    /// <summary>
    /// Time limits in seconds, looked up by level modulo ten: level 1 reads slot 1 (180), level 9
    /// slot 9 (150) and level 10 wraps to slot 0 (300). Tests overwrite a slot before StartLevel.
    /// </summary>
    public int[] Limits = [300, 180, 200, 240, 260, 280, 190, 210, 250, 150];
    /// <summary>
    /// Slot i holds "Go " and i + 1, so the text shows which slot was read: slot 0 gives "Go 1",
    /// slot 9 gives "Go 10".
    /// </summary>
    public string[] Statements = Enumerable.Range(1, 10).Select(i => "Go " + i).ToArray();

    public MissionFixture()
    {
        for (int i = 0; i < 12; i++) Materials[i] = new Material("Env" + i);
        // The player said yes: only then do the analytics events the tests look for reach the log.
        Engine.Settings.SetInt(Gatehouse.Game.Kit.QuillonConsent.Key, (int)Gatehouse.Game.Kit.QuillonConsent.Answer.Yes);
        Engine.Scenes.Register("GUI", 1, _ => new GameObject("MenuRoot"));
        // Registered as a callback, so the mission is built when the scene loads, from what Limits
        // and Statements hold by then.
        Engine.Scenes.Register("GamePlay", 2, _ => BuildMission());
    }

    public void Dispose() => Engine.Dispose();

    private static Texture[] MakeSet(string name) => Enumerable.Range(0, 11).Select(i => new Texture($"{name}{i}", 2, 2)).ToArray();

    /// <summary>
    /// Looks among inactive objects too, because the panels start switched off, and throws with the
    /// name so that a misspelt one fails here and not later as a null.
    /// </summary>
    public static GameObject Find(string name) => GameObject.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>Writes the keys and loads the mission scene now.</summary>
    public void StartLevel(int level, int mode = 1)
    {
        // Both keys go in before the load, because the mission picks its level and season from
        // them as it starts. The frame at the end lets the new components take their first step
        // before a test looks at them.
        Settings.SetInt(ProgressKeys.CurrentLevel, level);
        Settings.SetInt(ProgressKeys.CurrentModeSelection, mode);
        Engine.Scenes.LoadImmediately("GamePlay");
        Frame();
    }

    /// <summary>
    /// Passes the same Dt whatever the time scale is, so frames still run while the game is paused.
    /// </summary>
    public void Frame(int n = 1) { for (int i = 0; i < n; i++) Engine.RunFrame(Dt); }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(float seconds) => Frame((int)MathF.Round(seconds / Dt));

    public int LogCount(string text) => Engine.Log.Count(text);

    /// <summary>How many log lines read exactly <paramref name="text"/>.</summary>
    public int Lines(string text) => Engine.Log.Lines.Count(l => l.Text == text);

    /// <summary>
    /// The player jeep's controller on the level manager's jeep, with what its steps touch;
    /// <paramref name="setUp"/> runs before its first frame.
    /// </summary>
    public Controller_QV01 AddJeepController(Action<Controller_QV01>? setUp = null)
    {
        // Needs a loaded mission. BuildMission leaves the jeep inactive and nothing here activates
        // it. Each call adds another set of components to the same jeep, so call it once per
        // mission.
        var jeep = Manager.jeep!;
        jeep.AddComponent<CarController>();
        var c = jeep.AddComponent<Controller_QV01>();
        c.checkSuccess = new GameObject("Fill").AddComponent<Image>();
        c.cam = new GameObject("ChaseCam").AddComponent<CarCamera>();
        c.Level4_End = new GameObject("Level4_End");
        c.Level4_End.SetActive(false);
        c.Cam1 = new GameObject("Cam1");
        c.Cam1.AddComponent<Camera>();
        c.prisons = new GameObject("prisons");
        c.position = new GameObject("handover").Transform;
        // Runs after the default wiring, so a test can replace or clear any of the fields above,
        // and before the frame, so the controller's first step sees the change.
        setUp?.Invoke(c);
        Frame();
        return c;
    }

    /// <summary>Delivers a contact from <paramref name="other"/> to <paramref name="target"/> by the host's rules (a trigger enter unless told).</summary>
    public static void Touch(GameObject target, GameObject other, ContactKind kind = ContactKind.TriggerEnter)
        => Gatehouse.Host.Engine.Current.Lifecycle.DispatchContact(target, kind, new Contact(other, null, default, default, default));

    /// <summary>A new object that starts inactive.</summary>
    public static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Everything hangs directly or indirectly under one root. Each component gets its references
    /// with no frame run in between, so the first frame finds them all set.
    /// </summary>
    private void BuildMission()
    {
        var root = new GameObject("GamePlayRoot");
        // The name given here is also the key tests pass to Find, so renaming an object breaks
        // them.
        GameObject Child(string name, bool active = true)
        {
            var go = new GameObject(name, root);
            go.SetActive(active);
            return go;
        }
        Text Label(string name, GameObject parent)
        {
            var go = new GameObject(name, parent);
            return go.AddComponent<Text>();
        }

        var statement = Child("StatementPanel", false);
        var missionGo = Child("Mission");
        var missions = missionGo.AddComponent<Missions>();
        missions.missionTextMesh = Label("StatementText", statement);

        var managerGo = Child("GameManager");
        managerGo.AddComponent<AudioSource>();
        var m = managerGo.AddComponent<GameManager_QV01>();
        m.buttonSound = AudioClip.Silent("click", 0.1f);
        m.adIcon = Child("AdIcon");
        m.missionStatements = Statements;
        // All eight start inactive, so one found active was switched on by the code under test.
        m.level = Enumerable.Range(0, 8).Select(i => Child($"level{i}", false)).ToArray();
        m.Target = Enumerable.Range(0, 6).Select(i =>
        {
            var t = Child($"Target{i}").Transform;
            // Each target has its own place, which lets a test tell them apart by position:
            // Target0 is at (100, 0, 0) and Target5 at (600, 0, 250).
            t.Position = new Vector3(100 * (i + 1), 0, 50 * i);
            return t;
        }).ToArray();
        m.Arrow = Enumerable.Range(0, 4).Select(i => Child($"Arrow{i}")).ToArray();
        var p0 = Child("Position0").Transform;
        // Away from the origin, so an object moved here can be told from one that was never moved.
        p0.Position = new Vector3(-40, 1, 25);
        m.positions = [p0];
        m.Mission2 = Materials;
        m.envirnomentTextures_MS1 = Set1;
        m.envirnomentTextures_MS2 = Set2;
        m.prisoner = Child("Prisoner");
        m.prisoner.AddComponent<Animator>().Avatar = Avatars[0];
        m.Level1_Prison = [Child("Prison1a"), Child("Prison1b", false)];
        m.Prison_Avatar = Avatars;
        m.prisoner_Level5 = Enumerable.Range(0, 4).Select(i =>
        {
            var go = Child($"Prisoner5_{i}");
            go.AddComponent<Animator>().Avatar = Avatars[0];
            return go;
        }).ToArray();
        // Even slots start active and odd ones inactive; the mixed start makes a switch of the
        // whole group visible in either direction.
        m.Level5_Prison = Enumerable.Range(0, 8).Select(i => Child($"Prison5_{i}", i % 2 == 0)).ToArray();
        m.submarinButton = Child("SubmarineButton", false);
        m.jeep = Child("jeep", false);
        m.jeep_Map = new GameObject("jeepMap", m.jeep);
        m.samarin = Child("samarin");
        m.submarinChild = new GameObject("submarinChild", m.samarin);
        m.submarinChild.AddComponent<CarController>();
        m.drivingControls = Child("DrivingControls");
        m.truck = Child("truck", false);
        m.plane = Child("plane");
        m.planCanvas = Child("PlaneCanvas", false);
        m.gamePlayButtons = Child("GamePlayButtons");
        m.mission = missions;
        m.Targets = Child("Minimap").AddComponent<Minimap>();
        m.pausePannel = Child("PausePanel", false);
        m.successPannel = Child("SuccessPanel", false);
        m.failPannel = Child("FailPanel", false);
        m.failNote = Label("FailNote", m.failPannel);
        m.failNote.Content = "Try again?";
        m.statementPannel = statement;
        m.mainCamera = Child("mainCamera");
        m.mainCamera.AddComponent<Camera>();
        m.HeliCamera = Child("HeliCamera", false);

        var clockGo = Child("Countdown");
        var clock = clockGo.AddComponent<TimeController>();
        clock.timeToCompleteLevels = Limits;
        clock.timecounterText = Label("CountdownText", clockGo);
        // The text sits inside an inactive panel, so whether the message shows is read from the
        // panel. TimeControllerTests reaches that panel through the label's parent.
        var timeUp = Child("TimeUpPanel", false);
        clock.TimeUptext = Label("TimeUpText", timeUp);
    }
}
