using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The player's jeep: the skeleton's jeep object gets its body, wheels, controls, mission
/// component, route guidance and crash reaction; it waits at the base gate facing east.
/// </summary>
internal sealed class GamePlayJeep : IGamePlaySetPiece
{
    public int Order => 200;

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        // The skeleton's jeep is a stand-in: the real one takes its place, its map marker and its arrow.
        var placeholder = m.jeep!;
        var model = VehicleModels.BuildJeep(scene.Mission.Transform, scene.Material(EnvMaterial.Camouflage), scene.Material(EnvMaterial.Metal));
        var jeep = model.Root;
        jeep.Name = "jeep";
        jeep.SetActive(placeholder.ActiveSelf);
        jeep.Transform.Position = TownSetPiece.JeepStart;
        jeep.Transform.EulerAngles = new Vector3(0, 90, 0);
        m.jeep_Map!.Transform.SetParent(jeep.Transform, false);
        m.Arrow[0].Transform.SetParent(jeep.Transform, false);
        m.jeep = jeep;
        scene.Retire(placeholder);

        DrivableVehicle.Make(model, mass: 1200, angularDrag: 1.5f, hullSize: new Vector3(1.8f, 0.9f, 3.9f), hullCenter: new Vector3(0, 0.35f, 0),
            VehicleModels.JeepWheelPoints, VehicleModels.JeepWheelRadius);

        var sfx = jeep.AddComponent<AudioSource>();
        var crash = jeep.AddComponent<missionFail>();
        crash.blastSound = VehicleSounds.Blast;
        crash.failReason = "The fuel tanker hit you. Let it pass before you cross.";

        var ctl = jeep.AddComponent<Controller_QV01>();
        ctl.checkSuccess = scene.ShowWhileFilling(scene.GoalProgress("checkSuccess"));
        ctl.cam = m.mainCamera!.GetComponent<CarCamera>();
        // Boarding and ending hooks of later levels; their set pieces point them at the real scenes.
        ctl.prisons = new GameObject("prisons", scene.Mission);
        ctl.Level4_End = new GameObject("Level4_End", scene.Mission);
        ctl.Level4_End.SetActive(false);
        ctl.Cam1 = m.mainCamera;
        ctl.position = new GameObject("JeepHandOver", scene.Mission).Transform;
        ctl.position.Position = GamePlayContext.PrisonCentre + new Vector3(0, 0.2f, -90);

        var guide = jeep.AddComponent<WayPointSystem>();
        guide.Car = true;
        guide.Arrow = m.Arrow[0];
        guide.audiosource1 = sfx;
        guide.checkpoint = MissionSounds.CheckpointDing;
        guide.waypoints = new Transform?[32];
        // Each route lives in its level's group, so its gates show only once that level is played.
        guide.CarWaypointGroup = [Route(scene.Level(0), 0), Route(scene.Level(1), 1), Route(scene.Level(3), 2)];
        guide.ActiveWayPointGroup = guide.CarWaypointGroup[0];

        m.positions[0].Position = TownSetPiece.Level6Start;
    }

    private static Transform Route(GameObject level, int index) => new GameObject($"CarWaypointGroup[{index}]", level).Transform;
}
