using Gatehouse.Game.Frontend;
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
        Draw(go, TiledBox(new Vector3(size, depth)), material);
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

    // ------------------------------------------------------------------ the building's look

    /// <summary>Painted block walls, scuffed concrete floors, crate planks and sheet steel, tiled by the metre.</summary>
    public Material Bricks => _bricks ??= Textured("Interior Bricks", TextureGen.Bricks(Colors.Rgb255(150, 146, 138), Colors.Rgb255(96, 94, 90), rows: 8, columns: 4, seed: 31), 0.5f);
    public Material Concrete => _concrete ??= Textured("Interior Floor", TextureGen.Concrete(Colors.Rgb255(128, 126, 120), slabs: 2, seed: 32), 0.5f);
    public Material Planks => _planks ??= Textured("Crate Planks", TextureGen.Wood(Colors.Rgb255(176, 128, 74), planks: 4, seed: 33), 1f);
    public Material Steel => _steel ??= Textured("Sheet Steel", TextureGen.Metal(Colors.Rgb255(138, 148, 160), seed: 34), 1f);
    private Material? _bricks, _concrete, _planks, _steel;

    private Material Textured(string name, Texture texture, float smoothness)
    {
        var m = new Material(name, Colors.White, texture) { Smoothness = smoothness * 0.3f };
        _materials[name] = m;
        return m;
    }

    /// <summary>Box geometry with its texture repeating every two metres.</summary>
    public static Mesh TiledBox(Vector3 size) => new MeshBuilder().Box(size, null, 0.5f).Build("TiledBox");

    /// <summary>A crate: planked sides with a dark frame on every edge, <paramref name="size"/> across.</summary>
    public void Crate(GameObject parent, float size, Material? planks = null)
    {
        Piece(parent, "Crate Sides", MeshBuilder.CreateBox(size), planks ?? Planks);
        var frame = new MeshBuilder().WithColor(Colors.Rgb255(92, 62, 34));
        float h = size / 2, t = size * 0.12f;
        foreach (float a in new[] { -h, h })
            foreach (float b in new[] { -h, h })
            {
                frame.At(new Vector3(a, 0, b)).Box(new Vector3(t, size + 0.02f, t));
                frame.At(new Vector3(0, a, b)).Box(new Vector3(size + 0.02f, t, t));
                frame.At(new Vector3(a, b, 0)).Box(new Vector3(t, t, size + 0.02f));
            }
        frame.At(Vector3.Zero, new Vector3(0, 0, 45)).Box(new Vector3(size * 1.3f, t * 0.8f, size + 0.03f));
        Piece(parent, "Crate Frame", frame.Build("CrateFrame"), VertexColour);
    }

    /// <summary>A key: a round bow with its hole, a shaft and two teeth, hanging upright.</summary>
    public void Key(GameObject parent, Material metal)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5;
            b.At(new Vector3(MathF.Cos(a) * 0.12f, 0.2f + MathF.Sin(a) * 0.12f, 0), new Vector3(0, 0, a * 180 / MathF.PI)).Box(new Vector3(0.06f, 0.09f, 0.05f));
        }
        b.At(new Vector3(0, -0.06f, 0)).Box(new Vector3(0.05f, 0.42f, 0.05f));
        b.At(new Vector3(0.06f, -0.2f, 0)).Box(new Vector3(0.09f, 0.05f, 0.05f));
        b.At(new Vector3(0.05f, -0.1f, 0)).Box(new Vector3(0.07f, 0.05f, 0.05f));
        Piece(parent, "Key Shape", b.Build("Key"), metal);
    }

    /// <summary>A generator: a steel housing on skids, cooling fins, an exhaust stack and a fuel tank.</summary>
    public void GeneratorBody(GameObject parent, Material housing)
    {
        Piece(parent, "Housing", MeshBuilder.CreateBox(new Vector3(1.1f, 0.8f, 0.9f)), housing, new Vector3(0, -0.1f, 0));
        var b = new MeshBuilder();
        var dark = Colors.Rgb255(40, 44, 50);
        b.WithColor(dark).At(new Vector3(0, -0.52f, 0.3f)).Box(new Vector3(1.25f, 0.08f, 0.12f));
        b.WithColor(dark).At(new Vector3(0, -0.52f, -0.3f)).Box(new Vector3(1.25f, 0.08f, 0.12f));
        for (int i = 0; i < 5; i++) b.WithColor(dark).At(new Vector3(-0.3f + i * 0.15f, -0.05f, -0.47f)).Box(new Vector3(0.04f, 0.5f, 0.05f));
        b.WithColor(Colors.Rgb255(200, 60, 40)).At(new Vector3(0, 0.42f, 0.05f), new Vector3(0, 0, 90)).Cylinder(0.16f, 0.8f, 10);
        b.WithColor(dark).At(new Vector3(0.42f, 0.55f, 0.25f)).Cylinder(0.06f, 0.5f, 8);
        b.WithColor(Colors.Rgb255(230, 190, 40)).At(new Vector3(-0.3f, 0.05f, -0.46f)).Box(new Vector3(0.3f, 0.2f, 0.02f));
        Piece(parent, "Generator Parts", b.Build("GeneratorParts"), VertexColour);
    }

    /// <summary>A lobster, facing +X: jointed tail ending in a fan, a shell, two big claws on arms, legs and feelers.</summary>
    public void Lobster(GameObject parent, Material shell)
    {
        var b = new MeshBuilder();
        b.At(new Vector3(0.08f, 0, 0), new Vector3(0, 0, 90)).Capsule(0.12f, 0.38f);
        for (int i = 0; i < 4; i++) b.At(new Vector3(-0.16f - i * 0.09f, -0.01f * i, 0)).Box(new Vector3(0.1f, 0.16f - i * 0.02f, 0.2f - i * 0.02f));
        b.At(new Vector3(-0.55f, -0.04f, 0), new Vector3(0, 0, 10)).Box(new Vector3(0.05f, 0.05f, 0.3f));
        foreach (float z in new[] { -1f, 1f })
        {
            b.At(new Vector3(0.3f, 0, z * 0.12f), new Vector3(0, z * -30, 0)).Box(new Vector3(0.22f, 0.05f, 0.05f));
            b.At(new Vector3(0.48f, 0.02f, z * 0.2f), new Vector3(0, z * -15, 0)).Box(new Vector3(0.2f, 0.1f, 0.12f));
            b.At(new Vector3(0.62f, 0.04f, z * 0.22f), new Vector3(0, z * -15, 0)).Box(new Vector3(0.12f, 0.04f, 0.05f));
            b.At(new Vector3(0.62f, -0.01f, z * 0.2f), new Vector3(0, z * -10, 0)).Box(new Vector3(0.12f, 0.04f, 0.05f));
            for (int k = 0; k < 3; k++) b.At(new Vector3(0.05f - k * 0.08f, -0.1f, z * 0.13f), new Vector3(z * 40, 0, 0)).Box(new Vector3(0.025f, 0.14f, 0.025f));
            b.At(new Vector3(0.5f, 0.12f, z * 0.05f), new Vector3(0, z * -20, -20)).Box(new Vector3(0.5f, 0.015f, 0.015f));
        }
        Piece(parent, "Lobster Body", b.Build("Lobster"), shell);
        var eyes = new MeshBuilder().WithColor(Colors.Rgb255(20, 20, 20));
        foreach (float z in new[] { -0.05f, 0.05f }) eyes.At(new Vector3(0.28f, 0.1f, z)).Sphere(0.025f, 6, 4);
        Piece(parent, "Lobster Eyes", eyes.Build("LobsterEyes"), VertexColour);
    }

    /// <summary>A lift's look on its platform: a railed car with a checker deck, corner posts and the cable up.</summary>
    public void LiftCage(GameObject platform, Vector3 deck)
    {
        var b = new MeshBuilder();
        var yellow = Colors.Rgb255(228, 180, 40);
        var dark = Colors.Rgb255(46, 50, 56);
        float hx = deck.X / 2, hz = deck.Z / 2;
        foreach (float x in new[] { -hx + 0.06f, hx - 0.06f })
            foreach (float z in new[] { -hz + 0.06f, hz - 0.06f }) b.WithColor(yellow).At(new Vector3(x, 0.7f, z)).Box(new Vector3(0.08f, 1.1f, 0.08f));
        foreach (float z in new[] { -hz + 0.06f, hz - 0.06f }) b.WithColor(yellow).At(new Vector3(0, 1.2f, z)).Box(new Vector3(deck.X, 0.06f, 0.06f));
        b.WithColor(yellow).At(new Vector3(0, 1.2f, hz - 0.06f)).Box(new Vector3(deck.X, 0.06f, 0.06f));
        for (int i = 0; i < 8; i++) b.WithColor(i % 2 == 0 ? yellow : dark).At(new Vector3(-hx + (i + 0.5f) * deck.X / 8, 0, -hz - 0.01f)).Box(new Vector3(deck.X / 8, deck.Y, 0.02f));
        b.WithColor(dark).At(new Vector3(0, 1.25f, hz - 0.06f)).Box(new Vector3(0.3f, 0.1f, 0.1f));
        b.WithColor(dark).At(new Vector3(0, 6.2f, hz - 0.06f)).Cylinder(0.02f, 10f, 4);
        Piece(platform, "Lift Car", b.Build("LiftCar"), VertexColour);
    }

    /// <summary>
    /// The inside of the building along x from <paramref name="x0"/> to <paramref name="x1"/>: a block
    /// wall behind the walkway with pilasters, a skirting and a ceiling, and caged lamps casting pools of light.
    /// </summary>
    public void Interior(float x0, float x1, float floorY, float ceiling, float backZ, float lampEvery)
    {
        var root = new GameObject("Interior");
        float w = x1 - x0, h = ceiling - floorY;
        Piece(root, "Back Wall", TiledBox(new Vector3(w, h + 2, 0.4f)), Bricks, new Vector3((x0 + x1) / 2, floorY + h / 2 - 1, backZ));
        Piece(root, "Ceiling", TiledBox(new Vector3(w, 0.4f, backZ + 6)), Concrete, new Vector3((x0 + x1) / 2, ceiling, backZ / 2 - 3));
        var trim = new MeshBuilder();
        var beam = Colors.Rgb255(70, 78, 88);
        trim.WithColor(Colors.Rgb255(60, 64, 70)).At(new Vector3((x0 + x1) / 2, floorY + 0.25f, backZ - 0.22f)).Box(new Vector3(w, 0.5f, 0.05f));
        trim.WithColor(Colors.Rgb255(200, 170, 60)).At(new Vector3((x0 + x1) / 2, floorY + 1.4f, backZ - 0.21f)).Box(new Vector3(w, 0.12f, 0.04f));
        for (float x = x0 + 2; x < x1; x += lampEvery)
        {
            trim.WithColor(beam).At(new Vector3(x, floorY + h / 2, backZ - 0.35f)).Box(new Vector3(0.7f, h, 0.3f));
            trim.WithColor(beam).At(new Vector3(x, ceiling - 0.35f, backZ / 2 - 3)).Box(new Vector3(0.4f, 0.3f, backZ + 6));
        }
        Piece(root, "Wall Trim", trim.Build("InteriorTrim"), VertexColour);

        var lamps = new MeshBuilder();
        var pools = new MeshBuilder();
        for (float x = x0 + 2 + lampEvery / 2; x < x1; x += lampEvery)
        {
            lamps.WithColor(Colors.Rgb255(50, 54, 60)).At(new Vector3(x, ceiling - 0.7f, 0.2f)).Cylinder(0.03f, 1f, 4);
            lamps.WithColor(Colors.Rgb255(50, 54, 60)).At(new Vector3(x, ceiling - 1.25f, 0.2f), new Vector3(180, 0, 0)).Cone(0.45f, 0.3f, 10);
            lamps.WithColor(Colors.Rgb255(255, 236, 180)).At(new Vector3(x, ceiling - 1.4f, 0.2f)).Sphere(0.16f, 8, 6);
            pools.At(new Vector3(x, floorY + h * 0.4f, backZ - 0.24f)).Box(new Vector3(4.2f, h * 0.7f, 0.02f));
        }
        Piece(root, "Lamps", lamps.Build("Lamps"), Mat("Lamp Glow", Colors.White, Colors.Rgb255(255, 220, 150)));
        var glow = new Material("Lamp Pools", new Vector4(1f, 0.9f, 0.65f, 0.12f)) { Unlit = true, Transparent = true };
        _materials[glow.Name] = glow;
        Piece(root, "Lamp Pools", pools.Build("LampPools"), glow);
    }

    /// <summary>
    /// A hall round a floor of <paramref name="size"/> centred at <paramref name="centre"/> (its top at
    /// y = 0): block walls on three sides with pilasters, open to the south where the camera stands,
    /// and caged lamps hanging in rows.
    /// </summary>
    public void Hall(Vector3 centre, Vector2 size, float height)
    {
        var root = new GameObject("Hall");
        float hx = size.X / 2, hz = size.Y / 2;
        Piece(root, "Wall North", TiledBox(new Vector3(size.X + 0.8f, height, 0.4f)), Bricks, centre + new Vector3(0, height / 2, hz + 0.2f));
        Piece(root, "Wall West", TiledBox(new Vector3(0.4f, height, size.Y)), Bricks, centre + new Vector3(-hx - 0.2f, height / 2, 0));
        Piece(root, "Wall East", TiledBox(new Vector3(0.4f, height, size.Y)), Bricks, centre + new Vector3(hx + 0.2f, height / 2, 0));
        var trim = new MeshBuilder();
        var beam = Colors.Rgb255(70, 78, 88);
        for (float z = -hz + 4; z < hz; z += 6)
            foreach (float x in new[] { -hx + 0.15f, hx - 0.15f }) trim.WithColor(beam).At(centre + new Vector3(x, height / 2, z)).Box(new Vector3(0.3f, height, 0.6f));
        foreach (float x in new[] { -hx + 0.05f, hx - 0.05f }) trim.WithColor(Colors.Rgb255(200, 170, 60)).At(centre + new Vector3(x, 1.2f, 0)).Box(new Vector3(0.04f, 0.12f, size.Y));
        Piece(root, "Hall Trim", trim.Build("HallTrim"), VertexColour);
        var lamps = new MeshBuilder();
        for (float z = -hz + 4; z < hz; z += 6)
            foreach (float x in new[] { -hx / 2, hx / 2 })
            {
                var at = centre + new Vector3(x, height - 0.5f, z);
                lamps.WithColor(Colors.Rgb255(50, 54, 60)).At(at + new Vector3(0, 0.5f, 0)).Cylinder(0.03f, 1f, 4);
                lamps.WithColor(Colors.Rgb255(50, 54, 60)).At(at, new Vector3(180, 0, 0)).Cone(0.5f, 0.35f, 10);
                lamps.WithColor(Colors.Rgb255(255, 236, 180)).At(at + new Vector3(0, -0.15f, 0)).Sphere(0.18f, 8, 6);
            }
        Piece(root, "Lamps", lamps.Build("HallLamps"), Mat("Lamp Glow", Colors.White, Colors.Rgb255(255, 220, 150)));
    }

    public Material VertexColour => _vertex ??= Mat("Vertex Colour", Colors.White);
    private Material? _vertex;

    public Narration Line(Narration.BusyBehavior behavior, params string[] ids)
    {
        var n = Voices.Narration(behavior, ids);
        Name(n, string.Join("+", ids));
        for (int i = 0; i < ids.Length; i++)
            if (KeyedLines.TryGetValue(ids[i], out var template) && Voices.Has(ids[i]))
                (_keys ??= new GameObject("Subtitle Keys").AddComponent<SubtitleKeys>()).Add(n.phrases![i], template);
        return n;
    }

    /// <summary>
    /// The recorded lines that name keys, with each key marked for <see cref="SubtitleKeys"/>: the
    /// voice says the default keys, the subtitle follows a rebinding.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> KeyedLines = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["intro_3"] = $"Walk with {{{GameControls.SteerLeft}|A}} and {{{GameControls.SteerRight}|D}}. Jump with {{{GameControls.Jump}|Space}}. Press {{{GameControls.Interact}|Enter}} while I ramble, and I'll get to the point.",
        ["gen_hint"] = $"Three generators ahead. Stand close and press {{{GameControls.Interact}|Enter}}. They are not subtle machines.",
        ["d3_welcome"] = $"Same narrator, one more dimension. {{{GameControls.Throttle}|W}} and {{{GameControls.Brake}|S}} to roll, {{{GameControls.SteerLeft}|A}} and {{{GameControls.SteerRight}|D}} to turn.",
    };

    private SubtitleKeys? _keys;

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

    /// <summary>A dark band behind the count and the key line: the ceiling lamps sit right under them.</summary>
    public static void HudBand(GameObject canvas)
    {
        var band = UiBuilder.Image(canvas, "Hud Band", UiPlace.TopBand(76), new Vector4(0.05f, 0.06f, 0.08f, 0.55f));
        band.RaycastTarget = false;
    }

    /// <summary>
    /// A tag over the subtitles while the narrator holds the character still: without it, a key
    /// pressed during a line seems to do nothing at all.
    /// </summary>
    public static void HoldCue(GameObject canvas, bool pressToSkip)
    {
        string template = pressToSkip ? "The narrator holds you while a line plays · {Interact} skips it" : "The narrator holds you while a line plays";
        var tag = UiBuilder.Panel(canvas, "Hold Cue", UiPlace.At(UiAnchor.Bottom, pressToSkip ? 560 : 420, 34, 0, 140), new Vector4(0.08f, 0.09f, 0.11f, 0.8f), 10);
        var label = UiBuilder.Label(tag.GameObject, "Hold Cue Text", KeyHintText.Format(template, GameControls.Current), UiPlace.Fill(), 18, TextAlign.MiddleCenter, UiPalette.Accent);
        label.GameObject.AddComponent<KeyHintText>().template = template;
        tag.GameObject.SetActive(false);
        new GameObject("Hold Cue Watch").AddComponent<NarratorHoldCue>().cue = tag.GameObject;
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
