using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// Things that turn slowly above the roofs in every level: the base's radar dish on its mast, a
/// searchlight on the prison gate and a sign over the car park at the end of the north street.
/// Each head turns on a <see cref="RotateObject"/>; the masts stay put.
/// </summary>
internal sealed class GamePlayTurntables : IGamePlaySetPiece
{
    public int Order => 150;

    public static readonly Vector3 RadarMast = GamePlayContext.BaseCentre + new Vector3(-30, 0, -45);
    public const float RadarHeight = 12f;
    public static readonly Vector3 Searchlight = new(0, 9f, 260f);
    public static readonly Vector3 SignPole = TownSetPiece.Level1Goal + new Vector3(24, 6f, 12);

    public void Build(GamePlayContext scene)
    {
        var root = new GameObject("Turntables", scene.World);
        var steel = Colors.Rgb255(0x8a, 0x90, 0x96);
        var dark = Colors.Rgb255(0x2c, 0x31, 0x36);

        // The radar: a lattice mast, then a dish on a yoke that sweeps the sky.
        var mast = new MeshBuilder();
        foreach (float x in new[] { -0.9f, 0.9f })
            foreach (float z in new[] { -0.9f, 0.9f }) mast.At(new Vector3(x * 0.7f, RadarHeight / 2, z * 0.7f), new Vector3(z * 4, 0, -x * 4)).WithColor(steel).Box(new Vector3(0.18f, RadarHeight, 0.18f));
        for (float y = 2; y < RadarHeight; y += 2.5f) mast.At(new Vector3(0, y, 0)).WithColor(steel).Box(new Vector3(1.5f, 0.1f, 1.5f));
        mast.At(new Vector3(0, RadarHeight, 0)).WithColor(dark).Box(new Vector3(2.2f, 0.4f, 2.2f));
        GamePlayModels.Place(root, "RadarMast", mast.Build("RadarMast"), GamePlayModels.VertexColour, RadarMast);
        var dish = new MeshBuilder();
        dish.At(new Vector3(0, 0.6f, 0)).WithColor(dark).Cylinder(0.25f, 1.2f, 8);
        dish.At(new Vector3(0, 1.9f, 0.3f), new Vector3(-70, 0, 0)).WithColor(Colors.Rgb255(0xe4, 0xe6, 0xe2)).Cone(2.4f, 0.9f, 14);
        dish.At(new Vector3(0, 2.3f, 1.5f), new Vector3(20, 0, 0)).WithColor(dark).Cylinder(0.06f, 1.8f, 6);
        var radar = GamePlayModels.Place(root, "RadarDish", dish.Build("RadarDish"), GamePlayModels.VertexColour, RadarMast + new Vector3(0, RadarHeight + 0.2f, 0));
        radar.AddComponent<RotateObject>();

        // The searchlight on the gate's lintel: a drum on a turning fork and a pale beam.
        var post = new MeshBuilder().At(new Vector3(0, 0.4f, 0)).WithColor(dark).Cylinder(0.35f, 0.8f, 10);
        GamePlayModels.Place(root, "SearchlightPost", post.Build("SearchlightPost"), GamePlayModels.VertexColour, Searchlight);
        var head = new MeshBuilder();
        head.At(new Vector3(0, 1.15f, 0)).WithColor(steel).Box(new Vector3(1.1f, 0.12f, 0.4f));
        head.At(new Vector3(0, 1.4f, 0.1f), new Vector3(80, 0, 0)).WithColor(dark).Cylinder(0.42f, 0.9f, 12);
        head.At(new Vector3(0, 1.47f, 0.56f), new Vector3(80, 0, 0)).WithColor(VehicleModels.Lamp).Cylinder(0.36f, 0.04f, 12);
        var light = GamePlayModels.Place(root, "Searchlight", head.Build("SearchlightHead"), GamePlayModels.VertexColour, Searchlight);
        // The beam's tip at the lamp, spreading out and down over the yard.
        var beam = new MeshBuilder().At(new Vector3(0, -2.55f, 13.3f), new Vector3(-72.6f, 0, 0)).Cone(3.2f, 26.6f, 12);
        var glow = new GameObject("Beam", light);
        var r = WorldKit.Visual(glow, beam.Build("SearchlightBeam"), SceneMaterials.Get("SearchBeam", () => new Material("SearchBeam", new Vector4(1f, 0.97f, 0.8f, 0.22f)) { Unlit = true, Transparent = true }));
        r.CastShadows = false;
        light.AddComponent<RotateObject>();

        // The car park's sign: a pole on the roof and a two-faced board that turns.
        var pole = new MeshBuilder().At(new Vector3(0, 1.5f, 0)).WithColor(dark).Cylinder(0.12f, 3f, 8);
        GamePlayModels.Place(root, "SignPole", pole.Build("SignPole"), GamePlayModels.VertexColour, SignPole);
        var board = new MeshBuilder();
        board.At(new Vector3(0, 4.1f, 0)).WithColor(Colors.Rgb255(0xc8, 0x2a, 0x22)).Box(new Vector3(4.2f, 2.0f, 0.25f));
        board.At(new Vector3(0, 4.1f, 0)).WithColor(Colors.Rgb255(0xf4, 0xf0, 0xe6)).Box(new Vector3(3.6f, 0.5f, 0.3f));
        board.At(new Vector3(0, 4.1f, 0)).WithColor(Colors.Rgb255(0xff, 0xcf, 0x3a)).Box(new Vector3(0.5f, 1.5f, 0.32f));
        var sign = GamePlayModels.Place(root, "RotatingSign", board.Build("RotatingSign"), GamePlayModels.VertexColour, SignPole);
        sign.AddComponent<RotateObject>();
    }
}
