/*
 * Builds the splash scene in one pass and leaves its running to the QuillonSplash component. Build
 * sets up the backdrop, adds that component, then lays out two full-screen panels on one canvas
 * and hands both to it through its fields. The consent buttons call back into the same component,
 * so it has to exist before they do.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Scenes;

/// <summary>
/// The first scene of the game, "Splash": the studio's card and the game's title over the base,
/// then, the first time only, the analytics question; then the menu.
/// </summary>
public sealed class StartScene : ISceneData
{
    public string Name => "Splash";
    public int BuildIndex => 0;

    public void Build(SceneContext context)
    {
        QuillonAds.Ensure();
        MenuBackdrop.Build(winter: false);

        // splashPanel and consentPanel are still unset when AddComponent returns, so the component
        // cannot use them while it is being added.
        var flowGo = new GameObject("Splash");
        var flow = flowGo.AddComponent<QuillonSplash>();
        flowGo.AddComponent<MissionArtAhead>();

        var canvas = UiBuilder.Canvas("SplashCanvas").GameObject;
        var splash = UiBuilder.Group(canvas, "SplashPanel", UiPlace.Fill()).GameObject;
        // The shade fills the screen, so it is kept from catching pointer hits.
        UiBuilder.Image(splash, "Shade", UiPlace.Fill(), UiPalette.Rgba(0x05, 0x08, 0x0d, 0.45f)).RaycastTarget = false;
        MenuStyle.Title(splash, "Title", UiPlace.Center(900, 190, 0, 40), "PRISON TRANSPORT MISSIONS");
        UiBuilder.Label(splash, "Studio", "A QUILLON STUDIO GAME", UiPlace.BottomBand(40, 40), 20, TextAlign.MiddleCenter, UiPalette.TextDim, bold: true);
        flow.splashPanel = splash;

        var consent = UiBuilder.Group(canvas, "ConsentPanel", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(consent);
        var card = UiBuilder.Panel(consent, "Card", UiPlace.Center(680, 360));
        UiBuilder.Label(card, "Heading", "Help us improve Gatehouse?", UiPlace.TopBand(56, 28), 34, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        // The file name and the "Analytics" switch are spelled out here, so renaming either means
        // changing this text. The insets of 110 and 96 clear the heading (28 + 56 = 84) and the
        // buttons (30 + 64 = 94).
        UiBuilder.Label(card, "Body",
            "May the game keep a short record of which menus and missions you play?\n" +
            "It is saved only on this computer, in analytics.jsonl in the game's data folder, and is never sent anywhere. You can change your mind at any time with the \"Analytics\" switch under Privacy in the main menu.",
            UiPlace.Fill(40, 110, 40, 96), 21, TextAlign.MiddleCenter, UiPalette.Text);
        var no = UiBuilder.Button(card, "ConsentNo", "No, thanks", UiPlace.At(UiAnchor.Bottom, 220, 64, -130, 30), flow.ConsentNo, ButtonStyle.Secondary, 26);
        var yes = UiBuilder.Button(card, "ConsentYes", "Yes, keep it", UiPlace.At(UiAnchor.Bottom, 220, 64, 130, 30), flow.ConsentYes, ButtonStyle.Primary, 26);
        // ClickSound() runs once and both buttons share its result.
        no.ClickSound = yes.ClickSound = MenuStyle.ClickSound();
        // Enter takes the answer that shares nothing; saying yes is a deliberate move to the right.
        UiBuilder.Focus(consent, no, no);
        // Hidden only once fully built; the flow keeps the reference it needs to show it.
        consent.SetActive(false);
        flow.consentPanel = consent;
    }
}
