/*
 * Boots an engine with a hand-built "GUI" scene so that menu tests can drive a real
 * Script_Holder_QV01. The constructor only registers the scene builders. Start loads "GUI", which
 * runs Build, and then plays one frame, so Menu, Find and the helpers based on it are of use only
 * after Start. Tests then advance time with Frame and look objects up by the names that Build
 * gives them.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Frontend;

/// <summary>A "GUI" scene with the menu's panels, mode buttons and ten level pages, and a stub "GamePlay".</summary>
public sealed class MenuFixture : IDisposable
{
    public const float Dt = 0.01f;
    public readonly Engine Engine;

    public MenuFixture(string? dataDir = null)
    {
        Engine = new Engine(new EngineOptions { LogToConsole = false, DataDir = dataDir });
        // The player said yes: only then do the analytics events the tests look for reach the log.
        Engine.Settings.SetInt(Gatehouse.Game.Kit.QuillonConsent.Key, (int)Gatehouse.Game.Kit.QuillonConsent.Answer.Yes);
        Engine.Scenes.Register("GUI", 1, _ => Build());
        Engine.Scenes.Register("GamePlay", 2, _ => new GameObject("MissionRoot"));
    }

    public Script_Holder_QV01 Menu => Script_Holder_QV01.instance!;

    public void Dispose() => Engine.Dispose();

    public void Start()
    {
        Engine.Scenes.LoadImmediately("GUI");
        Frame();
    }

    public void Frame(int n = 1) { for (int i = 0; i < n; i++) Engine.RunFrame(Dt); }

    /// <summary>
    /// Inactive objects are searched too, because nearly all panels and the level pages start
    /// switched off.
    /// </summary>
    public static GameObject Find(string name) => GameObject.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");
    public static bool Active(string name) => Find(name).ActiveSelf;
    /// <summary>
    /// Child 1 is "Lock", since Lockable creates "Content" first; swapping the two would make this
    /// read the wrong object.
    /// </summary>
    public static bool Unlocked(string name) => Find(name).GetComponent<Button>()!.Interactable && !Find(name).Transform.GetChild(1).GameObject.ActiveSelf;
    public int LogCount(string text) => Engine.Log.Count(text);

    /// <summary>
    /// Starts out locked, with a dead button and its "Lock" child showing, so an item found open
    /// was opened by the menu.
    /// </summary>
    private static GameObject Lockable(string name, GameObject parent, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Button>().Interactable = false;
        new GameObject("Content", go);
        new GameObject("Lock", go);
        go.SetActive(active);
        return go;
    }

    private static void Build()
    {
        var root = new GameObject("Menu");
        root.AddComponent<AudioSource>();
        var m = root.AddComponent<Script_Holder_QV01>();
        m.buttonSound = AudioClip.Silent("click", 0.05f);
        GameObject Panel(string name, bool active)
        {
            var go = new GameObject(name, root);
            go.SetActive(active);
            return go;
        }
        m.MainMenu = Panel("MainMenu", true);
        m.modesSelection = Panel("ModePanel", false);
        m.exitPannel = Panel("ExitPanel", false);
        m.loadingPannel = Panel("LoadingPanel", false);
        m.modeSelection = [Lockable("Mode1", m.modesSelection), Lockable("Mode2", m.modesSelection)];
        m.levelSelection = [Panel("LevelPanel1", false), Panel("LevelPanel2", false)];
        // Integer division splits the pages five to a panel: page 5 gives 4 / 5 = 0 and page 6
        // gives 5 / 5 = 1. The levelSelection array must be filled before this line.
        m.levelsContent = Enumerable.Range(1, 10)
            .Select(n => Lockable("LevelPage" + n, m.levelSelection[(n - 1) / 5], active: false)).ToArray();
        m.loadingSlider = new GameObject("LoadingSlider", m.loadingPannel).AddComponent<Slider>();
        m.loadingText = new GameObject("LoadingText", m.loadingPannel).AddComponent<Text>();
    }
}
