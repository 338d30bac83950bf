using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Scenes;

/// <summary>
/// The CAM button and the C key: they step the main camera from the chase camera through the damped
/// follow camera's views of the vehicle being driven (close behind, from the bumper, alongside,
/// looking back; the truck also gets its own view) and back to the chase camera.
/// </summary>
internal sealed class GamePlayCameraViews : IGamePlaySetPiece
{
    public int Order => 900;

    public void Build(GamePlayContext scene)
    {
        var main = scene.Manager.mainCamera!;
        var follow = main.AddComponent<SmoothFollows>();
        follow.Enabled = false;
        Transform Anchor(string name) => new GameObject(name, scene.Mission).Transform;
        follow.playercam = Anchor("PlayerCam");
        follow.playercam1 = Anchor("PlayerCam1");
        follow.playercam2 = Anchor("PlayerCam2");
        follow.playercam3 = Anchor("PlayerCam3");
        follow.truck_camrotation = Anchor("TruckCamRotation");

        var views = main.AddComponent<CameraViews>();
        views.Chase = main.GetComponent<CarCamera>();
        views.Follow = follow;
        if (scene.Hud.Transform.Find("GamePlayButtons/CameraButton")?.GetComponent<Button>() is { } button)
            button.OnClick.AddListener(views.Next);
    }
}
