using Gatehouse.Game.Actors;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Scenes;

/// <summary>
/// What leads the driver besides the arrow: the route and goal on the minimap, a chevron at the
/// screen's edge toward a gate out of view, and the off-route warning with its way back onto the
/// road or the sea route (the helicopter flies free).
/// </summary>
internal sealed class GamePlayGuidance : IGamePlaySetPiece
{
    public int Order => 900;

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var guides = new List<WayPointSystem>();
        foreach (var vehicle in new[] { m.jeep, m.truck, m.samarin })
            if (vehicle?.GetComponentInChildren<WayPointSystem>(includeInactive: true) is { } g) guides.Add(g);

        var route = m.Targets!.GameObject.AddComponent<MinimapRoute>();
        route.Map = m.Targets;
        route.Guides = [.. guides];

        var hud = UiBuilder.Group(scene.Hud, "Guidance", UiPlace.Fill()).GameObject;
        var indicator = hud.AddComponent<GateIndicator>();
        indicator.Guides = [.. guides];
        var holder = UiBuilder.Group(hud, "GateMarker", UiPlace.Center(64, 64));
        var shapeGo = new GameObject("Chevron", holder.GameObject);
        UiPlace.Fill().ApplyTo(shapeGo.AddComponent<RectTransform>());
        indicator.Chevron = shapeGo.AddComponent<Shape>();
        var label = UiBuilder.Label(holder, "GateDistance", "", UiPlace.Center(120, 30), 20, TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        label.OutlineColor = new Vector4(0, 0, 0, 0.85f);
        indicator.DistanceLabel = label;
        indicator.Holder = holder;
        holder.GameObject.SetActive(false);

        var banner = UiBuilder.Panel(hud, "OffRouteBanner", UiPlace.At(UiAnchor.Top, 780, 50, 0, -100), UiPalette.Rgba(0x6a, 0x14, 0x10, 0.9f), 27);
        banner.RaycastTarget = false;
        var text = UiBuilder.Label(banner, "OffRouteText", "", UiPlace.Fill(20, 0, 290, 0), 22, TextAlign.MiddleCenter, UiPalette.Text, bold: true);
        // Clicked through the banner's own object; the owner is whichever vehicle is out.
        var reset = UiBuilder.Button(banner, "BackOnRoadButton", KeyHintText.Format(OffRouteWarning.ResetHint, GameControls.Current), UiPlace.At(UiAnchor.Right, 260, 40, -7, 0), null, ButtonStyle.Primary, 18);
        KeyHintText? resetHint = null;
        if (reset.GetComponentInChildren<Text>(includeInactive: true) is { } resetLabel)
            (resetHint = resetLabel.GameObject.AddComponent<KeyHintText>()).template = OffRouteWarning.ResetHint;
        banner.GameObject.SetActive(false);

        // A bend in the route named before the gate where it comes.
        var turnBanner = UiBuilder.Panel(hud, "TurnAheadBanner", UiPlace.At(UiAnchor.Top, 470, 46, 0, -100), UiPalette.Panel, 23);
        turnBanner.RaycastTarget = false;
        var turnText = UiBuilder.Label(turnBanner, "TurnAheadText", "", UiPlace.Fill(16, 0, 16, 0), 22, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        turnBanner.GameObject.SetActive(false);
        var turns = hud.AddComponent<TurnAhead>();
        turns.Guides = [.. guides];
        turns.Banner = turnBanner.GameObject;
        turns.Label = turnText;
        turns.Blocker = banner.GameObject;

        foreach (var g in guides)
        {
            var warn = g.GameObject.AddComponent<OffRouteWarning>();
            warn.Guide = g;
            warn.Banner = banner.GameObject;
            warn.Label = text;
            warn.ResetButton = reset.GameObject;
            reset.OnClick.AddListener(() => { if (RouteLine.IsInUse(g)) warn.BackOnRoad(); });
            warn.ResetLabel = resetHint;
            warn.AllowReset = true;
            // R is the boat's rise.
            if (g.Samarin) warn.ResetAction = GameControls.BackOnRoute;
        }
    }
}
