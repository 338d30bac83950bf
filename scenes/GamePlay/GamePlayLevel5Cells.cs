using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>Levels 5 and 10 at the prison: the row of cells and the prisoners walking into them.</summary>
internal sealed partial class GamePlayLevel5
{
    // ------------------------------------------------------------------ the cells

    /// <summary>Builds the cell row and dresses the eight prison variants; returns the four cell doors.</summary>
    private static GameObject[] Cells(GamePlayContext scene)
    {
        var env = scene.Materials;
        var b = new StaticBatch("PrisonCells", scene.World.Transform);
        var stone = env.Of(EnvMaterial.PrisonStone);
        var metal = env.Of(EnvMaterial.Metal);
        float x0 = CellsWestX, x1 = CellsWestX + 4 * CellWidth, depth = CellFrontZ - CellBackZ;
        for (int k = 0; k <= 4; k++)
            b.Block(stone, new Vector3(x0 + k * CellWidth, 0, CellBackZ + depth / 2), new Vector3(0.5f, CellHeight, depth));
        b.Block(env.Of(EnvMaterial.Roof), new Vector3((x0 + x1) / 2, CellHeight, CellBackZ + depth / 2 + 0.3f), new Vector3(x1 - x0 + 0.8f, 0.4f, depth + 0.8f), solid: false);
        b.Block(stone, new Vector3((x0 + x1) / 2, CellHeight - 0.5f, CellFrontZ), new Vector3(x1 - x0, 0.5f, 0.3f), solid: false);
        var bars = b.For(metal);
        var doors = new GameObject[4];
        var doorRoot = new GameObject("CellDoors", scene.World);
        for (int k = 0; k < 4; k++)
        {
            float cx = CellCentreX(k);
            // Bars across the front but for the door gap on the right (east) side.
            for (float x = cx - 2.8f; x < cx + 0.9f; x += 0.22f)
                bars.At(new Vector3(x, (CellHeight - 0.5f) / 2, CellFrontZ)).Cylinder(0.035f, CellHeight - 0.5f, 6);
            bars.At(new Vector3(cx - 0.95f, 1.1f, CellFrontZ)).Box(new Vector3(3.8f, 0.08f, 0.08f));
            b.Solid(new Vector3(cx - 0.95f, 1.5f, CellFrontZ), new Vector3(3.8f, 3, 0.2f));
            // The barred door hangs at the east edge of the gap, shut; it swings into the cell as its prisoner comes.
            doors[k] = CellDoor(doorRoot, $"CellDoor{k + 1}", new Vector3(cx + 2.65f, 0, CellFrontZ));
        }
        bars.Matrix = Matrix4x4.Identity;
        b.Finish();

        for (int k = 0; k < 4; k++)
        {
            CellDressing(scene, scene.Manager.Level5_Prison[2 * k], k, winter: false);
            CellDressing(scene, scene.Manager.Level5_Prison[2 * k + 1], k, winter: true);
        }
        return doors;
    }

    /// <summary>Cell doors swing inward, away from the prisoner walking up to them.</summary>
    public static readonly Vector3 CellDoorSwing = new(0, -90, 0);

    private static Material Bars => SceneMaterials.Get("CellBars", () => new Material("CellBars", Colors.Rgb(0.32f, 0.34f, 0.36f)) { Smoothness = 0.5f });

    private static GameObject CellDoor(GameObject parent, string name, Vector3 hinge)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = hinge;
        var leaf = new GameObject("Leaf", go);
        var m = new MeshBuilder();
        for (float x = 0.12f; x < 1.7f; x += 0.22f) m.At(new Vector3(-x, 1.5f, 0)).Cylinder(0.04f, 3.0f, 6);
        m.At(new Vector3(-0.85f, 0.1f, 0)).Box(new Vector3(1.75f, 0.1f, 0.1f));
        m.At(new Vector3(-0.85f, 1.1f, 0)).Box(new Vector3(1.75f, 0.1f, 0.1f));
        m.At(new Vector3(-0.85f, 2.95f, 0)).Box(new Vector3(1.75f, 0.1f, 0.1f));
        WorldKit.Visual(leaf, m.Build("CellDoorLeaf"), Bars);
        go.AddComponent<Animator>().Enabled = false;
        return go;
    }


    /// <summary>
    /// One cell's furnishing: lining on the back wall, a bench (where the seated prisoner sits) and a
    /// bunk. The usual set is whitewash, a wooden bench and a grey blanket; the odd set level 10 shows
    /// is a slate lining with a red band, a steel bench and a rusty bunk.
    /// </summary>
    private static void CellDressing(GamePlayContext scene, GameObject variant, int k, bool winter)
    {
        var lining = winter ? SceneMaterials.Get("CellSlate", () => new Material("CellSlate", Colors.Rgb(0.28f, 0.31f, 0.36f))) : SceneMaterials.Get("CellLime", () => new Material("CellLime", Colors.Rgb(0.9f, 0.88f, 0.8f)));
        var bench = winter ? SceneMaterials.Get("CellSteel", () => new Material("CellSteel", Colors.Rgb(0.45f, 0.3f, 0.22f)) { Smoothness = 0.4f }) : SceneMaterials.Get("CellWood", () => new Material("CellWood", Colors.Rgb(0.52f, 0.36f, 0.2f)));
        float cx = CellCentreX(k);
        var root = WorldKit.Object($"Cell{k + 1}", variant.Transform, new Vector3(cx, 0, CellBackZ));
        var m = new MeshBuilder();
        m.At(new Vector3(0, CellHeight / 2, 0.28f)).Box(new Vector3(CellWidth - 0.6f, CellHeight - 0.1f, 0.06f));
        m.At(new Vector3(-1.5f, 0.22f, 1.45f)).Box(new Vector3(0.4f, 0.44f, 0.4f));
        WorldKit.Visual(new GameObject("Lining", root), m.Build("CellLining"), lining);
        var seat = new MeshBuilder().At(new Vector3(-1.5f, 0.46f, 1.15f)).Box(new Vector3(2.4f, 0.08f, 0.6f))
            .At(new Vector3(-2.5f, 0.22f, 1.15f)).Box(new Vector3(0.12f, 0.44f, 0.5f)).At(new Vector3(-0.5f, 0.22f, 1.15f)).Box(new Vector3(0.12f, 0.44f, 0.5f));
        WorldKit.Visual(new GameObject("Bench", root), seat.Build("CellBench"), bench);
        var bunk = new MeshBuilder().At(new Vector3(1.9f, 0.55f, 2.6f)).Box(new Vector3(0.9f, 0.12f, 2.0f));
        WorldKit.Visual(new GameObject("Bunk", root), bunk.Build("CellBunk"), bench);
        var cover = winter ? SceneMaterials.Get("CellStripe", () => new Material("CellStripe", Colors.Rgb(0.72f, 0.12f, 0.1f))) : SceneMaterials.Get("CellBlanket", () => new Material("CellBlanket", Colors.Rgb(0.5f, 0.52f, 0.55f)));
        var blanket = new MeshBuilder().At(new Vector3(1.9f, 0.65f, 2.8f)).Box(new Vector3(0.85f, 0.08f, 1.5f));
        if (winter) blanket.At(new Vector3(0, 1.6f, 0.33f)).Box(new Vector3(CellWidth - 0.7f, 0.25f, 0.04f));
        WorldKit.Visual(new GameObject("Cover", root), blanket.Build("CellCover"), cover);
    }

    // ------------------------------------------------------------------ the unloading at the prison

    private static GameObject UnloadingScene(GamePlayContext scene, GameObject group, GameObject[] doors)
    {
        var set2 = new GameObject("TruckUnloading", group);
        set2.SetActive(false);
        var m = scene.Manager;

        var prop = VehicleModels.BuildTruck(set2.Transform, scene.Material(EnvMaterial.Camouflage), scene.Material(EnvMaterial.Metal));
        prop.Root.Name = "PrisonTruck";
        prop.Root.Transform.Position = TransferZone + new Vector3(0, 0.73f, 1);
        prop.Root.Transform.EulerAngles = Vector3.Zero;
        prop.Door!.Transform.LocalEulerAngles = new Vector3(100, 0, 0);
        Seated(MissionFigures.Soldier("UnloadDriver", default, 0, prop.Body), new Vector3(-0.45f, 0.42f, 1.55f), 0);
        // The guard who rode in the back stands by the tailgate.
        MissionFigures.Soldier("UnloadGuard", TransferZone + new Vector3(-2.6f, 0, -3.4f), 150, set2);

        // Prisoners climb down behind the truck and walk to their cells; the second one is last in.
        var behind = TransferZone + new Vector3(0, 0, -3.6f);
        Vector3 Door(int k, float dz = 0) => new(CellCentreX(k) + 1.7f, 0, CellFrontZ + 1.4f + dz);
        Vector3 Inside(int k) => new(CellCentreX(k) + 1.7f, 0, CellFrontZ - 1.0f);
        Vector3 Sit(int k) => new(CellCentreX(k) - 1.5f, 0, CellBackZ + 1.65f);
        Vector3 Stand(int k) => new(CellCentreX(k) + 1.3f, 0, CellBackZ + 3.2f);

        var holders = new GameObject[4];
        GameObject Prisoner(int k, Vector3 start, float speed, Vector3[] path)
        {
            var holder = new GameObject($"prisoner_Level5[{k}]", set2);
            holder.AddComponent<Animator>();
            holders[k] = holder;
            return Walk(holder, Plain(MissionFigures.Prisoner($"Prisoner{k + 1}", start, 180, holder)), speed, path);
        }
        (GameObject seated, GameObject standing) Dummies(int k)
        {
            var holder = holders[k];
            var seated = Plain(MissionFigures.Prisoner($"PrisonerSeated{k + 1}", Sit(k) + new Vector3(0, 0.04f, -0.3f), 180, holder, FigureAnimations.Humanoid("Sitting")));
            seated.SetActive(false);
            var standing = Plain(MissionFigures.Prisoner($"PrisonerStanding{k + 1}", Stand(k), 0, holder, FigureAnimations.Humanoid("Idle1")));
            standing.SetActive(false);
            return (seated, standing);
        }

        // Prisoner 1 sits on the bench of cell 1, prisoner 3 stands in cell 3, prisoner 2 stands in cell 2 and wins the level.
        var p1 = Prisoner(0, behind + new Vector3(-0.6f, 0, -0.2f), 1.45f, [Door(0), Inside(0), Sit(0) + new Vector3(0.2f, 0, 0.5f), Sit(0)]);
        var one = p1.AddComponent<Prison1MS5>();
        (one.dummy, one.dummy1) = Dummies(0);
        one.Door = doors[0];

        var p3 = Prisoner(2, behind + new Vector3(0.7f, 0, -0.4f), 1.4f, [Door(2), Inside(2), Stand(2)]);
        var three = p3.AddComponent<Prison3MS5>();
        (three.dummy, three.dummy1) = Dummies(2);
        three.Door = doors[2];

        var p2 = Prisoner(1, behind + new Vector3(0, 0, 1.4f), 1.1f, [behind + new Vector3(0, 0, -1.2f), Door(1, 1.2f), Inside(1), Stand(1)]);
        var two = p2.AddComponent<Prison2MS5>();
        (two.dummy, two.dummy1) = Dummies(1);
        two.Door = doors[1];

        // The fourth walks into the last cell and waits there.
        var p4 = Prisoner(3, behind + new Vector3(1.4f, 0, 0.6f), 1.3f, [Door(3, 0.6f), Inside(3), new Vector3(CellCentreX(3) - 0.4f, 0, CellBackZ + 2.6f)]);
        p4.GetComponent<PathMover>()!.IdleState = "Idle1";

        // Each doorway opens for whoever walks into it and shuts behind him.
        for (int k = 0; k < 4; k++)
            CutSceneKit.DoorSensor($"CellDoorway{k + 1}", set2, new Vector3(CellCentreX(k) + 1.78f, 0, CellFrontZ + 0.3f), new Vector3(1.8f, 2, 3.8f),
                doors[k], CellDoorSwing, 1.1f);

        // Every point exists in every cell that has a scripted prisoner; which one a prisoner reaches first decides.
        Spot(set2, "PrisonSitPoint", Sit(0));
        Spot(set2, "PrisonStandPoint", Stand(0));
        Spot(set2, "PrisonSitPoint1", Sit(1));
        Spot(set2, "PrisonStandPoint1", Stand(1)).AddComponent<endStory>();
        Spot(set2, "PrisonSitPoint2", Sit(2), "PrisonSitPoint2");
        Spot(set2, "PrisonStandPoint2", Stand(2));

        foreach (var old in m.prisoner_Level5) scene.Retire(old);
        m.prisoner_Level5 = holders;

        // The yard camera keeps the last man in, the one whose arrival ends the level, in the middle of the picture.
        var yard = CutSceneKit.Camera("PrisonYardCamera", set2, new Vector3(19, 5.5f, 283), new Vector3(CellCentreX(1) + 3, 0.8f, CellFrontZ - 1), fov: 58);
        yard.AddComponent<FollowTarget1>().Target = CutSceneKit.Chest(p2);
        return set2;
    }

    /// <summary>
    /// Keeps the figure's colours but drops its own look: the look that counts is the one level 10
    /// gives the holder, which paints the walker and both his dummies at once.
    /// </summary>
    private static GameObject Plain(GameObject figure)
    {
        figure.GetComponent<Animator>()!.Avatar = null;
        return figure;
    }
}
