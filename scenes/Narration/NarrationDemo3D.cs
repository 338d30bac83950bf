using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Narrate;
using static Narrate.Narration.BusyBehavior;

namespace Gatehouse.Scenes;

/// <summary>
/// The small 3D narration room: a capsule driven by the 3D demo character rolls down a lane past
/// a pressure pad (3D trigger contact), a box (3D trigger contact, counted), a pillar (3D
/// proximity, depth included) and into a wall (3D collision, matched by name), then back over the
/// pad once it has re-armed. The narrator freezes the capsule while it talks, as in the side-view
/// room.
/// Lane along +z from the start at 0: pad 6, box 11, pillar 16 (2.2 to the right), wall 21.
/// </summary>
public sealed class NarrationDemo3D : ISceneData
{
    public string Name => "NarrationDemo3D";
    public int BuildIndex => 4;

    public void Build(SceneContext context)
    {
        var kit = new NarrationDemoKit(context.Engine.Log);
        // A warehouse hall: concrete floor with a painted walkway, block walls, a concrete column, a crate.
        var floorMat = kit.Concrete;
        var laneMat = kit.Mat("Lane", Colors.Rgb255(214, 176, 52));
        var padMat = kit.Mat("Pad", Colors.Rgb255(80, 120, 220), Colors.Rgb255(20, 40, 140));
        var pillarMat = kit.Concrete;
        var wallMat = kit.Bricks;
        var boxMat = new Material("Box", Colors.White, kit.Planks.MainTexture) { EmissionColor = Colors.Rgb255(80, 52, 14) };
        var bodyMat = kit.Mat("Capsule", Colors.Rgb255(60, 130, 200));

        RenderSettings.Fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(62, -25, 0);
        RenderSettings.SkyTop = Colors.Rgb255(22, 24, 30);
        RenderSettings.SkyHorizon = Colors.Rgb255(52, 54, 60);
        kit.Hall(new Vector3(0, 0, 8), new Vector2(24, 34), 6f);

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 8);
        floor.AddComponent<BoxCollider>().Size = new Vector3(24, 1, 34);
        NarrationDemoKit.Draw(floor, NarrationDemoKit.TiledBox(new Vector3(24, 1, 34)), floorMat);
        // The walkway: two painted lines and chevrons up the middle.
        var lane = new MeshBuilder();
        foreach (float x in new[] { -1.5f, 1.5f }) lane.At(new Vector3(x, 0.51f, 3)).Box(new Vector3(0.15f, 0.02f, 26));
        for (float z = -8; z < 16; z += 3) lane.At(new Vector3(0, 0.51f, z), new Vector3(0, 45, 0)).Box(new Vector3(0.9f, 0.02f, 0.15f));
        NarrationDemoKit.Piece(floor, "Lane", lane.Build("Lane"), laneMat);

        // The capsule: on the quiet layer, so its ground test only sees the floor and walls.
        var player = new GameObject("Player") { Tag = "Player", Layer = NarrationDemoKit.QuietLayer };
        player.Transform.Position = new Vector3(0, 1f, 0);
        var rb = player.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        NarrationDemoKit.Draw(player, MeshBuilder.CreateCapsule(0.4f, 1.6f), bodyMat);
        NarrationDemoKit.Piece(player, "Nose", MeshBuilder.CreateBox(new Vector3(0.2f, 0.2f, 0.3f)), bodyMat, new Vector3(0, 0.4f, 0.45f));
        var driver = player.AddComponent<CharacterController>();
        player.AddComponent<StandStillWhileHeld>().controller = driver;

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Transform.EulerAngles = new Vector3(28, 0, 0);
        var follow = cam.GameObject.AddComponent<FollowBehind>();
        follow.target = player.Transform;
        // Half a metre inside the hall's walls (24 by 34 about z = 8).
        follow.roomMin = new Vector2(-11.5f, -8.5f);
        follow.roomMax = new Vector2(11.5f, 24.5f);
        cam.Transform.Position = player.Transform.Position + new Vector3(0, 5.5f, -9f);

        var canvas = UiBuilder.Canvas("Demo Canvas", 5);
        NarrationDemoKit.HudBand(canvas.GameObject);
        var boxLabel = UiBuilder.Label(canvas.GameObject, "Box Count", "", UiPlace.At(UiAnchor.TopLeft, 320, 48, 24, -20), 30, TextAlign.MiddleLeft, UiPalette.Accent, bold: true);
        UiBuilder.Label(canvas.GameObject, "Controls", "W/S roll   A/D turn   Space jump   Enter skip   Esc menu",
            UiPlace.At(UiAnchor.TopRight, 640, 36, -24, -24), 18, TextAlign.MiddleRight, UiPalette.TextDim)
            .GameObject.AddComponent<KeyHintText>().template = "{Throttle} · {Brake} roll   {SteerLeft} · {SteerRight} turn   {Jump} jump   {Interact} skip   {Pause} menu";
        kit.Narrator(driver, pressToSkip: true);
        NarrationDemoKit.HoldCue(canvas.GameObject, pressToSkip: true);
        // The player's say over subtitles, under the controls line.
        NarrationPrefabs.CreateSubtitleToggle(canvas.GameObject, UiPlace.At(UiAnchor.TopRight, 210, 48, -24, -66), 20);
        NarrationDemoKit.LeaveQuestion();

        var welcome = NarrationDemoKit.Trigger<OnEnableNarrationTrigger>(new GameObject("Welcome"), kit.Line(Queue, "d3_welcome"), Reaction.Disable, Reaction.Disable);
        welcome.delayPlayingBy = 0.5f;

        var pad = QuietVolume("Pressure Pad", new Vector3(0, 0.1f, 6), new Vector3(3, 1.2f, 1.6f));
        NarrationDemoKit.Piece(pad, "Pad Look", MeshBuilder.CreateBox(new Vector3(2.6f, 0.08f, 1.4f)), padMat, new Vector3(0, -0.05f, 0));
        var padTalk = NarrationDemoKit.Trigger<CollisionNarrationTrigger>(pad, kit.Line(Queue, "d3_pad"), Reaction.Reset, Reaction.Reset, cooldown: 10f);
        padTalk.TriggeredBy = new List<string> { "Player" };

        var count = new GameObject("Box Count Element").AddComponent<NarrationCountElement>();
        var counter = new GameObject("Box Counter").AddComponent<BoxCounter>();
        counter.display = boxLabel;
        counter.totalBoxes = 1;
        counter.countElem = count;
        var boxTalk = NarrationDemoKit.Trigger<CountingNarrationTrigger>(new GameObject("Box Found"), kit.Line(Queue, "d3_box"), Reaction.Destroy, Reaction.Destroy);
        boxTalk.counter = count;
        boxTalk.relation = Relation.Equal;
        boxTalk.targetValue = 1f;
        var box = QuietVolume("Box 1", new Vector3(0, 0.6f, 11), new Vector3(1.2f, 1.2f, 1.2f));
        box.AddComponent<OnDisableBox>();
        var boxLook = new GameObject("Box Look", box);
        kit.Crate(boxLook, 0.6f, boxMat);
        boxLook.AddComponent<ObjRotate>();

        var pillar = new GameObject("Pillar");
        pillar.Transform.Position = new Vector3(2.2f, 1.5f, 16);
        pillar.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 3f, 0.8f);
        NarrationDemoKit.Draw(pillar, MeshBuilder.CreateCylinder(0.4f, 3f, 16), pillarMat);
        NarrationDemoKit.Piece(pillar, "Pillar Bands", new MeshBuilder().WithColor(Colors.Rgb255(214, 176, 52)).At(new Vector3(0, -1.2f, 0)).Cylinder(0.42f, 0.3f, 16)
            .WithColor(Colors.Rgb255(30, 30, 34)).At(new Vector3(0, -0.9f, 0)).Cylinder(0.42f, 0.3f, 16).Build("PillarBands"), kit.VertexColour);
        var near = NarrationDemoKit.Trigger<ProximityNarrationTrigger>(pillar, kit.Line(Queue, "d3_pillar"), Reaction.Destroy, Reaction.Reset, cooldown: 2f);
        near.triggeredBy = player.Transform;
        near.proximity = 2.6f;
        near.timeInProximityToTrigger = 0.3f;

        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 1f, 21);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8, 2, 0.6f);
        NarrationDemoKit.Draw(wall, NarrationDemoKit.TiledBox(new Vector3(8, 2, 0.6f)), wallMat);
        // Re-armed like the pad: the line comes back only when the player walks into the wall again.
        var bump = NarrationDemoKit.Trigger<CollisionNarrationTrigger>(wall, kit.Line(Queue, "d3_wall"), Reaction.Reset, Reaction.Reset, cooldown: 10f);
        bump.onTrigger = false;
        bump.ByNameOrTag = Style.ByName;
        bump.TriggeredBy = new List<string> { "Player" };
    }

    /// <summary>A 3D trigger volume on the quiet layer, so the foot rays pass through it.</summary>
    private static GameObject QuietVolume(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name) { Layer = NarrationDemoKit.QuietLayer };
        go.Transform.Position = position;
        var zone = go.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = size;
        return go;
    }
}
