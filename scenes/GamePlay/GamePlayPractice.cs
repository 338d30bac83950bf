using Gatehouse.Game.Flow;
using Gatehouse.Game.Frontend;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Scenes.Kit;

namespace Gatehouse.Scenes;

/// <summary>
/// The practice course in the army base, for the menu's Practice button: six orange gates
/// from the yard through the gate and in a slalom down the base road, an arrow over the jeep that turns to the current one,
/// a flash and a chime at each, a count where the mission clock would be, a lesson per gate and a finish card.
/// </summary>
internal sealed class GamePlayPractice : IGamePlaySetPiece
{
    public int Order => 380;

    /// <summary>Ground points of the checkpoints, in order, and the way each faces.</summary>
    public static readonly (Vector3 At, float Yaw)[] Course =
    [
        (new(-301, 0, 0), 90),
        (new(-272, 0, -4), 100),
        (new(-248, 0, 4), 80),
        (new(-224, 0, -4), 100),
        (new(-200, 0, 4), 80),
        (new(-178, 0, 0), 90),
    ];

    /// <summary>
    /// Post to post. At 9 m the slalom gates' inner posts stood on the centre line, right in front of
    /// a jeep driving down the middle: steering round the post took a newcomer out of the gate, and at
    /// speed the next one was gone before the jeep came back. At 12 m each gate covers its lane from
    /// the centre line to the kerb and its inner post stands in the other lane.
    /// </summary>
    public const float GateWidth = 12f;

    /// <summary>What each gate teaches on the way to it; {Action} names the keys bound now.</summary>
    public static readonly string[] Lessons =
    [
        "Hold {Throttle} to drive through the orange gate ahead",
        "Steer with {SteerLeft} and {SteerRight}: the arrow over the jeep points to the next gate",
        "Let go of {Throttle} to roll slower, {Brake} brakes and then reverses",
        "Off the road or stuck? {BackOnRoad} puts the jeep back on it",
        "{HandBrake} pulls the hand brake for a tight turn, {Horn} sounds the horn",
        "Last gate. {Pause} pauses, and the pause card lists every key",
    ];

    private static Material Orange => SceneMaterials.Get("PracticeGlow", () => WorldKit.Glow("PracticeGlow", Colors.Rgb(1.0f, 0.48f, 0.1f)));

    public void Build(GamePlayContext scene)
    {
        var m = scene.Manager;
        var root = new GameObject("Practice", scene.Mission);
        var practice = root.AddComponent<PracticeCourse>();
        var course = new GameObject("PracticeCourse", root);
        course.SetActive(false);

        var gate = Gate();
        var points = new Checkpoint[Course.Length];
        for (int i = 0; i < Course.Length; i++)
        {
            var go = WorldKit.Object($"Checkpoint{i + 1}", course.Transform, Course[i].At, Course[i].Yaw);
            WorldKit.TriggerBox(go, new Vector3(GateWidth, 5, 3), "Untagged", new Vector3(0, 2.5f, 0));
            WorldKit.Visual(go, gate, Orange).CastShadows = false;
            points[i] = go.AddComponent<Checkpoint>();
        }

        // The mission's own arrow over the jeep, shown only in practice: seen from the chase camera,
        // which rides lower than it, a plain flat arrow pointing away read as one pointing back.
        var arrow = scene.GuideArrow(m.jeep!, "PracticeArrow", 4.2f);
        arrow.SetActive(false);
        var look = arrow.AddComponent<LookAtTargetController>();
        var controller = course.AddComponent<CheckpointController>();
        controller.CheckpointsList = points;
        controller.Arrow = look;

        var flash = new MeshBuilder().At(new Vector3(0, 2.5f, 0)).Sphere(2.6f, 14, 10).Build("PracticeFlash");
        var burst = WorldKit.Object("CheckpointFlash", root.Transform, Vector3.Zero);
        WorldKit.Visual(burst, flash, SceneMaterials.Get("PracticeFlash", () => new Material("PracticeFlash", new Vector4(1f, 0.8f, 0.3f, 0.45f)) { Unlit = true, Transparent = true })).CastShadows = false;
        burst.SetActive(false);

        // Where the mission clock sits: practice has no clock, so the same place counts the gates passed.
        var hud = UiBuilder.Panel(scene.Hud, "PracticeHud", UiPlace.At(UiAnchor.Top, 210, 64, 0, -22), UiPalette.Panel, 32).GameObject;
        UiBuilder.Label(hud, "PracticeCaption", "GATES", UiPlace.At(UiAnchor.Left, 70, 40, 18, 0), 16, TextAlign.MiddleLeft, UiPalette.TextDim, bold: true);
        var label = UiBuilder.Label(hud, "PracticeProgress", "", UiPlace.Fill(84, 0, 16, 0), 34, TextAlign.MiddleLeft, UiPalette.Text, bold: true);
        hud.SetActive(false);
        // One short lesson per gate, under the count, clear of the road ahead.
        var coach = UiBuilder.Panel(scene.Hud, "PracticeCoach", UiPlace.At(UiAnchor.Top, 760, 40, 0, -94), UiPalette.Panel, 20);
        coach.RaycastTarget = false;
        var lesson = UiBuilder.Label(coach.GameObject, "PracticeLesson", "", UiPlace.Fill(16, 0, 16, 0), 19, TextAlign.MiddleCenter, UiPalette.Text);
        coach.GameObject.SetActive(false);

        var finish = UiBuilder.Group(scene.Panels, "PracticeFinishPanel", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(finish);
        var card = UiBuilder.Panel(finish, "Card", UiPlace.Center(560, 300)).GameObject;
        UiBuilder.Label(card, "Heading", "PRACTICE COMPLETE", UiPlace.TopBand(60, 26), 38, TextAlign.MiddleCenter, UiPalette.Success, bold: true);
        UiBuilder.Label(card, "PracticeNote", "Every gate cleared. Ready for the real thing?", UiPlace.TopBand(34, 96), 22, TextAlign.MiddleCenter, UiPalette.TextDim);
        var again = UiBuilder.Button(card, "PracticeAgain", "Drive it again", UiPlace.Center(300, 64, 0, -30), m.gameRestart, ButtonStyle.Primary, 28);
        UiBuilder.Button(card, "PracticeHome", "Main menu", UiPlace.Center(300, 58, 0, -108), m.Home, ButtonStyle.Secondary, 26);
        // Keys and pad reach the card at once, and Esc no longer pauses a course that is over.
        UiBuilder.Focus(finish, null, again);
        var behind = new List<GameObject> { coach.GameObject };
        foreach (var name in new[] { "PauseButton", "KeyHintsPanel" })
            if (CutSceneKit.FindDeep(scene.Hud.Transform, name) is { } t) behind.Add(t.GameObject);
        finish.AddComponent<HideOnShow>().hide = [.. behind];
        finish.SetActive(false);

        practice.course = course;
        practice.checkpoints = points;
        practice.arrow = arrow;
        practice.flash = burst;
        practice.audioSource = root.AddComponent<AudioSource>();
        practice.chime = MissionSounds.CheckpointDing;
        practice.progress = label;
        practice.hud = hud;
        practice.clock = CutSceneKit.FindDeep(scene.Hud.Transform, "CountdownPanel")?.GameObject;
        practice.coach = coach.GameObject;
        practice.lesson = lesson;
        practice.lessons = Lessons;
        practice.missedLesson = "Missed the gate: turn round and follow the arrow back to it";
        practice.finishPanel = finish;
    }

    /// <summary>Two striped posts and a banner with a chevron, <see cref="GateWidth"/> across.</summary>
    private static Mesh Gate()
    {
        var b = new MeshBuilder();
        float post = GateWidth / 2 - 0.1f;
        foreach (float x in new[] { -post, post })
        {
            b.At(new Vector3(x, 0.5f, 0)).Cone(0.6f, 1.0f, 10);
            b.At(new Vector3(x, 2.2f, 0)).Cylinder(0.2f, 4.4f, 8);
        }
        b.At(new Vector3(0, 4.3f, 0)).Box(new Vector3(GateWidth + 0.2f, 0.7f, 0.2f));
        b.At(new Vector3(0, 5.3f, 0), new Vector3(90, 0, 0)).Cone(0.7f, 1.1f, 3);
        return b.Build("PracticeGate");
    }
}
