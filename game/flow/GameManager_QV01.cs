using System.Globalization;
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Flow;

/// <summary>
/// The level manager of "GamePlay": dresses the shared materials with the mode's textures, sets up
/// the chosen level, types its statement, and owns play, pause, success, fail and next. Its start-up
/// runs before the countdown's, which reads <see cref="Levels"/>.
/// </summary>
[ExecutionOrder(-100)]
[CallsByName("Fail")]
public sealed class GameManager_QV01 : Component
{
    public const string MissionScene = "GamePlay";
    public const string MenuScene = "GUI";

    public GameObject? adIcon;
    public string[] missionStatements = new string[10];
    public GameObject[] level = [];
    public Transform[] Target = [];
    public GameObject[] Arrow = [];
    public Transform[] positions = [];
    public Material[] Mission2 = [];
    public Texture[] envirnomentTextures_MS1 = [];
    public Texture[] envirnomentTextures_MS2 = [];
    public GameObject? prisoner;
    public GameObject[] Level1_Prison = [];
    public Avatar[] Prison_Avatar = [];
    public GameObject[] prisoner_Level5 = [];
    public GameObject[] Level5_Prison = [];
    public GameObject? submarinButton;
    public GameObject? jeep;
    public GameObject? jeep_Map;
    public GameObject? samarin;
    /// <summary>The on-screen driving controls: shown when the player takes a vehicle, hidden in cut scenes.</summary>
    public GameObject? drivingControls;
    public GameObject? truck;
    public GameObject? submarinChild;
    public GameObject? plane;
    public GameObject? planCanvas;
    public GameObject? gamePlayButtons;
    public Image? successPoint;
    public Missions? mission;
    public AudioClip? buttonSound;
    public Minimap? Targets;
    public bool timeCheck;
    public GameObject? pausePannel, successPannel, failPannel, statementPannel;
    /// <summary>The player drives: the clock runs and no outcome panel is up (the countdown runs on behind the fail panel).</summary>
    public bool Driving => timeCheck && failPannel is not { ActiveSelf: true } && successPannel is not { ActiveSelf: true };
    /// <summary>Route help may show: the player drives, or no level manager is there to say otherwise (a bare route).</summary>
    public static bool Guiding => instance is not { } gm || gm.Driving;
    /// <summary>The player has the vehicle: the mission's clock runs.</summary>
    public static bool InControl => instance is { timeCheck: true };
    /// <summary>The goal being made for now, or null when none is set or it is gone.</summary>
    public Transform? CurrentGoal => changeTarget >= 0 && changeTarget < Target.Length && Target[changeTarget] is { IsAlive: true } t ? t : null;
    /// <summary>The fail panel's line that says why the mission was lost (scene-set; optional).</summary>
    public Text? failNote;
    public static GameManager_QV01? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<GameManager_QV01?> s_instance = new(StaticScope.Scene);
    public GameObject? mainCamera;
    public GameObject? HeliCamera;
    /// <summary>Per level (index level - 1), optional: what the briefing is shown over where the chase camera has nothing to hold yet, hidden once the mission starts.</summary>
    public GameObject?[] briefingSets { get; } = new GameObject?[10];
    public int changeTarget;
    public int Levels;
    public int modeSelection;
    private int checkArrow;

    private AudioSource? _sound;

    /// <summary>Why the mission is being lost: the first reason given since the scene started.</summary>
    public string? FailReason { get; private set; }

    /// <summary>
    /// Says why a fail is coming, before the <see cref="OnFailAfter"/> call that asks for it. The first
    /// reason sticks: a man hit with the clock nearly out was still lost to the man.
    /// </summary>
    public void NoteFailReason(string why) => FailReason ??= why;

    public int ArrowInUse => checkArrow;

    protected override void Awake()
    {
        Mission2[0].EnableKeyword("_EmissionMap");
        Mission2[0].EnableKeyword("_DetailAlbedoMap");
    }

    protected override void Start()
    {
        _sound = GetComponent<AudioSource>();
        instance = this;
        Levels = Settings.GetInt(ProgressKeys.CurrentLevel);
        modeSelection = Settings.GetInt(ProgressKeys.CurrentModeSelection);
        timeCheck = false;
        statementPannel!.SetActive(true);

        switch (Settings.GetInt(ProgressKeys.CurrentModeSelection))
        {
            case 1:
                DressMaterials(envirnomentTextures_MS1);
                Log.Info("MS1");
                break;
            case 2:
                DressMaterials(envirnomentTextures_MS2);
                Log.Info("MS2");
                break;
        }

        SetUpLevel(Settings.GetInt(ProgressKeys.CurrentLevel));
    }

    /// <summary>Each material takes its texture slot; the wall and the pavement also carry it as detail.</summary>
    private void DressMaterials(Texture[] t)
    {
        for (int i = 0; i < EnvMaterials.Count; i++)
        {
            var m = (EnvMaterial)i;
            var tex = t[EnvMaterials.TextureSlot(m)];
            Mission2[i].MainTexture = tex;
            if (m >= EnvMaterial.Wall) Mission2[i].SetTexture("_EmissionMap", tex);
            if (m is EnvMaterial.Wall or EnvMaterial.Pavement) Mission2[i].SetTexture("_DetailAlbedoMap", tex);
        }
    }

    private void StartStatement(int levelNumber) => mission!.StartMissionMessage(0.1f, missionStatements[levelNumber - 1]);

    private void Aim(GameObject? mapCentre, int target, int arrow)
    {
        Targets!.SetTarget(mapCentre!.Transform);
        changeTarget = target;
        checkArrow = arrow;
    }

    private GameObject? BriefingSet(int n) => n >= 1 && n <= briefingSets.Length ? briefingSets[n - 1] : null;

    private void SetUpLevel(int n)
    {
        if (BriefingSet(n) is { } set) set.SetActive(true);
        switch (n)
        {
            case 1:
                Aim(jeep_Map, 0, 0);
                samarin!.SetActive(false);
                jeep!.SetActive(true);
                drivingControls!.SetActive(false);
                StartStatement(1);
                break;
            case 2:
                Aim(jeep_Map, 1, 0);
                jeep!.SetActive(true);
                drivingControls!.SetActive(false);
                StartStatement(2);
                break;
            case 3:
                Aim(submarinChild, 2, 1);
                drivingControls!.SetActive(false);
                StartStatement(3);
                jeep!.SetActive(false);
                samarin!.SetActive(true);
                break;
            case 4:
                Aim(jeep_Map, 3, 0);
                DisableSubmarineDriving();
                drivingControls!.SetActive(false);
                StartStatement(4);
                jeep!.SetActive(true);
                break;
            case 5:
                Aim(truck, 4, 2);
                drivingControls!.SetActive(false);
                StartStatement(5);
                jeep!.SetActive(false);
                samarin!.SetActive(false);
                truck!.SetActive(true);
                break;
            case 6:
                Aim(jeep_Map, 0, 0);
                Log.Info("level6");
                jeep!.Transform.Position = positions[0].Position;
                samarin!.SetActive(false);
                jeep.SetActive(true);
                drivingControls!.SetActive(false);
                StartStatement(6);
                break;
            case 7:
                Aim(jeep_Map, 1, 0);
                jeep!.SetActive(true);
                drivingControls!.SetActive(false);
                StartStatement(7);
                Level1_Prison[0].SetActive(false);
                Level1_Prison[1].SetActive(true);
                GiveAvatar(prisoner!, Prison_Avatar[1]);
                break;
            case 8:
                Aim(plane, 5, 3);
                drivingControls!.SetActive(false);
                StartStatement(8);
                jeep!.SetActive(false);
                samarin!.SetActive(false);
                gamePlayButtons!.SetActive(false);
                break;
            case 9:
                Aim(jeep_Map, 3, 0);
                DisableSubmarineDriving();
                drivingControls!.SetActive(false);
                StartStatement(9);
                jeep!.SetActive(true);
                samarin!.SetActive(true);
                break;
            case 10:
                Aim(truck, 4, 2);
                drivingControls!.SetActive(false);
                StartStatement(10);
                jeep!.SetActive(false);
                samarin!.SetActive(false);
                truck!.SetActive(true);
                for (int k = 0; k <= 3; k++)
                {
                    GiveAvatar(prisoner_Level5[k], Prison_Avatar[1]);
                    Level5_Prison[2 * k].SetActive(false);
                    Level5_Prison[2 * k + 1].SetActive(true);
                }
                break;
        }
    }

    private void DisableSubmarineDriving()
    {
        var controller = submarinChild!.GetComponent<CarController>();
        if (controller is not null) controller.Enabled = false;
    }

    private static void GiveAvatar(GameObject figure, Avatar avatar)
    {
        var animator = figure.GetComponent<Animator>();
        if (animator is not null) animator.Avatar = avatar;
    }

    protected override void Update()
    {
        if (checkArrow < Arrow.Length && changeTarget < Target.Length && Arrow[checkArrow] && Target[changeTarget])
            Arrow[checkArrow].Transform.LookAt(Target[changeTarget]);
    }

    private void ButtonSound() => _sound?.PlayOneShot(buttonSound);

    private static string PickedLevel => Script_Holder_QV01.currentLevel.ToString(CultureInfo.InvariantCulture);

    public void playButton()
    {
        QuillonAnalytics.LevelStarted("Level_Started", PickedLevel);
        ButtonSound();
        Time.TimeScale = 1f;
        statementPannel!.SetActive(false);
        if (BriefingSet(Settings.GetInt(ProgressKeys.CurrentLevel)) is { } set) set.SetActive(false);
        switch (Settings.GetInt(ProgressKeys.CurrentLevel))
        {
            case 1:
            case 6:
                timeCheck = true;
                drivingControls!.SetActive(true);
                level[0].SetActive(true);
                break;
            case 2: MainCameraOff(); level[1].SetActive(true); break;
            case 3: MainCameraOff(); level[2].SetActive(true); break;
            case 4: MainCameraOff(); level[3].SetActive(true); level[6].SetActive(true); break;
            case 5: MainCameraOff(); level[4].SetActive(true); break;
            case 7: MainCameraOff(); level[1].SetActive(true); break;
            case 8: MainCameraOff(); level[5].SetActive(true); break;
            case 9: MainCameraOff(); level[3].SetActive(true); level[7].SetActive(true); break;
            case 10: MainCameraOff(); level[4].SetActive(true); break;
        }
    }

    private void MainCameraOff()
    {
        var cam = mainCamera!.GetComponent<Camera>();
        if (cam is not null) cam.Enabled = false;
    }

    public void Pause()
    {
        QuillonAnalytics.LevelStarted("GP_Pause", PickedLevel);
        ButtonSound();
        pausePannel!.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        QuillonAnalytics.LevelStarted("GP_Resume", "");
        ButtonSound();
        pausePannel!.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        QuillonAnalytics.LevelStarted("GP_Pause_Restart", "");
        ButtonSound();
        SceneManager.LoadScene(MissionScene);
    }

    /// <summary>Back to the menu; time stays as it is and the menu sets it back to 1.</summary>
    public void Home()
    {
        QuillonAnalytics.LevelStarted("GP_Pause_Home", "");
        ButtonSound();
        SceneManager.LoadScene(MenuScene);
    }

    public void gameRestart() => SceneManager.LoadScene(MissionScene);

    public void Success()
    {
        // A goal fill counts frames, so it can finish while the game is paused: the win is what
        // the player must see, not the pause panel over it.
        if (pausePannel) pausePannel.SetActive(false);
        successPannel!.SetActive(true);
        if (adIcon) adIcon.SetActive(false);
        QuillonAnalytics.LevelStarted("GP_Success", PickedLevel);
        ProgressKeys.ApplyUnlock(Levels);
        Time.TimeScale = 0f;
    }

    /// <summary>Schedules one more <see cref="Fail"/> after <paramref name="time"/> seconds of scaled time.</summary>
    public void OnFailAfter(float time) => Invoke("Fail", time);

    /// <summary>The fail panel; the scene keeps running behind it.</summary>
    public void Fail()
    {
        if (failNote && FailReason is not null) failNote.Content = FailReason;
        failPannel!.SetActive(true);
        if (adIcon) adIcon.SetActive(false);
        QuillonAnalytics.LevelStarted("GP_Fail", PickedLevel);
    }

    public void Next()
    {
        Time.TimeScale = 1f;
        ButtonSound();
        int current = Settings.GetInt(ProgressKeys.CurrentLevel);
        Log.Info("CurrentLevel " + current);
        QuillonAnalytics.LevelStarted("GP_Success_Next", "");
        switch (ProgressKeys.NextStepAfter(current))
        {
            case ProgressKeys.NextStep.BackToMenuIntoMode2:
                SceneManager.LoadScene(MenuScene);
                Settings.SetInt(ProgressKeys.CurrentModeSelection, 2);
                Settings.SetInt(ProgressKeys.CurrentLevel, Levels + 1);
                // The button said "Winter campaign": the menu opens on its cards, not on PLAY.
                MenuEntry.Campaign = 2;
                break;
            case ProgressKeys.NextStep.BackToMenuAtEnd:
                SceneManager.LoadScene(MenuScene);
                Log.Info("level 10");
                break;
            default:
                Settings.SetInt(ProgressKeys.CurrentLevel, Levels + 1);
                SceneManager.LoadScene(MissionScene);
                break;
        }
    }
}
