using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>Levels 5 and 10 at the truck depot: the yard and the two soldiers boarding the truck.</summary>
internal sealed partial class GamePlayLevel5
{
    // ------------------------------------------------------------------ the depot

    private static void Depot(GamePlayContext scene)
    {
        var env = scene.Materials;
        var c = GamePlayContext.DepotCentre;
        var b = new StaticBatch("TruckDepot", scene.World.Transform);
        // The road from the east end of the town's main street to the depot gate.
        b.For(env.Of(EnvMaterial.Road)).Ribbon([new Vector3(166, 0, 0), new Vector3(c.X - 38, 0, 0)], TownSetPiece.RoadWidth, StaticBatch.Uv(env.Of(EnvMaterial.Road), 12), 0.03f);
        foreach (float side in new[] { -1f, 1f })
            b.For(env.Of(EnvMaterial.Kerb)).Ribbon([new Vector3(166, 0, side * 6), new Vector3(c.X - 40, 0, side * 6)], 0.35f, StaticBatch.Uv(env.Of(EnvMaterial.Kerb), 2), 0.08f);

        // The yard: concrete apron, a fence with a gate to the west, sheds, a garage and a fuel stand.
        b.For(env.Of(EnvMaterial.Pavement)).At(c + new Vector3(0, 0.04f, 0)).Plane(80, 64, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        b.For(env.Of(EnvMaterial.Pavement)).Matrix = Matrix4x4.Identity;
        var metal = env.Of(EnvMaterial.Metal);
        float x0 = c.X - 40, x1 = c.X + 40, z0 = -32, z1 = 32;
        void Fence(Vector3 a, Vector3 e)
        {
            var d = e - a;
            float len = d.Length();
            var mid = (a + e) / 2;
            float yaw = Angles.Yaw(d);
            b.Block(metal, mid + new Vector3(0, 0.9f, 0), new Vector3(0.08f, 0.08f, len), yaw, solid: false);
            b.Block(metal, mid + new Vector3(0, 1.9f, 0), new Vector3(0.08f, 0.08f, len), yaw, solid: false);
            b.Solid(mid + new Vector3(0, 1.1f, 0), new Vector3(0.3f, 2.2f, len), yaw);
            int posts = (int)(len / 4);
            for (int i = 0; i <= posts; i++) b.Block(metal, a + d * (i / (float)posts), new Vector3(0.14f, 2.2f, 0.14f), solid: false);
        }
        Fence(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0));
        Fence(new Vector3(x0, 0, z1), new Vector3(x1, 0, z1));
        Fence(new Vector3(x1, 0, z0), new Vector3(x1, 0, z1));
        Fence(new Vector3(x0, 0, z0), new Vector3(x0, 0, -8));
        Fence(new Vector3(x0, 0, 8), new Vector3(x0, 0, z1));
        // Gate posts with a raised barrier arm and a guard hut.
        var camo = env.Of(EnvMaterial.Camouflage);
        b.Block(camo, new Vector3(x0, 0, -8.5f), new Vector3(0.8f, 3.2f, 0.8f));
        b.Block(camo, new Vector3(x0, 0, 8.5f), new Vector3(0.8f, 3.2f, 0.8f));
        b.Block(env.Of(EnvMaterial.Wall), new Vector3(x0 + 4, 0, -12.5f), new Vector3(3.5f, 2.8f, 3.5f));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(x0 + 4, 2.8f, -12.5f), new Vector3(4.2f, 0.4f, 4.2f), solid: false);
        var arm = b.For(metal);
        arm.At(new Vector3(x0, 6.0f, 8.5f), new Vector3(0, 0, 0)).Box(new Vector3(0.2f, 5.6f, 0.2f));
        arm.Matrix = Matrix4x4.Identity;

        // Sheds along the north fence where the soldiers wait, a long garage along the east fence.
        void Shed(Vector3 at, Vector3 size, float yaw)
        {
            b.Block(env.Of(EnvMaterial.Wall), at, size, yaw, tint: new Vector4(0.9f, 0.88f, 0.8f, 1));
            float rh = 1.6f;
            var roof = b.For(env.Of(EnvMaterial.Roof));
            roof.At(at + new Vector3(0, size.Y + rh / 2, 0), new Vector3(0, yaw, 0)).Wedge(new Vector3(size.X + 0.8f, rh, size.Z + 0.8f));
            roof.Matrix = Matrix4x4.Identity;
        }
        Shed(c + new Vector3(8, 0, 24), new Vector3(18, 4.5f, 10), 0);
        Shed(c + new Vector3(-14, 0, 25), new Vector3(12, 4, 9), 0);
        Shed(c + new Vector3(14, 0, -24), new Vector3(16, 4.2f, 10), 180);
        Shed(c + new Vector3(33, 0, 0), new Vector3(10, 6.5f, 36), 90);
        // Dark shed doorways the soldiers come out of.
        var dark = new Material("ShedDoorway", Colors.Rgb(0.1f, 0.1f, 0.11f));
        b.For(dark).At(c + new Vector3(6, 1.3f, 18.95f)).Box(new Vector3(2.4f, 2.6f, 0.1f));
        b.For(dark).At(c + new Vector3(12, 1.3f, -18.95f)).Box(new Vector3(2.4f, 2.6f, 0.1f));
        b.For(dark).At(c + new Vector3(27.95f, 2.2f, 0)).Box(new Vector3(0.1f, 4.4f, 8f));
        b.For(dark).Matrix = Matrix4x4.Identity;
        // Fuel stand, oil drums and crates.
        b.Block(metal, c + new Vector3(-22, 0, -18), new Vector3(1.2f, 1.8f, 0.8f));
        b.Block(env.Of(EnvMaterial.Roof), c + new Vector3(-22, 4.2f, -18), new Vector3(7, 0.3f, 5), solid: false);
        foreach (var (px, pz) in new[] { (-24.8f, -15.8f), (-19.2f, -15.8f), (-24.8f, -20.2f), (-19.2f, -20.2f) })
            b.Block(metal, c + new Vector3(px, 0, pz), new Vector3(0.2f, 4.2f, 0.2f), solid: false);
        var drums = b.For(metal);
        for (int i = 0; i < 6; i++) drums.At(c + new Vector3(-32 + (i % 3) * 0.8f, 0.45f, 20 + (i / 3) * 0.8f)).Cylinder(0.33f, 0.9f, 10);
        drums.Matrix = Matrix4x4.Identity;
        b.Solid(c + new Vector3(-31.2f, 0.45f, 20.4f), new Vector3(2.4f, 0.9f, 1.6f));
        for (int i = 0; i < 5; i++)
            b.Block(camo, c + new Vector3(20 + (i % 3) * 1.5f, (i / 3) * 1.3f, 13), new Vector3(1.3f, 1.3f, 1.3f), i * 7);
        // Painted bays on the apron.
        var paint = new Material("DepotPaint", Colors.Rgb(0.95f, 0.82f, 0.2f));
        for (int i = 0; i < 4; i++) b.For(paint).At(c + new Vector3(-26 + i * 9, 0.06f, 8)).Box(new Vector3(0.25f, 0.02f, 8));
        b.For(paint).Matrix = Matrix4x4.Identity;
        b.Finish();
    }

    // ------------------------------------------------------------------ the boarding at the depot

    /// <summary>
    /// The depot's radio reads the news while the soldiers board: a strip at the top of the picture
    /// that types the fixed mission message a second in. It belongs to the boarding, so it goes with it.
    /// </summary>
    private static void RadioBulletin(GameObject set1)
    {
        var canvas = UiBuilder.Canvas("RadioCanvas", 4, set1).GameObject;
        var strip = UiBuilder.Panel(canvas, "RadioBulletin", UiPlace.At(UiAnchor.Top, 760, 58, 0, -96), UiPalette.Rgba(0x10, 0x14, 0x1a, 0.88f), 14).GameObject;
        UiBuilder.Label(strip, "RadioCaption", "RADIO", UiPlace.At(UiAnchor.Left, 90, 40, 16, 0), 18, TextAlign.MiddleLeft, UiPalette.Danger, bold: true);
        var text = UiBuilder.Label(strip, "RadioText", "", UiPlace.Fill(110, 0, 16, 0), 26, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
        text.GameObject.SetActive(false);

        var radio = new GameObject("Radio", set1);
        var typing = radio.AddComponent<Missions>();
        typing.missionTextMesh = text;
        var c = new AnimatorController("Radio");
        c.AddState("Bulletin", new AnimationClip("Bulletin", 2f), loop: false);
        c.Find("Bulletin")!.OnEvent(0.5f, "StartMissionMessage");
        c.DefaultState = "Bulletin";
        c.Validate();
        radio.AddComponent<Animator>().Controller = c;
    }

    /// <summary>The cab door swings forward on its front hinge; the tailgate drops on its foot.</summary>
    public static readonly Vector3 CabDoorSwing = new(0, 95, 0), TailgateSwing = new(100, 0, 0);

    private static GameObject DepotScene(GamePlayContext scene, GameObject group, GameObject truck)
    {
        var set1 = new GameObject("TruckBoarding", group);
        var camo = scene.Material(EnvMaterial.Camouflage);

        // The truck as the soldiers find it, shut; each door opens as its soldier comes up and shuts once he is in.
        var prop = VehicleModels.BuildTruck(set1.Transform, camo, scene.Material(EnvMaterial.Metal));
        prop.Root.Name = "DepotTruck";
        prop.Root.Transform.Position = TruckStand + new Vector3(0, -0.27f, 0);
        prop.Root.Transform.EulerAngles = new Vector3(0, TruckYaw, 0);
        var tailgate = prop.Door!.GameObject;
        tailgate.Name = "DepotTailgate";
        var cabDoor = FigureBuilder.Door("CabDoor", new Vector3(0.95f, 1.05f, 0.05f), VehicleModels.Olive, new Vector3(-1.08f, 0.5f, 2.3f), 90,
            prop.Body, seconds: 0.9f);

        var seatedDriver = Seated(MissionFigures.Soldier("SoldierDummy", default, 0, prop.Body), new Vector3(-0.45f, 0.42f, 1.55f), 0);
        seatedDriver.SetActive(false);
        var seatedGuard = Seated(MissionFigures.Soldier("SoldierDummy1", default, 0, prop.Body), new Vector3(0.82f, 0.45f, -0.7f), -90);
        seatedGuard.SetActive(false);

        // Where the player's truck is put when the soldiers are in.
        var truckPosition = WorldKit.Object("truckPosition", set1.Transform, TruckStand);

        // Soldier 1 walks from the south shed to the driver's door, soldier 2 from the north shed to the tailgate.
        var cab = prop.Root.Transform.TransformPoint(new Vector3(-1.9f, 0, 1.9f));
        cab.Y = 0;
        var back = prop.Root.Transform.TransformPoint(new Vector3(0, 0, -4.4f));
        back.Y = 0;
        var c = GamePlayContext.DepotCentre;
        var s1 = Walk(set1, MissionFigures.Soldier("Soldier1", c + new Vector3(-1, 0, -12), -60, set1), 1.6f,
            [c + new Vector3(-8, 0, -6), cab]);
        var s2 = Walk(set1, MissionFigures.Soldier("Soldier2", c + new Vector3(-3, 0, 9), -120, set1), 1.6f,
            [c + new Vector3(-8.5f, 0, 2.5f), back + new Vector3(0.6f, 0, 0), back]);
        var one = s1.AddComponent<Soldier1MS5>();
        one.dummy = seatedDriver;
        one.Door = cabDoor;
        one.Door1 = tailgate;
        one.Truck = truck;
        one.truckPosition = truckPosition;
        one.set1 = set1;
        s2.AddComponent<Soldier2MS5>().dummy = seatedGuard;
        Spot(set1, "SoldierSitPoint", cab);
        Spot(set1, "SoldierSitPoint1", back);
        CutSceneKit.DoorSensor("CabDoorway", set1, cab, new Vector3(3.2f, 2, 3.2f), cabDoor, CabDoorSwing, 0.9f);
        CutSceneKit.DoorSensor("TailgateWay", set1, back, new Vector3(3.2f, 2, 3.2f), tailgate, TailgateSwing, 1.1f);

        RadioBulletin(set1);

        // A camera by the gate watches them board.
        CutSceneKit.Camera("DepotCamera", set1, c + new Vector3(-28, 7.5f, -14), c + new Vector3(-8, 0.6f, 0.5f), fov: 48);
        return set1;
    }
}
