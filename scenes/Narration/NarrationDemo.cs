using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Packages;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Narrate;
using static Narrate.Narration.BusyBehavior;

namespace Gatehouse.Scenes;

/// <summary>
/// The narration demo: a side-view level on the x–y plane, drawn by the 3D renderer. The player
/// finds five boxes (one up a slope, one on a ledge, one up a lift), passes the key point at the
/// gate once all five are found, collects the three keys that appear, switches on three
/// generators with the interaction button, and rides the final lift with the lobster.
///
/// Every trigger kind speaks somewhere: enable triggers (the welcome, the key point), contact
/// triggers (2D trigger areas for the slope, the lift and the keys; a 2D collision with the locked
/// gate, matched by name), proximity (the lobster, the lift bay), timers (the tutorial's end, the
/// boredom nag, the generator hint and nag), interaction (the generators) and counting (the
/// box thresholds). Busy behaviours: most lines queue; the last box pushes to the head of the
/// queue; the lobster interrupts; idle chatter only speaks into silence. Two chains, an ordered
/// list, a looping list and a shuffled list; Enter skips a line; past the gate lines are typed.
///
/// Layout along x (ground at y = 0): start −2; box 1 at 2; slope 6–10 up to the plateau at y = 2
/// (box 2 at 13); slope down 16–20; ledge 26–28 at y = 1.2 (box 3); lift at 33 up to the ledge at
/// y = 4 (box 4 at 37); drop at 39; box 5 at 44; key point 47.6; gate 50; keys 54, 57, 60;
/// generators 65, 70 (on a step) and 75; lobster 72; lift bay 81–85 with the final lift at 84.
/// </summary>
public sealed class NarrationDemo : ISceneData
{
    public string Name => "NarrationDemo";
    public int BuildIndex => 3;

    public const float PlayerStartX = -2f;

    public void Build(SceneContext context)
    {
        var kit = new NarrationDemoKit(context.Engine.Log);
        // A building inside: block walls and concrete floors, crates stacked into ledges, steel lifts.
        var stone = kit.Bricks;
        var grass = kit.Concrete;
        var wood = kit.Planks;
        var metal = kit.Steel;
        var gateMat = new Material("Gate", Colors.Rgb255(176, 112, 92), kit.Steel.MainTexture) { Smoothness = 0.3f };
        var boxMat = new Material("Box", Colors.White, kit.Planks.MainTexture) { EmissionColor = Colors.Rgb255(80, 52, 14) };
        var keyMat = kit.Mat("Key", Colors.Rgb255(250, 220, 90), Colors.Rgb255(140, 110, 10));
        var genMat = kit.Mat("Generator", Colors.Rgb255(70, 86, 100));
        var lightOn = kit.Mat("Light On", Colors.Rgb255(120, 255, 140), Colors.Rgb255(80, 255, 110));
        var lightOff = kit.Mat("Light Off", Colors.Rgb255(110, 40, 40));
        var lobsterMat = kit.Mat("Lobster", Colors.Rgb255(220, 60, 40), Colors.Rgb255(60, 8, 0));
        var padMat = kit.Mat("Key Point", Colors.Rgb255(90, 110, 200), Colors.Rgb255(30, 50, 160));
        // A steel barrier in warning orange: it has to read as "in the way", not as a missing texture.
        var blockerMat = kit.Mat("Blocker", Colors.Rgb255(214, 120, 36), Colors.Rgb255(40, 18, 0));

        RenderSettings.Fog = false;
        RenderSettings.SkyTop = Colors.Rgb255(22, 24, 30);
        RenderSettings.SkyHorizon = Colors.Rgb255(52, 54, 60);
        // The ceiling lamps' light, from above and a little in front.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(62, -20, 0);
        sun.Intensity = 1.05f;
        kit.Interior(-6f, 87f, -1f, 9f, 2.2f, 8f);

        // ---- the player ----
        var player = new GameObject("Player") { Tag = "Player", Layer = NarrationDemoKit.QuietLayer };
        player.Transform.Position = new Vector3(PlayerStartX, 0.55f, 0);
        var body = player.AddComponent<Rigidbody2D>();
        body.Mass = 1f;
        body.FreezeRotation = true;
        var feet = player.AddComponent<CircleCollider2D>();
        feet.Radius = 0.3f;
        feet.Offset = new Vector2(0, -0.25f);
        var chest = player.AddComponent<BoxCollider2D>();
        chest.Size = new Vector2(0.44f, 0.5f);
        chest.Offset = new Vector2(0, 0.2f);
        // The boxes listen for 3D trigger contacts: a kinematic 3D body follows the 2D one.
        var body3 = player.AddComponent<Rigidbody>();
        body3.IsKinematic = true;
        body3.UseGravity = false;
        var hull = player.AddComponent<BoxCollider>();
        hull.Size = new Vector3(0.6f, 1.1f, 0.6f);
        kit.Figure(player, Colors.Rgb255(60, 130, 200)).Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var anim = player.AddComponent<Animator>();
        anim.Controller = NarrationDemoKit.FigureController();
        var leftFoot = new GameObject("Left Foot", player);
        leftFoot.Transform.LocalPosition = new Vector3(-0.2f, -0.55f, 0);
        var rightFoot = new GameObject("Right Foot", player);
        rightFoot.Transform.LocalPosition = new Vector3(0.2f, -0.55f, 0);
        var mover = player.AddComponent<MovementController>();
        mover.leftFoot = leftFoot.Transform;
        mover.rightFoot = rightFoot.Transform;
        mover.rotateToSlope = true;
        mover.anim = anim;
        mover.JumpForceVector = new Vector2(2f, 6.6f);
        mover.groundedBuffer = 0.2f;
        player.AddComponent<StandStillWhileHeld>().controller = mover;

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.Transform.Position = player.Transform.Position + new Vector3(0, 1.5f, -11f);
        cam.Transform.EulerAngles = new Vector3(4, 0, 0);
        var follow = cam.GameObject.AddComponent<FollowOffset>();
        follow.Target = player.Transform;
        follow.Offset = new Vector3(0, 1.5f, -11f);

        new GameObject("Debug Overlay").AddComponent<GizmoOverlay>();
        NarrationDemoKit.LeaveQuestion();

        // ---- interface and narrator ----
        var canvas = UiBuilder.Canvas("Demo Canvas", 5);
        NarrationDemoKit.HudBand(canvas.GameObject);
        var boxLabel = UiBuilder.Label(canvas.GameObject, "Box Count", "", UiPlace.At(UiAnchor.TopLeft, 320, 48, 24, -20), 30, TextAlign.MiddleLeft, UiPalette.Accent, bold: true);
        UiBuilder.Label(canvas.GameObject, "Controls", "A/D walk   Space jump   Enter interact or skip   F3 overlay   Esc menu",
            UiPlace.At(UiAnchor.TopRight, 640, 36, -24, -24), 18, TextAlign.MiddleRight, UiPalette.TextDim)
            .GameObject.AddComponent<KeyHintText>().template = "{SteerLeft} · {SteerRight} walk   {Jump} jump   {Interact} interact or skip   F3 overlay   {Pause} menu";
        var (manager, subtitles) = kit.Narrator(mover, pressToSkip: true);
        NarrationDemoKit.HoldCue(canvas.GameObject, pressToSkip: true);
        // The player's say over subtitles, under the controls line.
        NarrationPrefabs.CreateSubtitleToggle(canvas.GameObject, UiPlace.At(UiAnchor.TopRight, 210, 48, -24, -66), 20);

        // ---- ground ----
        kit.Block("Wall West", new Vector2(-5f, 5f), new Vector2(1f, 10f), stone);
        kit.Block("Floor Start", new Vector2(0.75f, -0.5f), new Vector2(11.5f, 1f), grass);
        kit.Slope("Slope Up", new Vector2(6f, 0f), new Vector2(10f, 2f), grass);
        kit.Block("Slope Fill Up", new Vector2(8.5f, 0.25f), new Vector2(3f, 0.5f), stone);
        kit.Block("Plateau", new Vector2(13f, 1f), new Vector2(6f, 2f), grass);
        kit.Slope("Slope Down", new Vector2(16f, 2f), new Vector2(20f, 0f), grass);
        kit.Block("Slope Fill Down", new Vector2(17.5f, 0.25f), new Vector2(3f, 0.5f), stone);
        kit.Block("Floor Crates", new Vector2(25.5f, -0.5f), new Vector2(12.6f, 1f), grass);
        // The ledges to jump onto do not grip: a player who jumps while walking into one's side would
        // hang on it (or not leave the floor at all) instead of rising over the edge.
        Slippery(kit.Block("Crate Ledge", new Vector2(27f, 0.6f), new Vector2(2f, 1.2f), wood));
        kit.Block("Lift Pit", new Vector2(33f, -0.85f), new Vector2(2.4f, 0.3f), stone);
        kit.Block("Floor Drop", new Vector2(45.05f, -0.5f), new Vector2(21.9f, 1f), grass);
        kit.Block("Upper Ledge", new Vector2(36.6f, 3.85f), new Vector2(4.8f, 0.3f), wood);
        kit.Block("Floor Keys", new Vector2(62f, -0.5f), new Vector2(12f, 1f), grass);
        kit.Block("Floor Generators", new Vector2(74.9f, -0.5f), new Vector2(13.8f, 1f), grass);
        Slippery(kit.Block("Generator Step", new Vector2(69f, 0.6f), new Vector2(3f, 1.2f), stone));
        kit.Block("Floor Bay", new Vector2(82.4f, -0.5f), new Vector2(1.2f, 1f), grass);
        kit.Block("Final Pit", new Vector2(84f, -0.85f), new Vector2(2.6f, 0.3f), stone);
        kit.Block("Wall East", new Vector2(85.8f, 5f), new Vector2(1f, 10f), stone);

        // ---- narrations ----
        var intro = kit.Line(Queue, "intro_1", "intro_2", "intro_3");
        var tutorialEnd = kit.Line(Queue, "tutorial_end");
        var boxFirst = kit.Line(Queue, "box_first");
        var boxThree = kit.Line(Queue, "box_three");
        var boxAll = kit.Line(PrioritizeInQueue, "box_all");
        var liftIntro = kit.Line(Queue, "lift_intro");
        var gateLocked = kit.Line(Queue, "gate_locked");
        var keypoint = kit.Line(Queue, "keypoint_1", "keypoint_2");
        var genHint = kit.Line(Queue, "gen_hint");
        var genNag = kit.Line(DoNothing, "gen_nag");
        var lobsterLine = kit.Line(Interrupt, "lobster");
        var ending = kit.Line(Queue, "ending_1", "ending_2");

        // Welcome: an enable trigger, a breath after the room opens so the chain below is listening.
        var welcome = new GameObject("Welcome");
        var welcomeTrig = NarrationDemoKit.Trigger<OnEnableNarrationTrigger>(welcome, intro, Reaction.Disable, Reaction.Disable);
        welcomeTrig.delayPlayingBy = 0.8f;
        var tutorialGo = new GameObject("Tutorial End");
        var tutorialTrig = NarrationDemoKit.Trigger<TimerNarrationTrigger>(tutorialGo, tutorialEnd, Reaction.Destroy, Reaction.Destroy);
        tutorialTrig.time = 1.5f;
        var welcomeChain = new GameObject("Welcome Chain").AddComponent<NarrationChain>();
        welcomeChain.head = welcomeTrig;
        welcomeChain.links = new List<ChainLink> { new(UnlockOn.Disable, tutorialTrig) };

        // ---- boxes and their counters ----
        var boxCount = new GameObject("Box Count Element").AddComponent<NarrationCountElement>();
        var boredList = new GameObject("Boredom Lines").AddComponent<NarrationList>();
        boredList.loopNarrations = true;
        boredList.narrations = new[] { kit.Line(DoNothing, "bored_1"), kit.Line(DoNothing, "bored_2"), kit.Line(DoNothing, "bored_3") };
        var boredGo = new GameObject("Boredom");
        var bored = NarrationDemoKit.Trigger<TimerNarrationTrigger>(boredGo, null, Reaction.Reset, Reaction.Reset, cooldown: 0f);
        bored.UseNarrationList = true;
        bored.narrationList = boredList;
        bored.time = 15f;

        var counterGo = new GameObject("Box Counter");
        var counter = counterGo.AddComponent<BoxCounter>();
        counter.display = boxLabel;
        counter.totalBoxes = 5;
        counter.countElem = boxCount;
        counter.boredTrig = bored;

        Counting(boxCount, "First Box", boxFirst, Relation.Equal, 1f);
        Counting(boxCount, "Three Boxes", boxThree, Relation.GreaterThanOrEqualTo, 3f);
        Counting(boxCount, "All Boxes", boxAll, Relation.Equal, 5f);

        var boxPlaces = new[] { new Vector2(2f, 0.5f), new Vector2(13f, 2.5f), new Vector2(27f, 1.7f), new Vector2(37.5f, 4.5f), new Vector2(44f, 0.5f) };
        for (int i = 0; i < boxPlaces.Length; i++)
        {
            var box = new GameObject($"Box {i + 1}") { Layer = NarrationDemoKit.QuietLayer };
            box.Transform.Position = new Vector3(boxPlaces[i], 0f);
            var trigger = box.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(0.8f, 0.8f, 1.2f);
            box.AddComponent<OnDisableBox>();
            var look = new GameObject("Box Look", box);
            kit.Crate(look, 0.5f, boxMat);
            look.AddComponent<ObjRotate>();
        }

        // Slope chatter: a shuffled list, spoken only into silence, re-armed after a while.
        var slopeList = new GameObject("Slope Lines").AddComponent<NarrationList>();
        slopeList.shuffle = true;
        slopeList.narrations = new[] { kit.Line(DoNothing, "slope_1"), kit.Line(DoNothing, "slope_2"), kit.Line(DoNothing, "slope_3") };
        foreach (var (name, x) in new[] { ("Slope Chatter Up", 8f), ("Slope Chatter Down", 18f) })
        {
            var zone = NarrationDemoKit.Zone(name, new Vector2(x, 1.8f), new Vector2(3f, 2.4f));
            var t = NarrationDemoKit.Trigger<CollisionNarrationTrigger>(zone, null, Reaction.Reset, Reaction.Reset, cooldown: 8f);
            t.UseNarrationList = true;
            t.narrationList = slopeList;
            t.TriggeredBy = new List<string> { "Player" };
        }

        // ---- the first lift ----
        var liftZone = NarrationDemoKit.Zone("Lift Talk", new Vector2(30.6f, 1f), new Vector2(0.6f, 2f));
        var liftTalk = NarrationDemoKit.Trigger<CollisionNarrationTrigger>(liftZone, liftIntro, Reaction.Destroy, Reaction.Reset, cooldown: 2f);
        liftTalk.TriggeredBy = new List<string> { "Player" };
        Lift(kit, metal, "Lift", new Vector2(33f, 0f), upperLim: 4.05f, speed: 1.4f, enabled: true);

        // ---- the gate and the key point ----
        var gate = kit.Block("Gate", new Vector2(50f, 1.75f), new Vector2(0.6f, 3.5f), gateMat);
        var gateBody = gate.AddComponent<Rigidbody2D>();
        gateBody.BodyType = RigidbodyType2D.Kinematic;
        var slide = gate.AddComponent<SimpleTranslate>();
        slide.moveBy = new Vector3(0, 3.3f, 0);
        slide.duration = 1.6f;
        slide.Enabled = false;
        var gateTalk = NarrationDemoKit.Trigger<CollisionNarrationTrigger>(gate, gateLocked, Reaction.Reset, Reaction.Reset, cooldown: 10f);
        gateTalk.onTrigger = false;
        gateTalk.ByNameOrTag = Style.ByName;
        gateTalk.TriggeredBy = new List<string> { "Player" };
        kit.Block("Gate Lintel", new Vector2(50f, 7.5f), new Vector2(0.8f, 1f), stone);

        var keypointTalkGo = new GameObject("Key Point Speech");
        var keypointTalk = NarrationDemoKit.Trigger<OnEnableNarrationTrigger>(keypointTalkGo, keypoint, Reaction.Disable, Reaction.Disable);
        keypointTalk.Enabled = false;

        var keyPoint = new GameObject("Key Point");
        keyPoint.Transform.Position = new Vector3(47.6f, 0.5f, 0);
        var checker = keyPoint.AddComponent<KeyChecker>();
        checker.counter = counter;
        checker.prox = 1.4f;
        checker.enableOnUnlock = new Component[] { slide, keypointTalk };
        checker.bored = bored;
        NarrationDemoKit.Piece(keyPoint, "Key Point Pad", MeshBuilder.CreateCylinder(0.5f, 0.12f, 20), padMat, new Vector3(0, -0.44f, 0));
        NarrationDemoKit.Piece(keyPoint, "Key Point Glow", MeshBuilder.CreateSphere(0.18f), padMat, new Vector3(0, 0.4f, 0)).AddComponent<ObjRotate>();

        var typedZone = NarrationDemoKit.Zone("Typed Lines", new Vector2(51.5f, 2f), new Vector2(0.6f, 4f));
        var style = typedZone.AddComponent<SubtitleStyleZone>();
        style.subtitles = subtitles;
        style.typing = true;

        // ---- keys ----
        var keyTrigs = new CollisionNarrationTrigger[3];
        var keyObjects = new GameObject[3];
        float[] keyX = { 54f, 57f, 60f };
        string[] keyLines = { "key_1", "key_2", "key_3" };
        for (int i = 0; i < 3; i++)
        {
            var key = NarrationDemoKit.Zone($"Key {i + 1}", new Vector2(keyX[i], 0.7f), new Vector2(0.7f, 1f));
            var t = NarrationDemoKit.Trigger<CollisionNarrationTrigger>(key, kit.Line(Queue, keyLines[i]), Reaction.DestroyGameobject, Reaction.DestroyGameobject);
            t.TriggeredBy = new List<string> { "Player" };
            var look = new GameObject("Key Look", key);
            kit.Key(look, keyMat);
            look.AddComponent<ObjRotate>().rate = new Vector3(0, 120, 0);
            key.SetActive(false);
            keyTrigs[i] = t;
            keyObjects[i] = key;
        }
        var keyEnabler = new GameObject("Key Enabler").AddComponent<KeyEnabler>();
        keyEnabler.waitingOn = keypointTalk;
        keyEnabler.keysToEnable = keyObjects;

        var genHintGo = new GameObject("Generator Hint");
        var genHintTrig = NarrationDemoKit.Trigger<TimerNarrationTrigger>(genHintGo, genHint, Reaction.Destroy, Reaction.Destroy);
        genHintTrig.time = 0.4f;
        var genNagGo = new GameObject("Generator Nag");
        var genNagTrig = NarrationDemoKit.Trigger<TimerNarrationTrigger>(genNagGo, genNag, Reaction.Reset, Reaction.Reset, cooldown: 0f);
        genNagTrig.time = 40f;
        // Idle chatter waits for a player who stands about, not one walking the room.
        player.AddComponent<IdleOnlyTimers>().timers = new[] { bored, genNagTrig };
        var keyChain = new GameObject("Key Chain").AddComponent<NarrationChain>();
        keyChain.head = keyTrigs[0];
        keyChain.links = new List<ChainLink>
        {
            new(UnlockOn.Destroy, keyTrigs[1]),
            new(UnlockOn.Destroy, keyTrigs[2]),
            new(UnlockOn.Destroy, genHintTrig),
            new(UnlockOn.Destroy, genNagTrig),
        };

        // ---- generators ----
        var genList = new GameObject("Generator Lines").AddComponent<NarrationList>();
        genList.whenEndReached = NarrationList.OnFinish.Nothing;
        genList.narrations = new[] { kit.Line(Queue, "gen_1"), kit.Line(Queue, "gen_2"), kit.Line(Queue, "gen_3") };

        var lobster = new GameObject("Lobster");
        lobster.Transform.Position = new Vector3(72.2f, 0.22f, 0.3f);
        kit.Lobster(lobster, lobsterMat);
        // Big enough to read at a glance from the side view.
        lobster.Transform.LocalScale = new Vector3(1.4f);
        var lobsterSpot = new GameObject("Lobster Sighting");
        lobsterSpot.Transform.Position = lobster.Transform.Position;
        var sighting = NarrationDemoKit.Trigger<ProximityNarrationTrigger>(lobsterSpot, lobsterLine, Reaction.Destroy, Reaction.Reset, cooldown: 3f);
        sighting.is2D = true;
        sighting.triggeredBy = player.Transform;
        sighting.proximity = 2.2f;
        sighting.timeInProximityToTrigger = 0.5f;

        var endingGo = new GameObject("Ending Trigger");
        endingGo.Transform.Position = new Vector3(82f, 0.5f, 0);
        var endingTrig = NarrationDemoKit.Trigger<ProximityNarrationTrigger>(endingGo, ending, Reaction.Destroy, Reaction.Reset, cooldown: 1f);
        endingTrig.is2D = true;
        endingTrig.triggeredBy = player.Transform;
        endingTrig.proximity = 0.7f;
        endingTrig.Enabled = false;

        var genManager = new GameObject("Generator Manager").AddComponent<GeneratorManager>();
        genManager.totalGenerators = 3;
        genManager.ending = endingTrig;
        genManager.toDisable = genNagTrig;
        genManager.lobster = lobster.Transform;
        genManager.lobsterFinalPos = new Vector3(84.4f, 0.2f, 0.3f);

        var genPlaces = new[] { new Vector2(65f, 0.55f), new Vector2(69.4f, 1.75f), new Vector2(75f, 0.55f) };
        for (int i = 0; i < 3; i++)
        {
            var g = new GameObject($"Generator {i + 1}");
            g.Transform.Position = new Vector3(genPlaces[i], 0.9f);
            kit.GeneratorBody(g, genMat);
            var on = NarrationDemoKit.Piece(g, "Light On", MeshBuilder.CreateSphere(0.2f), lightOn, new Vector3(0, 0.75f, 0));
            var off = NarrationDemoKit.Piece(g, "Light Off", MeshBuilder.CreateSphere(0.2f), lightOff, new Vector3(0, 0.75f, 0));
            var t = NarrationDemoKit.Trigger<InteractiveNarrationTrigger>(g, null, Reaction.Disable, Reaction.Reset, cooldown: 1f);
            t.UseNarrationList = true;
            t.narrationList = genList;
            t.is2D = true;
            t.triggeredBy = player.Transform;
            t.proximity = 1.5f;
            var gen = g.AddComponent<Generator>();
            gen.onLight = on;
            gen.offLight = off;
            gen.manager = genManager;
        }

        // ---- the end ----
        // The proximity samples a third of a second apart, so the ending comes with the player on the
        // deck: the lift starts with the room and is parked, and wakes later with its rider counted.
        var finalLift = Lift(kit, metal, "Final Lift", new Vector2(84f, 0f), upperLim: 6.1f, speed: 1.2f, enabled: true);
        finalLift.GameObject.AddComponent<ParkAfterStart>().target = finalLift;
        var blockers = kit.Block("Final Lift Blockers", new Vector2(80.5f, 4f), new Vector2(0.6f, 8f), blockerMat);
        blockers.SetActive(false);
        var end = new GameObject("The End").AddComponent<TheEnd>();
        end.finalLift = finalLift;
        end.finalNarration = endingTrig;
        end.finalLiftBlockers = blockers;
        end.lobster = lobster;

        // At the top there is nothing more to do: say so, and how to leave.
        var endCard = UiBuilder.Panel(canvas.GameObject, "End Card", UiPlace.Center(560, 130, 0, 150));
        UiBuilder.Label(endCard, "End Title", "Up you go. That was the whole room.", UiPlace.TopBand(50, 18), 28, TextAlign.MiddleCenter, UiPalette.Accent, bold: true);
        UiBuilder.Label(endCard, "End Note", "Esc: back to the menu", UiPlace.TopBand(32, 74), 20, TextAlign.MiddleCenter, UiPalette.TextDim)
            .GameObject.AddComponent<KeyHintText>().template = "{Pause}: back to the menu";
        endCard.GameObject.SetActive(false);
        var atTop = new GameObject("End Card Watch").AddComponent<ShowWhenAbove>();
        atTop.watched = finalLift.Transform;
        atTop.height = 5.9f;
        atTop.shown = endCard.GameObject;

        _ = manager;
    }

    private static void Slippery(GameObject block) => block.GetComponent<BoxCollider2D>()!.Friction = 0f;

    private static void Counting(NarrationCountElement counter, string name, Narration line, Relation relation, float target)
    {
        var t = NarrationDemoKit.Trigger<CountingNarrationTrigger>(new GameObject(name), line, Reaction.Destroy, Reaction.Destroy);
        t.counter = counter;
        t.relation = relation;
        t.targetValue = target;
    }

    /// <summary>A lift: a kinematic platform whose top is at <paramref name="top"/>, with the rider area on it.</summary>
    private static Elevator Lift(NarrationDemoKit kit, Material metal, string name, Vector2 top, float upperLim, float speed, bool enabled)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(top.X, top.Y - 0.15f, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var deck = go.AddComponent<BoxCollider2D>();
        deck.Size = new Vector2(2f, 0.3f);
        var rider = go.AddComponent<BoxCollider2D>();
        rider.IsTrigger = true;
        rider.Size = new Vector2(1.7f, 0.5f);
        rider.Offset = new Vector2(0, 0.4f);
        NarrationDemoKit.Draw(go, NarrationDemoKit.TiledBox(new Vector3(2f, 0.3f, 2.2f)), metal);
        kit.LiftCage(go, new Vector3(2f, 0.3f, 2.2f));
        var lift = go.AddComponent<Elevator>();
        lift.upperLim = upperLim;
        lift.lowerLim = 0f;
        lift.mvmtSpeed = speed;
        lift.Enabled = enabled;
        return lift;
    }
}
