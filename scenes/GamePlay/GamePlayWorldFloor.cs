using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The ground every other set piece stands on: the land, the sea south of the harbour, a beach,
/// and the yard at the jeep's start with a few buildings so each of the twelve shared materials is
/// on screen from the first frame.
/// </summary>
internal sealed class GamePlayWorldFloor : IGamePlaySetPiece
{
    public int Order => 0;

    public void Build(GamePlayContext scene)
    {
        var floor = new GameObject("WorldFloor", scene.World);
        GamePlayModels.Place(floor, "Ground", MeshBuilder.CreatePlane(1400, 1400, 4, 4), scene.Material(EnvMaterial.Ground), Vector3.Zero, isStatic: true);
        GamePlayModels.Place(floor, "Sea", MeshBuilder.CreatePlane(1400, 500), scene.Material(EnvMaterial.Water), new Vector3(0, 0.05f, -650), isStatic: true);
        GamePlayModels.Place(floor, "Beach", MeshBuilder.CreatePlane(1400, 40), scene.Material(EnvMaterial.Sand), new Vector3(0, 0.04f, -390), isStatic: true);

        // The yard at the jeep's start: a road out of the base, a pavement, barracks, a hangar and a fence.
        var yard = new GameObject("StartYard", floor);
        yard.Transform.Position = GamePlayContext.BaseCentre;
        // The yard road runs east to the gate, where the avenue takes over. Laid as a ribbon so its lane
        // markings run along it; a plane lay them across the avenue as blurry yellow bars.
        var roadMaterial = scene.Material(EnvMaterial.Road);
        var road = new MeshBuilder().Ribbon([Vector3.Zero, new Vector3(48, 0, 0)], 10, StaticBatch.Uv(roadMaterial, 12), 0.03f).Build("YardRoad");
        GamePlayModels.Place(yard, "YardRoad", road, roadMaterial, Vector3.Zero, 0, isStatic: true);
        GamePlayModels.Place(yard, "YardApron", MeshBuilder.CreatePlane(60, 40), scene.Material(EnvMaterial.Pavement), new Vector3(0, 0.02f, 0), isStatic: true);
        var barracks = new MeshBuilder().Box(new Vector3(10, 4, 22), new Vector3(0, 2, 0), 0.25f).Build("Barracks");
        var roof = new MeshBuilder().At(new Vector3(-2.6f, 5.0f, 0), new Vector3(0, 0, 24)).Box(new Vector3(6f, 0.3f, 23f), null, 0.25f)
            .At(new Vector3(2.6f, 5.0f, 0), new Vector3(0, 0, -24)).Box(new Vector3(6f, 0.3f, 23f), null, 0.25f).Build("BarracksRoof");
        foreach (float z in new[] { -30f, 30f })
        {
            GamePlayModels.Place(yard, "Barracks", barracks, scene.Material(EnvMaterial.Wall), new Vector3(-10, 0, z), 90, isStatic: true);
            GamePlayModels.Place(yard, "BarracksRoof", roof, scene.Material(EnvMaterial.Roof), new Vector3(-10, 0, z), 90, isStatic: true);
        }
        var hangar = new MeshBuilder().At(new Vector3(0, 0, 0), new Vector3(90, 0, 0)).Frustum(9, 9, 26, 12, false, false).Build("Hangar");
        GamePlayModels.Place(yard, "Hangar", hangar, scene.Material(EnvMaterial.Metal), new Vector3(-36, 0, 0), 0, isStatic: true);
        var tent = new MeshBuilder().At(new Vector3(0, 1.5f, 0), new Vector3(0, 45, 0)).Cone(4, 3, 4).Build("Tent");
        for (int i = 0; i < 3; i++)
            GamePlayModels.Place(yard, "Tent", tent, scene.Material(EnvMaterial.Camouflage), new Vector3(10 + i * 10, 0, 20), 0, isStatic: true);
        var wall = new MeshBuilder().Box(new Vector3(60, 3.2f, 1.2f), new Vector3(0, 1.6f, 0), 0.3f).Build("YardWall");
        GamePlayModels.Place(yard, "YardWallNorth", wall, scene.Material(EnvMaterial.PrisonStone), new Vector3(0, 0, 45), isStatic: true);
        GamePlayModels.Place(yard, "YardWallSouth", wall, scene.Material(EnvMaterial.PrisonStone), new Vector3(0, 0, -45), isStatic: true);
        var tree = new MeshBuilder().At(new Vector3(0, 1, 0)).WithColor(Colors.Rgb255(0x5a, 0x3c, 0x22)).Cylinder(0.3f, 2, 6)
            .WithColor(Vector4.One).At(new Vector3(0, 4, 0)).Cone(2.4f, 5, 8).Build("YardTree");
        for (int i = 0; i < 8; i++)
            GamePlayModels.Place(yard, "Tree", tree, scene.Material(EnvMaterial.Foliage), new Vector3(30 + i * 12, 0, i % 2 == 0 ? 14 : -14), i * 40, isStatic: true);
    }
}
