using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Narrate;

namespace Gatehouse.Scenes;

/// <summary>
/// Building blocks shared by the two narration demo rooms: materials, solid and trigger pieces,
/// the narrator's manager and subtitle panel, the walking figure and its four animation states.
/// </summary>
internal sealed class NarrationDemoKit
{
    /// <summary>Layer of trigger areas and of the player, so foot rays only see the ground.</summary>
    public const int QuietLayer = Layers.IgnoreRaycast;

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public NarrationDemoKit(GameLog log)
    {
        Voices = NarrationDemoVoices.Load(log);
    }

    public NarrationDemoVoices Voices { get; }
    public NarrationLogger? Logger { get; private set; }

    public Material Mat(string name, Vector4 color, Vector4? emission = null)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        m = new Material(name, color);
        if (emission is { } e) m.EmissionColor = e;
        _materials[name] = m;
        return m;
    }

    /// <summary>
    /// Escape in a narration room asks before leaving; the room also holds still while another
    /// window has the focus.
    /// </summary>
    public static BackToMenu LeaveQuestion()
    {
        var back = new GameObject("Back To Menu").AddComponent<BackToMenu>();
        back.GameObject.AddComponent<PauseWhileUnfocused>();
        var canvas = UiBuilder.Canvas("Leave Canvas", 40);
        var panel = UiBuilder.Group(canvas.GameObject, "LeaveRoomPanel", UiPlace.Fill()).GameObject;
        UiBuilder.Overlay(panel);
        var card = UiBuilder.Panel(panel, "Card", UiPlace.Center(600, 280));
        UiBuilder.Label(card, "Question", "Leave the room?", UiPlace.TopBand(60, 30), 38, TextAlign.MiddleCenter, UiSkin.Current.Accent, bold: true);
        UiBuilder.Label(card, "Note", "The narration starts over next time.", UiPlace.TopBand(34, 92), 22, TextAlign.MiddleCenter, UiSkin.Current.TextDim);
        UiBuilder.Button(card, "LeaveYes", "Leave", UiPlace.Center(200, 66, -120, -60), back.Leave, ButtonStyle.Danger, 28);
        var stay = UiBuilder.Button(card, "LeaveNo", "Stay", UiPlace.Center(200, 66, 120, -60), back.Stay, ButtonStyle.Primary, 28);
        // Enter leaves only when Leave has the focus; staying is the safe first answer.
        UiBuilder.Focus(panel, stay, stay);
        panel.SetActive(false);
        back.askPanel = panel;
        return back;
    }

    public static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A visual-only child of <paramref name="parent"/>.</summary>
    public static GameObject Piece(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition = default, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        Draw(go, mesh, material);
        return go;
    }

    /// <summary>A static 2D block: a box on the x–y plane, drawn <paramref name="depth"/> deep.</summary>
    public GameObject Block(string name, Vector2 center, Vector2 size, Material material, float angle = 0f, float depth = 3f, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(center, 0f);
        if (angle != 0f) go.Transform.EulerAngles = new Vector3(0, 0, angle);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = size;
        Draw(go, MeshBuilder.CreateBox(new Vector3(size, depth)), material);
        return go;
    }

    /// <summary>A block whose top surface runs straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public GameObject Slope(string name, Vector2 from, Vector2 to, Material material, float thickness = 1f)
    {
        var d = to - from;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var center = (from + to) / 2f - n * (thickness / 2f);
        return Block(name, center, new Vector2(d.Length(), thickness), material, angle);
    }

    /// <summary>A 2D trigger area (no drawing) on the quiet layer.</summary>
    public static GameObject Zone(string name, Vector2 center, Vector2 size, GameObject? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = QuietLayer };
        go.Transform.Position = new Vector3(center, 0f);
        var col = go.AddComponent<BoxCollider2D>();
        col.Size = size;
        col.IsTrigger = true;
        return go;
    }

    public Narration Line(Narration.BusyBehavior behavior, params string[] ids)
    {
        var n = Voices.Narration(behavior, ids);
        Name(n, string.Join("+", ids));
        return n;
    }

    public void Name(Narration n, string id)
    {
        n.name ??= id;
        if (Logger is not null) Logger.names[n] = id;
    }

    public static T Trigger<T>(GameObject go, Narration? narration, Reaction onSuccess, Reaction onFailure, float cooldown = 0f) where T : NarrationTrigger, new()
    {
        var t = go.AddComponent<T>();
        t.theNarration = narration;
        t.OnSuccess = onSuccess;
        t.OnFailure = onFailure;
        t.ResetCooldown = cooldown;
        return t;
    }

    /// <summary>
    /// The narrator: the manager with its audio source and subtitle panel (both outlive the scene)
    /// and the answer log. A manager kept from an earlier load is reused and pointed at this
    /// scene's character, since the one it knew went with its scene.
    /// </summary>
    public (NarrationManager manager, SubtitleManager? subtitles) Narrator(Component? character, bool pressToSkip)
    {
        var manager = EngineObject.Alive(NarrationManager.instance)
            ? NarrationManager.instance!
            : NarrationPrefabs.CreateManager(configureSubtitles: s => s.timePadding = 0.6f);
        manager.characterController = character;
        manager.disableCharacterWhileNarrating = character is not null;
        manager.pressToSkip = pressToSkip;
        manager.pressToContinue = false;
        var subs = manager.subManager;
        if (subs is not null) subs.typing = false; // a room typed its lines last time; this one starts plain

        Logger = new GameObject("Narration Log").AddComponent<NarrationLogger>();
        return (manager, subs);
    }

    /// <summary>The demo figure's look: torso, head and four limbs that the animation turns at shoulder and hip.</summary>
    public GameObject Figure(GameObject parent, Vector4 shirt, float scale = 1f)
    {
        var fig = new GameObject("Figure", parent);
        fig.Transform.LocalScale = new Vector3(scale);
        var skin = Mat("Skin", Colors.Rgb255(232, 190, 150));
        var cloth = Mat("Shirt " + shirt, shirt);
        var trousers = Mat("Trousers", Colors.Rgb255(52, 60, 82));
        Piece(fig, "Torso", MeshBuilder.CreateBox(new Vector3(0.34f, 0.42f, 0.24f)), cloth, new Vector3(0, 0.05f, 0));
        Piece(fig, "Head", MeshBuilder.CreateSphere(0.15f, 14, 10), skin, new Vector3(0.02f, 0.40f, 0));
        Piece(fig, "Nose", MeshBuilder.CreateBox(new Vector3(0.08f, 0.05f, 0.06f)), skin, new Vector3(0.17f, 0.40f, 0)); // shows the way it faces
        foreach (var (name, x, z, m) in new[] { ("ArmL", 0f, -0.16f, cloth), ("ArmR", 0f, 0.16f, cloth) })
        {
            var joint = new GameObject(name, fig);
            joint.Transform.LocalPosition = new Vector3(x, 0.24f, z);
            Piece(joint, name + " Mesh", new MeshBuilder().Box(new Vector3(0.1f, 0.36f, 0.1f), new Vector3(0, -0.18f, 0)).Build(name), m);
        }
        foreach (var (name, x, z) in new[] { ("LegL", 0f, -0.08f), ("LegR", 0f, 0.08f) })
        {
            var joint = new GameObject(name, fig);
            joint.Transform.LocalPosition = new Vector3(x, -0.16f, z);
            Piece(joint, name + " Mesh", new MeshBuilder().Box(new Vector3(0.12f, 0.34f, 0.12f), new Vector3(0, -0.17f, 0)).Build(name), trousers);
        }
        return fig;
    }

    private static AnimatorController? s_figureController;

    /// <summary>
    /// Idle (State 0), Walk (1), Jump (2) and Airborne (3), clearly apart: idle breathes with arms
    /// down, walking swings arms and legs, the jump throws both arms up, airborne tucks the legs.
    /// </summary>
    public static AnimatorController FigureController()
    {
        if (s_figureController is not null) return s_figureController;
        var idle = new AnimationClip("Idle", 1.6f)
            .Rotate("ArmL", (0f, new Vector3(0, 0, 4)), (0.8f, new Vector3(0, 0, -2)), (1.6f, new Vector3(0, 0, 4)))
            .Rotate("ArmR", (0f, new Vector3(0, 0, -4)), (0.8f, new Vector3(0, 0, 2)), (1.6f, new Vector3(0, 0, -4)));
        var walk = new AnimationClip("Walk", 0.6f)
            .Rotate("LegL", (0f, new Vector3(0, 0, 32)), (0.3f, new Vector3(0, 0, -32)), (0.6f, new Vector3(0, 0, 32)))
            .Rotate("LegR", (0f, new Vector3(0, 0, -32)), (0.3f, new Vector3(0, 0, 32)), (0.6f, new Vector3(0, 0, -32)))
            .Rotate("ArmL", (0f, new Vector3(0, 0, -28)), (0.3f, new Vector3(0, 0, 28)), (0.6f, new Vector3(0, 0, -28)))
            .Rotate("ArmR", (0f, new Vector3(0, 0, 28)), (0.3f, new Vector3(0, 0, -28)), (0.6f, new Vector3(0, 0, 28)));
        var jump = new AnimationClip("Jump", 0.25f)
            .Rotate("ArmL", (0f, new Vector3(0, 0, 0)), (0.25f, new Vector3(0, 0, 165)))
            .Rotate("ArmR", (0f, new Vector3(0, 0, 0)), (0.25f, new Vector3(0, 0, 155)))
            .Rotate("LegL", (0f, new Vector3(0, 0, 0)), (0.25f, new Vector3(0, 0, -12)))
            .Rotate("LegR", (0f, new Vector3(0, 0, 0)), (0.25f, new Vector3(0, 0, -12)));
        var air = new AnimationClip("Airborne", 0.3f)
            .Rotate("ArmL", (0f, new Vector3(0, 0, 95)), (0.3f, new Vector3(0, 0, 95)))
            .Rotate("ArmR", (0f, new Vector3(0, 0, 80)), (0.3f, new Vector3(0, 0, 80)))
            .Rotate("LegL", (0f, new Vector3(0, 0, 55)), (0.3f, new Vector3(0, 0, 55)))
            .Rotate("LegR", (0f, new Vector3(0, 0, 20)), (0.3f, new Vector3(0, 0, 20)));
        var c = new AnimatorController("Demo Figure");
        c.AddParameter("State", 0);
        c.AddState("Idle", idle, loop: true);
        c.AddState("Walk", walk, loop: true);
        c.AddState("Jump", jump, loop: false);
        c.AddState("Airborne", air, loop: true);
        c.AnyState("State", Compare.Equal, 0, "Idle", 0.12f)
         .AnyState("State", Compare.Equal, 1, "Walk", 0.08f)
         .AnyState("State", Compare.Equal, 2, "Jump", 0.05f)
         .AnyState("State", Compare.Equal, 3, "Airborne", 0.1f);
        c.Validate();
        s_figureController = c;
        return c;
    }
}
