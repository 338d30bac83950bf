using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Levels 4 and 9: at the base a soldier and his prisoner come out of the lockup and board the
/// player's jeep where it waits; the player drives them through town and up the new road to the
/// second jail, and parking in the zone at its gate plays the ending: the soldier opens the rear
/// door, the prisoner gets out and walks into the jail, which wins the level.
///
/// The boarding: the soldier reaches the front-right seat's volume ("soldiertrigger1") and is
/// swapped for his seated copy, whose sitting-down opens the rear door and ends the scene; the
/// prisoner climbs in through the rear door and is swapped for his seated copy at the rear seat's
/// volume. The seated copies ride in the player's jeep. Level 4 adds the base's summer dressing
/// (level[6]), level 9 its winter dressing (level[7]).
/// </summary>
internal sealed class GamePlayLevel4 : IGamePlaySetPiece
{
    public int Order => 320;

    public static readonly Vector3 LockupDoor = new(-322, 0, -16.5f);
    public static readonly Vector3 Goal = new(-200, 0, 164);
    public static readonly Vector3 JailDoor = new(-200, 0, 207);

    /// <summary>Out of the base, along the avenue, north up the town's west street and the new road to the second jail.</summary>
    public static readonly Vector3[] Route =
    [
        new(-262, 0, 0), new(-200, 0, 0), new(-160, 0, 0), new(-160, 0, 80), new(-160, 0, 146), new(-196, 0, 150),
    ];

    /// <summary>The road from the town's north-west corner to the second jail's gate.</summary>
    public static readonly Vector3[] JailRoad = [new(-160, 0, 86), new(-160, 0, 150), new(-200, 0, 150), new(-200, 0, 180)];

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var jeep = m.jeep!;
        var ctl = jeep.GetComponent<Controller_QV01>()!;
        var guide = jeep.GetComponent<WayPointSystem>()!;
        var group = scene.Level(3);

        Boarding(scene, group, jeep);
        Ending(scene, group, ctl);
        SecondJail(scene);

        RouteKit.Goal(group, "Level4", Goal);
        scene.Target(3).Position = Goal;
        // From where the jeep is handed over: each gate then lies across the way through it, so the
        // corner gates at the town's west street and at the jail road are met face-on, not as a post.
        RouteKit.Fill(guide.CarWaypointGroup[2], Route, TownSetPiece.JeepStart);
        Pedestrians(group);
        BaseDressing(scene);
    }

    // ------------------------------------------------------------------ the boarding at the base

    private static void Boarding(GamePlayContext scene, GameObject group, GameObject jeep)
    {
        var cut = new GameObject("BaseScene", group);

        // The jeep's own rear door: shut until the soldier's seat opens it, shut again as the player drives off.
        var rrDoor = CutSceneKit.FindDeep(jeep.Transform, "RR_Door")!.GameObject;
        var door = rrDoor.GetComponent<Animator>() ?? rrDoor.AddComponent<Animator>();
        door.Controller = CutSceneKit.SwingOpenAndShut("RR-Animation 0", new Vector3(0, -80, 0), 0.8f, 2.4f);
        door.Enabled = false;

        var rearSeat = CutSceneKit.FindDeep(jeep.Transform, "prisonPosition")!;
        var prisonerAboard = CutSceneKit.FindDeep(jeep.Transform, "PrisonerAboard")?.GameObject
            ?? Hidden(CutSceneKit.Seated("PrisonerAboard", rearSeat.GameObject, new Vector3(0, -0.43f, 0), 0));
        var seatAnchor = new GameObject("PrisonSeatLevel4", rearSeat.GameObject).Transform;
        seatAnchor.LocalPosition = new Vector3(0, -0.43f, 0);
        var handOver = new GameObject("JeepPosLevel4", cut.Transform.Parent!.GameObject).Transform;
        handOver.Position = TownSetPiece.JeepStart;
        handOver.EulerAngles = new Vector3(0, 90, 0);

        // The soldier's seated copy rides in the front passenger seat; sitting down, it opens the rear door and ends the scene.
        var body = CutSceneKit.FindDeep(jeep.Transform, "Body")!.GameObject;
        var sitting = CutSceneKit.SittingDown();
        sitting.Find("Sit")!.OnEvent(0.5f, "RRDoor").OnEvent(1f, "stopAnim");
        var soldierAboard = MissionFigures.Soldier("SoldierAboard", new Vector3(0.34f, -0.44f, -0.2f), 0, body, sitting);
        soldierAboard.SetActive(false);

        // Side by side, the soldier on the right all the way to his front seat, so neither walks through the other.
        var soldier = CutSceneKit.Walker(MissionFigures.Soldier("EscortSoldier"), cut,
            [LockupDoor + new Vector3(0.4f, 0, -1.3f), new(-320.8f, 0, -14), new(-320.4f, 0, -4.5f), new(-319.9f, 0, -1.3f)], 1.6f);
        var prisoner = CutSceneKit.Walker(MissionFigures.Prisoner("EscortedPrisoner"), cut,
            [LockupDoor + new Vector3(-0.4f, 0, -2.1f), new(-322.0f, 0, -14.5f), new(-321.5f, 0, -4.8f), new(-321.0f, 0, -1.9f), new(-321.25f, 0.35f, -0.4f)], 1.6f);

        foreach (var go in new[] { soldier, soldierAboard })
        {
            var s = go.AddComponent<NewSoldier>();
            s.RR_Door = rrDoor;
            s.prison = prisoner;
            s.soldiersit = soldierAboard;
            s.prisonPosition = seatAnchor;
            s.prisonLevel4 = prisonerAboard;
            s.Level4 = cut;
            s.prisonPosLevel4 = seatAnchor;
            s.jeepPosLevel4 = handOver;
        }
        // Climbing in through the rear door, he is swapped for his seated copy at the seat.
        prisoner.AddComponent<Prison1>().prisonSit = prisonerAboard;

        CutSceneKit.Volume("EscortSoldierSeat", cut, new Vector3(-319.9f, 0, -1.2f), new Vector3(1.0f, 2.4f, 1.0f), "soldiertrigger1");
        CutSceneKit.Volume("EscortPrisonerSeat", cut, new Vector3(rearSeat.Position.X, 0, rearSeat.Position.Z), new Vector3(0.8f, 2.4f, 0.8f), "prisontrigger1");
        CutSceneKit.Volume("CutToTheJeep", cut, new Vector3(-321.3f, 0, -8.5f), new Vector3(2.5f, 2.4f, 0.8f), "changeCam");

        var wide = CutSceneKit.Camera("BaseCamera1", cut, new Vector3(-311.5f, 2.8f, -8.5f), LockupDoor + new Vector3(0, 1.5f, 0), 42, CutSceneKit.Chest(soldier));
        var close = CutSceneKit.Camera("BaseCamera2", cut, new Vector3(-316.6f, 2.1f, -6.2f), new Vector3(-320.7f, 0.9f, -0.8f), 44, active: false);
        var cuts = soldier.AddComponent<SoldierLevel4>();
        cuts.cam1 = wide;
        cuts.cam2 = close;
    }

    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ the ending at the second jail

    /// <summary>
    /// The closing scene, switched on when the jeep's arrival fill completes (the player's jeep is
    /// put away then): a jeep of its own in the zone, the soldier stepping to its rear door, the
    /// prisoner getting out and walking through the gate into the jail.
    /// </summary>
    private static void Ending(GamePlayContext scene, GameObject group, Controller_QV01 ctl)
    {
        var end = new GameObject("Level4_End", group);
        end.SetActive(false);
        scene.Retire(ctl.Level4_End!);
        ctl.Level4_End = end;

        var jeep = CutSceneKit.StandingJeep("EndJeep", end, Goal, 0, scene.Material(EnvMaterial.Camouflage), scene.Material(EnvMaterial.Metal));
        var door = jeep.Door!.GetComponent<Animator>()!;
        door.Controller = FigureAnimations.Swing("RR-Animation 0", new Vector3(0, -80, 0), 0.8f);
        var seated = CutSceneKit.Seated("EndPrisonerSeated", jeep.PrisonPosition!.GameObject, new Vector3(0, -0.43f, 0), 0);

        // The soldier has got out at the front and steps to the rear door; opening it lets the prisoner out.
        var opening = FigureAnimations.Humanoid();
        opening.Find("OpenDoor")!.OnEvent(0.4f, "RRDoor").OnEvent(0.85f, "stopAnim");
        var soldier = MissionFigures.Soldier("EndSoldier", controller: opening);
        soldier.Transform.SetParent(end.Transform, false);
        var walkTo = new GameObject("EndSoldierPath", end);
        new GameObject("P", walkTo).Transform.Position = Goal + new Vector3(2.4f, 0, 1.8f);
        new GameObject("P", walkTo).Transform.Position = Goal + new Vector3(1.7f, 0, 0.3f);
        var mover = soldier.AddComponent<PathMover>();
        mover.Path = walkTo.Transform;
        mover.MoveToPath = false;
        mover.Speed = 1.4f;
        mover.IdleState = "OpenDoor";
        var escort = soldier.AddComponent<SoldierLevel4_End>();
        escort.RR_Door = jeep.Door.GameObject;

        var getsOut = new GameObject("PrisonerGetsOut", end).Transform;
        getsOut.Position = Goal + new Vector3(1.3f, 0, -1.6f);
        getsOut.EulerAngles = new Vector3(0, 30, 0);
        escort.prisonPosition = getsOut;

        // The prisoner who walks into the jail waits out of sight (shrunk, under the zone) until the
        // soldier's call puts him, full size, where he gets out; his walk is already under way by then.
        var walking = FigureAnimations.Humanoid("Walk");
        var prisoner = CutSceneKit.Walker(MissionFigures.Prisoner("EndPrisoner", controller: walking), end,
        [
            getsOut.Position + new Vector3(0, -8, 0), Goal + new Vector3(2.8f, 0, 0.8f), Goal + new Vector3(2.6f, 0, 8),
            new(-200, 0, 180), new(-200, 0, 196), JailDoor + new Vector3(0, 0, -0.5f), JailDoor + new Vector3(0, 0, 2.5f),
        ], 1.4f);
        prisoner.Transform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        prisoner.GetComponent<Animator>()!.Enabled = false;
        escort.prison = prisoner;

        var prisonCamera = CutSceneKit.Camera("prisonCamera", end, Goal + new Vector3(6, 2.4f, -4), Goal, 50, CutSceneKit.Chest(prisoner), active: false);
        var follow = prisonCamera.AddComponent<FollowOffset>();
        follow.Target = prisoner.Transform;
        follow.Offset = new Vector3(3.5f, 2.2f, -5.5f);
        var endCamera = CutSceneKit.Camera("EndCamera", end, Goal + new Vector3(6.5f, 2.6f, -5.5f), Goal + new Vector3(0.8f, 0.9f, -0.7f), 46);

        var sets = prisoner.AddComponent<PrisonLevel4>();
        sets.set1 = seated;
        sets.set2 = JailGuards(end);
        sets.prisonCamera = prisonCamera;
        var cuts = prisoner.AddComponent<SoldierLevel4>();
        cuts.cam1 = endCamera;
        cuts.cam2 = prisonCamera;
        var arrival = prisoner.AddComponent<PrisonEndPoint>();
        var shut = FigureBuilder.Door("JailDoorShut", new Vector3(2.0f, 2.6f, 0.1f), Colors.Rgb(0.30f, 0.33f, 0.36f), JailDoor + new Vector3(-1.0f, 0, -0.12f), 0, end);
        shut.SetActive(false);
        arrival.prison = shut;
        arrival.jailDoor = shut;

        CutSceneKit.Volume("PrisonLevel4", end, getsOut.Position, new Vector3(1.0f, 2.4f, 1.0f), "PrisonLevel4");
        CutSceneKit.Volume("CutToTheWalk", end, Goal + new Vector3(2.7f, 0, 5), new Vector3(3, 2.4f, 0.8f), "changeCam");
        CutSceneKit.Volume("CameraSetting", end, new(-200, 0, 186), new Vector3(5, 2.4f, 0.8f), "cameraSetting");
        CutSceneKit.Volume("PrisonTrigger", end, JailDoor + new Vector3(0, 0, -0.2f), new Vector3(2.0f, 2.4f, 0.8f), "Untagged").AddComponent<endStory>();
    }

    /// <summary>Two guards who step out in front of the jail door as the prisoner gets out of the jeep.</summary>
    private static GameObject JailGuards(GameObject end)
    {
        var guards = new GameObject("JailGuards", end);
        CutSceneKit.Posted("JailGuardLeft", guards, JailDoor + new Vector3(-2.6f, 0, -1.4f), 160);
        CutSceneKit.Posted("JailGuardRight", guards, JailDoor + new Vector3(2.6f, 0, -1.4f), 200);
        guards.SetActive(false);
        return guards;
    }

    // ------------------------------------------------------------------ the second jail and its road

    private static void SecondJail(GamePlayContext scene)
    {
        var env = scene.Materials;
        var b = new StaticBatch("SecondJail", scene.World.Transform);
        var road = b.For(env.Of(EnvMaterial.Road));
        road.Ribbon(JailRoad, TownSetPiece.RoadWidth, StaticBatch.Uv(env.Of(EnvMaterial.Road), 12), 0.03f);
        var kerb = b.For(env.Of(EnvMaterial.Kerb));
        for (int i = 0; i + 1 < JailRoad.Length; i++)
        {
            var a = JailRoad[i];
            var c = JailRoad[i + 1];
            var side = Vector3.Normalize(new Vector3(c.Z - a.Z, 0, a.X - c.X)) * (TownSetPiece.RoadWidth / 2 + 0.2f);
            kerb.Ribbon([a + side, c + side], 0.35f, StaticBatch.Uv(env.Of(EnvMaterial.Kerb), 2), 0.08f);
            kerb.Ribbon([a - side, c - side], 0.35f, StaticBatch.Uv(env.Of(EnvMaterial.Kerb), 2), 0.08f);
        }

        const float x0 = -228, x1 = -172, z0 = 178, z1 = 226, h = 6.5f, gate = 7;
        var stone = env.Of(EnvMaterial.PrisonStone);
        var c0 = GamePlayContext.SecondJailCentre;
        b.For(env.Of(EnvMaterial.Pavement)).At(new Vector3(c0.X, 0.03f, (z0 + z1) / 2)).Plane(x1 - x0, z1 - z0, 1, 1, StaticBatch.Uv(env.Of(EnvMaterial.Pavement), 4));
        b.For(env.Of(EnvMaterial.Pavement)).Matrix = Matrix4x4.Identity;
        b.Block(stone, new Vector3(c0.X, 0, z1), new Vector3(x1 - x0, h, 1.6f));
        b.Block(stone, new Vector3(x0, 0, (z0 + z1) / 2), new Vector3(1.6f, h, z1 - z0));
        b.Block(stone, new Vector3(x1, 0, (z0 + z1) / 2), new Vector3(1.6f, h, z1 - z0));
        b.Block(stone, new Vector3((x0 + c0.X - gate) / 2, 0, z0), new Vector3(c0.X - gate - x0, h, 1.6f));
        b.Block(stone, new Vector3((x1 + c0.X + gate) / 2, 0, z0), new Vector3(x1 - c0.X - gate, h, 1.6f));
        b.Block(stone, new Vector3(c0.X, h - 1.4f, z0), new Vector3(gate * 2, 1.4f, 1.6f), solid: false);
        foreach (var (x, z) in new[] { (x0, z0), (x1, z0), (x0, z1), (x1, z1) })
        {
            b.Block(stone, new Vector3(x, 0, z), new Vector3(4.5f, h + 4, 4.5f));
            b.For(env.Of(EnvMaterial.Roof)).At(new Vector3(x, h + 5.2f, z)).Cone(3.8f, 2.4f, 8);
            b.For(env.Of(EnvMaterial.Roof)).Matrix = Matrix4x4.Identity;
        }
        // The jail house facing the gate, its door in the middle of its front.
        b.Block(stone, new Vector3(c0.X, 0, JailDoor.Z + 6), new Vector3(30, 7, 12));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(c0.X, 7, JailDoor.Z + 6), new Vector3(31, 0.6f, 13), solid: false);
        b.Block(env.Of(EnvMaterial.Metal), new Vector3(c0.X, 0, JailDoor.Z - 0.03f), new Vector3(2.0f, 2.6f, 0.06f), solid: false, tint: new Vector4(0.1f, 0.1f, 0.12f, 1));
        foreach (float x in new[] { -1.15f, 1.15f })
            b.Block(env.Of(EnvMaterial.Metal), JailDoor + new Vector3(x, 0, -0.12f), new Vector3(0.3f, 2.9f, 0.3f), solid: false);
        b.Block(env.Of(EnvMaterial.Metal), JailDoor + new Vector3(0, 2.75f, -0.12f), new Vector3(2.6f, 0.3f, 0.3f), solid: false);
        for (int i = -3; i <= 3; i++)
        {
            if (i == 0) continue;
            var w = JailDoor + new Vector3(i * 4f, 3.2f, -0.04f);
            for (int k = -2; k <= 2; k++) b.For(env.Of(EnvMaterial.Metal)).At(w + new Vector3(k * 0.28f, 0, 0)).Cylinder(0.04f, 1.3f, 6);
            b.For(env.Of(EnvMaterial.Metal)).Matrix = Matrix4x4.Identity;
            b.Block(env.Of(EnvMaterial.Metal), w + new Vector3(0, -0.65f, 0), new Vector3(1.4f, 1.3f, 0.02f), solid: false, tint: new Vector4(0.12f, 0.12f, 0.14f, 1));
        }

        // The lockup at the base the escort comes out of.
        var d = LockupDoor;
        b.Block(env.Of(EnvMaterial.Camouflage), new Vector3(d.X - 1, 0, d.Z - 3.5f), new Vector3(10, 4.2f, 7));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3(d.X - 1, 4.2f, d.Z - 3.5f), new Vector3(10.6f, 0.4f, 7.6f), solid: false);
        b.Block(env.Of(EnvMaterial.Metal), new Vector3(d.X, 0, d.Z + 0.02f), new Vector3(2.2f, 2.5f, 0.06f), solid: false, tint: new Vector4(0.08f, 0.08f, 0.09f, 1));
        b.Finish();
    }

    // ------------------------------------------------------------------ people and dressing

    private static void Pedestrians(GameObject group)
    {
        int n = 40;
        GamePlayLevel1.CrossingWalker(group, ++n, new Vector3(-160, 0, 40), 0, 1.3f);
        GamePlayLevel1.Pedestrian(group, ++n, new Vector3(-152, 0, 12), new Vector3(-152, 0, 70), 1.3f);
        GamePlayLevel1.Pedestrian(group, ++n, new Vector3(-168, 0, 98), new Vector3(-168, 0, 140), 1.2f);
        GamePlayLevel1.Pedestrian(group, ++n, new Vector3(-240, 0, 8.5f), new Vector3(-185, 0, 8.5f), 1.35f);
    }

    /// <summary>The base's dressing for the escort: drill on the parade ground in summer, sentries by sandbags in the snow.</summary>
    private static void BaseDressing(GamePlayContext scene)
    {
        var summer = scene.Level(6);
        for (int i = 0; i < 4; i++)
            CutSceneKit.Posted($"DrillSoldier{i + 1}", summer, new Vector3(-338 + i * 2.2f, 0, 10), 180, i % 2 == 0 ? "Idle3" : "Idle");
        CutSceneKit.Posted("LockupSentry", summer, LockupDoor + new Vector3(2.6f, 0, -0.8f), 200);

        var winter = scene.Level(7);
        CutSceneKit.Posted("LockupSentryWinter", winter, LockupDoor + new Vector3(2.6f, 0, -0.8f), 200, "Idle");
        CutSceneKit.Posted("GateSentry", winter, new Vector3(-295, 0, 11), 90, "Idle");
        var bags = new StaticBatch("BaseSandbags", winter.Transform);
        var sand = scene.Material(EnvMaterial.Sand);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 6 - row; i++)
                bags.Block(sand, new Vector3(-300 + (i - (5 - row) / 2f) * 0.72f, row * 0.28f, 12), new Vector3(0.7f, 0.28f, 0.4f), solid: false, tileMetres: 1);
        bags.Solid(new Vector3(-300, 0.42f, 12), new Vector3(4.4f, 0.84f, 0.5f));
        bags.Finish();
    }
}
