using Gatehouse.Host.Animation;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Host.Figures;

/// <summary>
/// Builds the low-poly people and the hinged doors and hatches of the scenes.
///
/// A humanoid stands on its object's origin (feet at y = 0, facing +Z, about 1.8 tall). Its joints
/// are child objects named as in <see cref="FigureJoints"/>: Hips → Spine → Head, ArmL → ForearmL,
/// ArmR → ForearmR, and Hips → LegL → ShinL, LegR → ShinR. The visible pieces hang under the
/// joints, each with a <see cref="FigurePart"/> role so an avatar can recolour it. The figure's
/// object carries the <see cref="Animator"/>.
/// </summary>
public static class FigureBuilder
{
    public const float HipHeight = 0.95f;

    private static readonly Lazy<Mesh> s_pelvis = new(() => MeshBuilder.CreateBox(new Vector3(0.34f, 0.18f, 0.2f)));
    private static readonly Lazy<Mesh> s_torso = new(() => new MeshBuilder().Frustum(0.17f, 0.22f, 0.52f, 8).Build("Torso"));
    private static readonly Lazy<Mesh> s_head = new(() => MeshBuilder.CreateSphere(0.125f, 10, 6));
    private static readonly Lazy<Mesh> s_neck = new(() => MeshBuilder.CreateCylinder(0.05f, 0.1f, 6));
    private static readonly Lazy<Mesh> s_hair = new(() => new MeshBuilder().Frustum(0.13f, 0.09f, 0.08f, 10).Build("Hair"));
    private static readonly Lazy<Mesh> s_helmet = new(() => new MeshBuilder().Frustum(0.155f, 0.09f, 0.13f, 10).Build("Helmet"));
    private static readonly Lazy<Mesh> s_upperArm = new(() => MeshBuilder.CreateCapsule(0.058f, 0.32f, 6, 4));
    private static readonly Lazy<Mesh> s_forearm = new(() => MeshBuilder.CreateCapsule(0.05f, 0.28f, 6, 4));
    private static readonly Lazy<Mesh> s_hand = new(() => MeshBuilder.CreateBox(new Vector3(0.07f, 0.1f, 0.05f)));
    private static readonly Lazy<Mesh> s_thigh = new(() => MeshBuilder.CreateCapsule(0.078f, 0.48f, 6, 4));
    private static readonly Lazy<Mesh> s_shin = new(() => MeshBuilder.CreateCapsule(0.065f, 0.42f, 6, 4));
    private static readonly Lazy<Mesh> s_boot = new(() => MeshBuilder.CreateBox(new Vector3(0.12f, 0.09f, 0.24f)));

    /// <summary>A person with <paramref name="look"/>, its animator playing <paramref name="controller"/> (a new humanoid controller when null).</summary>
    public static GameObject Humanoid(string name, Avatar look, Vector3 position = default, float yaw = 0f, GameObject? parent = null,
        AnimatorController? controller = null, bool helmet = false)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);

        var hips = Joint(root, FigureJoints.Hips, new Vector3(0, HipHeight, 0));
        Part(hips, "Pelvis", s_pelvis.Value, FigureParts.Trousers, new Vector3(0, 0.02f, 0));
        var spine = Joint(hips, FigureJoints.Spine, new Vector3(0, 0.08f, 0));
        Part(spine, "Torso", s_torso.Value, FigureParts.Shirt, new Vector3(0, 0.26f, 0), new Vector3(1, 1, 0.62f));
        var head = Joint(spine, FigureJoints.Head, new Vector3(0, 0.52f, 0));
        Part(head, "Neck", s_neck.Value, FigureParts.Skin, new Vector3(0, 0.03f, 0));
        Part(head, "Face", s_head.Value, FigureParts.Skin, new Vector3(0, 0.18f, 0.01f));
        if (helmet) Part(head, "Helmet", s_helmet.Value, FigureParts.Cap, new Vector3(0, 0.27f, 0));
        else Part(head, "Hair", s_hair.Value, FigureParts.Hair, new Vector3(0, 0.27f, -0.01f));

        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = Joint(spine, side == "L" ? FigureJoints.ArmL : FigureJoints.ArmR, new Vector3(0.25f * x, 0.47f, 0));
            Part(arm, "Sleeve" + side, s_upperArm.Value, FigureParts.Shirt, new Vector3(0, -0.13f, 0));
            var fore = Joint(arm, side == "L" ? FigureJoints.ForearmL : FigureJoints.ForearmR, new Vector3(0, -0.28f, 0));
            Part(fore, "Forearm" + side, s_forearm.Value, FigureParts.Skin, new Vector3(0, -0.11f, 0));
            Part(fore, "Hand" + side, s_hand.Value, FigureParts.Skin, new Vector3(0, -0.27f, 0.005f));

            var leg = Joint(hips, side == "L" ? FigureJoints.LegL : FigureJoints.LegR, new Vector3(0.1f * x, -0.05f, 0));
            Part(leg, "Thigh" + side, s_thigh.Value, FigureParts.Trousers, new Vector3(0, -0.21f, 0));
            var shin = Joint(leg, side == "L" ? FigureJoints.ShinL : FigureJoints.ShinR, new Vector3(0, -0.44f, 0));
            Part(shin, "Shin" + side, s_shin.Value, FigureParts.Trousers, new Vector3(0, -0.18f, 0));
            Part(shin, "Boot" + side, s_boot.Value, FigureParts.Boots, new Vector3(0, -0.415f, 0.04f));
        }

        var anim = root.AddComponent<Animator>();
        anim.Controller = controller ?? FigureAnimations.Humanoid();
        anim.Avatar = look;
        return root;
    }

    /// <summary>
    /// A door hung on a vertical hinge: the returned object is the hinge (at <paramref name="hingeAt"/>,
    /// the door's bottom corner), the leaf "Leaf" extends from it along +X (or −X when
    /// <paramref name="hingeOnRight"/>). Its animator swings it by <paramref name="openDegrees"/> of yaw
    /// in <paramref name="openState"/> and starts disabled, so enabling it opens the door.
    /// </summary>
    public static GameObject Door(string name, Vector3 size, Vector4 color, Vector3 hingeAt = default, float yaw = 0f, GameObject? parent = null,
        string openState = "OpenDoor", float openDegrees = -100f, bool hingeOnRight = false, float seconds = 1.2f)
    {
        var hinge = new GameObject(name, parent);
        hinge.Transform.LocalPosition = hingeAt;
        hinge.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        float dir = hingeOnRight ? -1f : 1f;
        var leaf = new GameObject("Leaf", hinge);
        leaf.Transform.LocalPosition = new Vector3(dir * size.X / 2, size.Y / 2, 0);
        Render(leaf, MeshBuilder.CreateBox(size), color);
        var handle = new GameObject("Handle", leaf);
        handle.Transform.LocalPosition = new Vector3(dir * (size.X / 2 - 0.12f), 0, size.Z / 2 + 0.03f);
        Render(handle, MeshBuilder.CreateBox(new Vector3(0.1f, 0.04f, 0.05f)), Colors.Rgb255(200, 190, 150));
        AddSwing(hinge, openState, new Vector3(0, openDegrees * dir, 0), seconds);
        return hinge;
    }

    /// <summary>
    /// A lid hung on a horizontal hinge along its back edge: the returned object is the hinge, the
    /// lid "Leaf" extends forward (+Z) from it; <paramref name="openState"/> lifts it by
    /// <paramref name="openDegrees"/> (pitch up). The animator starts disabled.
    /// </summary>
    public static GameObject Hatch(string name, Vector3 size, Vector4 color, Vector3 hingeAt = default, float yaw = 0f, GameObject? parent = null,
        string openState = "OpenHatch", float openDegrees = 110f, float seconds = 1.4f)
    {
        var hinge = new GameObject(name, parent);
        hinge.Transform.LocalPosition = hingeAt;
        hinge.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var leaf = new GameObject("Leaf", hinge);
        leaf.Transform.LocalPosition = new Vector3(0, size.Y / 2, size.Z / 2);
        Render(leaf, MeshBuilder.CreateBox(size), color);
        AddSwing(hinge, openState, new Vector3(-openDegrees, 0, 0), seconds);
        return hinge;
    }

    private static void AddSwing(GameObject hinge, string openState, Vector3 swing, float seconds)
    {
        var anim = hinge.AddComponent<Animator>();
        anim.Controller = FigureAnimations.Swing(openState, swing, seconds);
        anim.Enabled = false;
    }

    private static GameObject Joint(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static void Part(GameObject joint, string name, Mesh mesh, string role, Vector3 at, Vector3? scale = null)
    {
        var go = new GameObject(name, joint);
        go.Transform.LocalPosition = at;
        if (scale is { } s) go.Transform.LocalScale = s;
        Render(go, mesh, Vector4.One);
        go.AddComponent<FigurePart>().Role = role;
    }

    private static void Render(GameObject go, Mesh mesh, Vector4 color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = FigureMaterials.For(color);
    }
}
