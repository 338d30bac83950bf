/*
 * Drives the menu from the main panel to the loading of a mission. Start unlocks what the saved
 * progress allows; Play, Modes and Levels then lead from panel to panel, and Levels starts the
 * coroutine that loads the scene. ShowCampaign sets the page index and the two mode flags, which
 * the arrows and back buttons rely on afterwards. The two pressed flags let a mode or level pick
 * through once until they are cleared.
 */
using System.Collections;
using System.Globalization;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// The main menu of "GUI": seeds the progress keys, unlocks the modes and levels they allow, and
/// on a level pick writes the choice and loads "GamePlay" behind a ten-second loading bar.
/// Every public operation is bound to a button by the scene data.
/// </summary>
public sealed class Script_Holder_QV01 : Component
{
    public const string MissionScene = "GamePlay";

    /// <summary>
    /// Set in Start; PageDots reads the shown page through it and lights no dot while it is null.
    /// </summary>
    public static Script_Holder_QV01? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineStatic<Script_Holder_QV01?> s_instance = new(StaticScope.Scene);
    /// <summary>
    /// Position in levelsContent, where both modes share one array: 0 to 4 belong to mode 1, 5 to 9
    /// to mode 2.
    /// </summary>
    private int index;
    private bool mode1SelectionCheck;
    private bool mode2SelectionCheck;
    /// <summary>The level last picked in the menu; kept across scene loads for the engine's life.</summary>
    public static int currentLevel { get => s_currentLevel.Value; set => s_currentLevel.Value = value; }
    private static readonly EngineStatic<int> s_currentLevel = new(StaticScope.Engine);
    public GameObject[] modeSelection = [];
    public GameObject[] levelSelection = [];
    public GameObject[] levelsContent = [];
    public GameObject? modesSelection;
    public GameObject? exitPannel;
    public GameObject? MainMenu;
    public GameObject? loadingPannel;
    public Slider? loadingSlider;
#pragma warning disable CS0414 // kept for the scene data; nothing reads it
    private bool loadCheck;
#pragma warning restore CS0414
    public Text? loadingText;
    /// <summary>
    /// Set by the first accepted level pick and cleared only in Start, so a second click during
    /// loading cannot start another load.
    /// </summary>
    private bool pressed;
    /// <summary>
    /// Blocks further mode picks while a campaign is open; levelSelectionBack clears it.
    /// </summary>
    private bool modePressed;
    public int levelOpen;
    public AudioClip? buttonSound;

    private AudioSource? _sound;

    /// <summary>The page shown now (0..4 mode 1, 5..9 mode 2).</summary>
    public int PageIndex => index;
    public AsyncLoad? Loading { get; private set; }

    protected override void Start()
    {
        instance = this;
        _sound = GetComponent<AudioSource>();
        ProgressKeys.Seed();
        // The loading bar grows by Time.DeltaTime, so a clock left stopped by an earlier scene
        // would keep it from filling.
        Time.TimeScale = 1f;
        pressed = false;
        modePressed = false;
        loadCheck = false;
        // The stored value is a count of open levels: 3 unlocks cards 0, 1 and 2. The length check
        // keeps a larger value inside the array.
        for (int i = 0; i < Settings.GetInt(ProgressKeys.LevelLock) && i < levelsContent.Length; i++) Unlock(levelsContent[i]);
        for (int i = 0; i < Settings.GetInt(ProgressKeys.ModeSelection) && i < modeSelection.Length; i++) Unlock(modeSelection[i]);
        // A win that sent the player here to a campaign opens on its cards.
        int campaign = MenuEntry.Campaign;
        // Read once and cleared, so the next visit to the menu does not open the campaign again.
        MenuEntry.Campaign = 0;
        if (campaign is 1 or 2 && campaign <= Settings.GetInt(ProgressKeys.ModeSelection)) OpenCampaign(campaign);
    }

    /// <summary>The cards of mode n, as PLAY and the mode button would open them, but without a press to report.</summary>
    private void OpenCampaign(int n)
    {
        // Leaves the same state as a pick through Modes, so the campaign's back button works
        // alike.
        modePressed = true;
        Settings.SetInt(ProgressKeys.CurrentModeSelection, n);
        MainMenu!.SetActive(false);
        ShowCampaign(n);
    }

    /// <summary>
    /// Makes the button clickable and hides the item's second child; items with fewer than two
    /// children are left as they are.
    /// </summary>
    private static void Unlock(GameObject item)
    {
        var b = item.GetComponent<Button>();
        if (b is not null) b.Interactable = true;
        if (item.Transform.ChildCount > 1) item.Transform.GetChild(1).GameObject.SetActive(false);
    }

    private void ButtonSound() => _sound?.PlayOneShot(buttonSound);

    public void Play()
    {
        QuillonAnalytics.LevelStarted("Play ", "");
        ButtonSound();
        modesSelection!.SetActive(true);
        MainMenu!.SetActive(false);
    }

    public void Rate() => ButtonSound();

    public void More() => ButtonSound();

    public void Exit()
    {
        QuillonAnalytics.LevelStarted("Exit ", "");
        ButtonSound();
        exitPannel!.SetActive(true);
    }

    public void Yes()
    {
        QuillonAnalytics.LevelStarted("Exit_Yes", "");
        ButtonSound();
        Application.Quit();
    }

    public void No()
    {
        QuillonAnalytics.LevelStarted("Exit_No", "");
        ButtonSound();
        exitPannel!.SetActive(false);
    }

    public void Modes(int n)
    {
        // Modes count from 1: with a stored value of 1, mode 2 is refused without a sound or any
        // change.
        if (modePressed || Settings.GetInt(ProgressKeys.ModeSelection) < n) return;
        modePressed = true;
        ButtonSound();
        Settings.SetInt(ProgressKeys.CurrentModeSelection, n);
        Log.Info("Mode" + Settings.GetInt(ProgressKeys.CurrentModeSelection));
        QuillonAnalytics.LevelStarted("Select_Mode", n.ToString());
        ShowCampaign(n);
    }

    /// <summary>
    /// The mode number counts from 1 but levelSelection from 0, hence n - 1. Pages start at 0 for
    /// mode 1 and at 5 otherwise.
    /// </summary>
    private void ShowCampaign(int n)
    {
        levelSelection[n - 1].SetActive(true);
        modesSelection!.SetActive(false);
        if (n == 1)
        {
            index = 0;
            mode1SelectionCheck = true;
            mode2SelectionCheck = false;
            levelsContent[0].SetActive(true);
        }
        else
        {
            index = 5;
            mode1SelectionCheck = false;
            mode2SelectionCheck = true;
            levelsContent[5].SetActive(true);
        }
        Log.Info("value" + index);
    }

    /// <summary>
    /// Wraps within the mode: from page 0 the index falls to -1 and becomes 4, from page 5 it falls
    /// to 4 and becomes 9. The mode flags are needed because index 4 is a valid page in mode 1.
    /// </summary>
    public void ClickLeft()
    {
        ButtonSound();
        levelsContent[index].SetActive(false);
        index--;
        if (index < 0 && mode1SelectionCheck)
        {
            index = 4;
            Log.Info("left" + 4);
        }
        if (mode2SelectionCheck && index <= 4)
        {
            index = 9;
            Log.Info("left1" + 9);
        }
        levelsContent[index].SetActive(true);
        Log.Info("left" + index);
    }

    public void ClickRight()
    {
        ButtonSound();
        Log.Info("right");
        levelsContent[index].SetActive(false);
        index++;
        // Stepping right reaches 5 only from page 4, the last of mode 1, so no mode flag is needed
        // here; likewise 10 is reached only from page 9 and goes back to 5.
        if (levelSelection.Length > 0 && levelSelection[0] && index == 5)
        {
            index = 0;
            Log.Info("hi" + 0);
        }
        if (levelSelection.Length > 1 && levelSelection[1])
        {
            Log.Info("hi" + index);
            if (index > 9)
            {
                index = 5;
                Log.Info("hi" + 5);
            }
        }
        levelsContent[index].SetActive(true);
    }

    public void modesSelectionBack()
    {
        levelsContent[index].SetActive(false);
        QuillonAnalytics.LevelStarted("Mode_Back", "");
        ButtonSound();
        modesSelection!.SetActive(false);
        MainMenu!.SetActive(true);
    }

    /// <summary>
    /// Here n indexes levelSelection directly, from 0, unlike the mode number given to Modes.
    /// </summary>
    public void levelSelectionBack(int n)
    {
        levelsContent[index].SetActive(false);
        QuillonAnalytics.LevelStarted("Level_Back", "");
        ButtonSound();
        levelSelection[n].SetActive(false);
        modesSelection!.SetActive(true);
        modePressed = false;
    }

    public void Levels(int n)
    {
        // Levels count from 1, so a stored value of 3 accepts levels 1 to 3.
        if (pressed || Settings.GetInt(ProgressKeys.LevelLock) < n) return;
        pressed = true;
        ButtonSound();
        Settings.SetInt(ProgressKeys.CurrentLevel, n);
        QuillonAnalytics.LevelStarted("Select_Level", n.ToString());
        currentLevel = n;
        loadingPannel!.SetActive(true);
        StartCoroutine(LoadingRoutine());
    }

    private IEnumerator LoadingRoutine()
    {
        yield return null;
        var load = SceneManager.LoadSceneAsync(MissionScene);
        Loading = load;
        // Holds the new scene back until the bar is full, however quickly it loads.
        load.AllowSceneActivation = false;
        Log.Info("Pro :" + load.Progress.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            if (load.IsDone) yield break;
            // The bar measures time, not load progress: 0.1 per second fills it from 0 to 1 in ten
            // seconds.
            loadingSlider!.Value = loadingSlider.Value + Time.DeltaTime * 0.1f;
            loadingText!.Content = string.Format("<size=35>{0}%</size>", (loadingSlider.Value * 100f).ToString("F0", CultureInfo.InvariantCulture));
            // Needs both the load ready and the bar full. The exact comparison relies on the
            // slider stopping at 1 rather than passing it.
            if (load.Progress >= 0.9f && loadingSlider.Value == 1.0f) load.AllowSceneActivation = true;
            yield return null;
        }
    }
}
