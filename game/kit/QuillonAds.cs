/*
 * Keeps one service object alive across scene loads, which shows two in-game panels and puts
 * badges on icon objects. Scenes reach it through Ensure or Instance, and a second copy removes
 * itself in Awake. The panels are built on the first rate or more-games request and then only
 * switched on and off, one at a time. Badges are separate from the panels: each is a named child
 * of its icon, found again by that name.
 */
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

    private static readonly EngineStatic<QuillonAds?> s_instance = new();

    private GameObject? _canvas;
    private GameObject? _ratePanel;
    private GameObject? _morePanel;

    /// <summary>The running service, or null when no scene has placed one.</summary>
    public static QuillonAds? Instance => s_instance.Value is { } ads && ads ? ads : null;

    /// <summary>Places the service if it is not running yet (scenes call this while they are built).</summary>
    public static QuillonAds Ensure()
    {
        // Instance gives null for a destroyed service as well as a missing one, so a dead
        // reference leads to a new object here.
        if (Instance is { } running) return running;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var ads = go.AddComponent<QuillonAds>();
        // Stored here as well as in Awake, so the next Ensure call finds this service instead of
        // making another.
        s_instance.Value = ads;
        return ads;
    }

    public int RateUsCount { get; private set; }
    public int MoreAppsCount { get; private set; }
    public bool RatePanelShown => _ratePanel is { } p && p.ActiveSelf;
    public bool MorePanelShown => _morePanel is { } p && p.ActiveSelf;

    protected override void Awake()
    {
        // The first service wins. A later copy destroys its whole object and returns before it can
        // claim the shared slot.
        if (Instance is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }
        s_instance.Value = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // Only the registered service clears the slot; a duplicate being destroyed must leave the
        // survivor registered.
        if (s_instance.Value == this) s_instance.Value = null;
    }

    /// <summary>The rate-us action: a thank-you panel.</summary>
    public void RateUs()
    {
        RateUsCount++;
        Log.Info("QuillonAds RateUs");
        // Has to come first, because both panel fields are null until the panels are built.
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
        // Does nothing to a panel that was never built, so it may be called before any request.
        _ratePanel?.SetActive(false);
        _morePanel?.SetActive(false);
    }

    /// <summary>Shows the icon ad badge on the object.</summary>
    public void ShowAdIcon(GameObject obj)
    {
        if (!obj) return;
        // Reuses the child with the badge name, so repeated calls don't stack badges on one icon.
        var badge = obj.Transform.Find(BadgeName)?.GameObject ?? MakeBadge(obj);
        badge.SetActive(true);
    }

    /// <summary>Hides the icon ad badge of the object.</summary>
    public void HideAdIcon(GameObject obj)
    {
        if (!obj) return;
        obj.Transform.Find(BadgeName)?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Needs a live object, and is false when it has no badge. It reads the badge's own switch, so
    /// it stays true while a parent is hidden.
    /// </summary>
    public static bool IsAdIconShown(GameObject obj) => obj.Transform.Find(BadgeName) is { } b && b.GameObject.ActiveSelf;

    private static GameObject MakeBadge(GameObject obj)
    {
        var badge = UiBuilder.Image(obj, BadgeName, UiPlace.At(UiAnchor.TopRight, 34, 22, -4, -4), UiPalette.Danger);
        // Half of the 22-unit height, which rounds the ends fully.
        badge.CornerRadius = 11;
        badge.RaycastTarget = false;
        UiBuilder.Label(badge, "Text", "AD", UiPlace.Fill(), 14, TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        return badge.GameObject;
    }

    private void EnsurePanels()
    {
        // Builds both panels once; later requests reuse them.
        if (_canvas) return;
        // Parented to the service object, so the panels last across scene loads with it.
        _canvas = UiBuilder.Canvas("QuillonCanvas", sortOrder: 100, parent: GameObject).GameObject;

        _ratePanel = UiBuilder.Group(_canvas, "RateUsPanel", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(_ratePanel);
        var card = UiBuilder.Panel(_ratePanel, "Card", UiPlace.Center(560, 330));
        UiBuilder.Label(card, "Title", "Thank you!", UiPlace.TopBand(60, 24), 40, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        for (int i = 0; i < 5; i++)
        {
            // Offsets run -120, -60, 0, 60, 120, which centres the five; at 42 wide they sit 18
            // apart. The radius of 21 below makes each a disc.
            var star = UiBuilder.Image(card, "Star" + (i + 1), UiPlace.Center(42, 42, -120 + i * 60, 40), UiPalette.Accent);
            star.CornerRadius = 21;
            star.RaycastTarget = false;
        }
        UiBuilder.Label(card, "Body", "Your rating helps a small studio keep building missions.", UiPlace.Center(480, 60, 0, -30), 22, TextAlign.MiddleCenter, UiPalette.TextDim);
        var ok = UiBuilder.Button(card, "RateUsOk", "OK", UiPlace.At(UiAnchor.Bottom, 200, 58, 0, 24), ClosePanels);
        ok.ClickSound = Gatehouse.Game.Frontend.MenuStyle.ClickSound();
        UiBuilder.Focus(_ratePanel, ok, ok);

        _morePanel = UiBuilder.Group(_canvas, "MoreGamesPanel", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(_morePanel);
        var more = UiBuilder.Panel(_morePanel, "Card", UiPlace.Center(720, 450));
        UiBuilder.Label(more, "Title", "More from Quillon", UiPlace.TopBand(60, 22), 40, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        string[] games = ["Harbour Patrol", "Canyon Convoy", "Night Rescue Pilot"];
        string[] blurbs = ["Chase smugglers across the bay.", "Lead a supply column through the pass.", "Fly medics out before the storm."];
        for (int i = 0; i < games.Length; i++)
        {
            // Rows sit at 95, 5 and -85; a step of 90 with a height of 78 leaves 12 between them.
            var row = UiBuilder.Panel(more, "Game" + (i + 1), UiPlace.Center(640, 78, 0, 95 - i * 90), UiPalette.PanelLight);
            UiBuilder.Label(row, "Name", games[i], UiPlace.Fill(24, 34, 200, 6), 26, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
            UiBuilder.Label(row, "Blurb", blurbs[i], UiPlace.Fill(24, 6, 200, 40), 20, TextAlign.MiddleLeft, UiPalette.TextDim);
            UiBuilder.Label(row, "Soon", "Coming soon", UiPlace.At(UiAnchor.Right, 170, 40, -16, 0), 20, TextAlign.MiddleRight, UiPalette.Accent, bold: true);
        }
        var close = UiBuilder.Button(more, "MoreGamesClose", "Close", UiPlace.At(UiAnchor.Bottom, 200, 58, 0, 22), ClosePanels);
        close.ClickSound = Gatehouse.Game.Frontend.MenuStyle.ClickSound();
        UiBuilder.Focus(_morePanel, close, close);

        // Both start hidden, and the calling action then shows the one it wants.
        _ratePanel.SetActive(false);
        _morePanel.SetActive(false);
    }
}
