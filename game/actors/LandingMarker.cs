using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Physics;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Actors;

/// <summary>
/// A ring on the ground straight under the helicopter, with a line down to it from the skids: from
/// the chase view the pilot sees where the aircraft would set down and how high it still is. The
/// ring turns white over the pad and green once the aircraft is inside the goal volume, low
/// enough for the hold to count. Only drawn while the aircraft is flown.
/// </summary>
public sealed class LandingMarker : Component
{
    public const int Away = 0, OverPad = 1, Holding = 2;

    public Rigidbody? aircraft;
    /// <summary>The goal volume; its box decides the looks.</summary>
    public BoxCollider? hold;
    public MeshRenderer? ring;
    /// <summary>A unit-high line, stretched from the ground to the skids.</summary>
    public MeshRenderer? line;
    /// <summary>The looks by <see cref="Look"/>: away, over the pad, holding.</summary>
    public Material?[] looks = [];
    public float reach = 300f;
    /// <summary>How far the ring floats off the ground.</summary>
    public float lift = 0.3f;

    /// <summary>Which look shows, or −1 while hidden.</summary>
    public int Look { get; private set; } = -1;

    protected override void LateUpdate()
    {
        var body = aircraft;
        bool flown = body && body!.GameObject.ActiveInHierarchy && GameManager_QV01.InControl;
        RaycastHit hit = default;
        bool found = flown && Physics.Raycast(body!.Position + new Vector3(0, 0.05f, 0), -Vector3.UnitY, out hit, reach, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        if (!found) { Show(ring, false); Show(line, false); Look = -1; return; }

        var foot = body!.Position;
        var ground = hit.Point;
        float h = MathF.Max(0f, foot.Y - ground.Y);
        Show(ring, true);
        // Laid on the slope and lifted clear of it: flat on a hillside, or a few centimetres up seen
        // from forty metres, the ground drawn after it swallowed the ring.
        var normal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        ring!.Transform.Position = ground + normal * lift;
        ring.Transform.Rotation = Tilt(normal);

        bool tall = h > 0.6f;
        Show(line, tall);
        if (tall)
        {
            line!.Transform.Position = (foot + ground) * 0.5f;
            line.Transform.LocalScale = new Vector3(1, h, 1);
        }

        int look = Inside(foot) ? Holding : OverFootprint(foot) ? OverPad : Away;
        if (look == Look) return;
        Look = look;
        if (look < looks.Length && looks[look] is { } m)
        {
            ring.Material = m;
            if (line) line!.Material = m;
        }
    }

    /// <summary>Whether a world point lies in the goal volume's box.</summary>
    public bool Inside(Vector3 world) => hold && InBox(world, checkHeight: true);

    private bool OverFootprint(Vector3 world) => hold && InBox(world, checkHeight: false);

    private bool InBox(Vector3 world, bool checkHeight)
    {
        var local = hold!.Transform.InverseTransformPoint(world) - hold.Center;
        var half = hold.Size * 0.5f;
        bool flat = MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
        return flat && (!checkHeight || MathF.Abs(local.Y) <= half.Y) && (checkHeight || local.Y >= -half.Y);
    }

    private static Quaternion Tilt(Vector3 normal)
    {
        var axis = Vector3.Cross(Vector3.UnitY, normal);
        float sin = axis.Length();
        if (sin < 1e-4f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, Vector3.Dot(Vector3.UnitY, normal)));
    }

    private static void Show(MeshRenderer? r, bool on)
    {
        if (r && r!.GameObject.ActiveSelf != on) r.GameObject.SetActive(on);
    }
}
