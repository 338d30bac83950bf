using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Kit;

/// <summary>
/// The advertising service. On the desktop it never opens a browser or runs a command: rating and
/// more-games show in-game panels, and an icon ad is a small blinking badge on the icon object.
/// One instance lives across scene loads.
/// </summary>
public sealed class QuillonAds : Component
{
    public const string ObjectName = "QuillonAds";
    public const string BadgeName = "QuillonAdBadge";

    private static QuillonAds? s_instance;
    private static Engine? s_engine;

    private GameObject? _canvas;
    private GameObject? _ratePanel;
    private GameObject? _morePanel;

    /// <summary>The running service, or null when no scene has placed one.</summary>
    public static QuillonAds? Instance => s_instance && s_engine == CurrentEngine() ? s_instance : null;

    /// <summary>Places the service if it is not running yet (scenes call this while they are built).</summary>
    public static QuillonAds Ensure()
    {
        if (Instance is { } running) return running;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var ads = go.AddComponent<QuillonAds>();
        s_instance = ads;
        s_engine = Engine.Current;
        return ads;
    }

    private static Engine? CurrentEngine() => Engine.HasCurrent ? Engine.Current : null;

    public int RateUsCount { get; private set; }
    public int MoreAppsCount { get; private set; }
    public bool RatePanelShown => _ratePanel is { } p && p.ActiveSelf;
    public bool MorePanelShown => _morePanel is { } p && p.ActiveSelf;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        s_engine = Engine.Current;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) { s_instance = null; s_engine = null; }
    }

    /// <summary>The rate-us action: a thank-you panel.</summary>
    public void RateUs()
    {
        RateUsCount++;
        Log.Info("QuillonAds RateUs");
        EnsurePanels();
        _morePanel!.SetActive(false);
        _ratePanel!.SetActive(true);
    }

    /// <summary>The more-apps action: a panel of the studio's other games.</summary>
    public void MoreApps()
    {
        MoreAppsCount++;
        Log.Info("QuillonAds MoreApps");
        EnsurePanels();
        _ratePanel!.SetActive(false);
        _morePanel!.SetActive(true);
    }

    public void ClosePanels()
    {
        _ratePanel?.SetActive(false);
        _morePanel?.SetActive(false);
    }

    /// <summary>Shows the icon ad badge on the object.</summary>
    public void ShowAdIcon(GameObject obj)
    {
        if (!obj) return;
        var badge = obj.Transform.Find(BadgeName)?.GameObject ?? MakeBadge(obj);
        badge.SetActive(true);
    }

    /// <summary>Hides the icon ad badge of the object.</summary>
    public void HideAdIcon(GameObject obj)
    {
        if (!obj) return;
        obj.Transform.Find(BadgeName)?.GameObject.SetActive(false);
    }

    public static bool IsAdIconShown(GameObject obj) => obj.Transform.Find(BadgeName) is { } b && b.GameObject.ActiveSelf;

    private static GameObject MakeBadge(GameObject obj)
    {
        var size = obj.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(96, 96);
        var badge = MenuStyle.Panel(obj, BadgeName, new Vector2(size.X * 0.5f - 14, size.Y * 0.5f - 14), new Vector2(30, 30), MenuStyle.Danger, 15);
        badge.RaycastTarget = false;
        MenuStyle.Label(badge.GameObject, "Text", "AD", Vector2.Zero, new Vector2(30, 30), 14, MenuStyle.TextLight, bold: true);
        return badge.GameObject;
    }

    private void EnsurePanels()
    {
        if (_canvas) return;
        _canvas = MenuStyle.Canvas("QuillonCanvas", sortOrder: 100);
        _canvas.Transform.SetParent(Transform, false);

        _ratePanel = MenuStyle.Group(_canvas, "RateUsPanel");
        MenuStyle.Shade(_ratePanel, "Shade", MenuStyle.Backdrop);
        var card = MenuStyle.Panel(_ratePanel, "Card", Vector2.Zero, new Vector2(560, 320), MenuStyle.PanelFill).GameObject;
        MenuStyle.Label(card, "Title", "Thank you!", new Vector2(0, 100), new Vector2(500, 60), MenuStyle.HeadingSize, MenuStyle.Accent, bold: true);
        for (int i = 0; i < 5; i++)
            MenuStyle.Panel(card, "Star" + (i + 1), new Vector2(-120 + i * 60, 30), new Vector2(44, 44), MenuStyle.Accent, 22).RaycastTarget = false;
        MenuStyle.Label(card, "Body", "Your rating helps a small studio keep building missions.", new Vector2(0, -40), new Vector2(480, 60), MenuStyle.BodySize, MenuStyle.TextDim);
        MenuStyle.Button(card, "RateUsOk", "OK", new Vector2(0, -115), new Vector2(200, 60)).OnClick.AddListener(ClosePanels);

        _morePanel = MenuStyle.Group(_canvas, "MoreGamesPanel");
        MenuStyle.Shade(_morePanel, "Shade", MenuStyle.Backdrop);
        var more = MenuStyle.Panel(_morePanel, "Card", Vector2.Zero, new Vector2(720, 440), MenuStyle.PanelFill).GameObject;
        MenuStyle.Label(more, "Title", "More from Quillon", new Vector2(0, 170), new Vector2(660, 60), MenuStyle.HeadingSize, MenuStyle.Accent, bold: true);
        string[] games = ["Harbour Patrol", "Canyon Convoy", "Night Rescue Pilot"];
        string[] blurbs = ["Chase smugglers across the bay.", "Lead a supply column through the pass.", "Fly medics out before the storm."];
        for (int i = 0; i < games.Length; i++)
        {
            var row = MenuStyle.Panel(more, "Game" + (i + 1), new Vector2(0, 80 - i * 90), new Vector2(640, 76), MenuStyle.Steel).GameObject;
            MenuStyle.Label(row, "Name", games[i], new Vector2(-80, 14), new Vector2(440, 36), 26, MenuStyle.TextLight, TextAlign.MiddleLeft, bold: true);
            MenuStyle.Label(row, "Blurb", blurbs[i], new Vector2(-80, -16), new Vector2(440, 30), 20, MenuStyle.TextDim, TextAlign.MiddleLeft);
            MenuStyle.Label(row, "Soon", "Coming soon", new Vector2(230, 0), new Vector2(160, 36), 20, MenuStyle.Accent);
        }
        MenuStyle.Button(more, "MoreGamesClose", "Close", new Vector2(0, -175), new Vector2(200, 60)).OnClick.AddListener(ClosePanels);

        _ratePanel.SetActive(false);
        _morePanel.SetActive(false);
    }
}
