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

    /// <summary>Which look shows, or −1 while hidden.</summary>
    public int Look { get; private set; } = -1;

    protected override void LateUpdate()
    {
        var body = aircraft;
        bool flown = body && body!.GameObject.ActiveInHierarchy && GameManager_QV01.instance is { timeCheck: true };
        float? up = flown ? Frontend.FlightReadout.HeightOverGround(body!, reach) : null;
        if (up is not { } h) { Show(ring, false); Show(line, false); Look = -1; return; }

        var foot = body!.Position;
        var ground = foot - new Vector3(0, h, 0);
        Show(ring, true);
        // Lifted a little, so the pad's own surface does not cut through it.
        ring!.Transform.Position = ground + new Vector3(0, 0.08f, 0);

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

    private static void Show(MeshRenderer? r, bool on)
    {
        if (r && r!.GameObject.ActiveSelf != on) r.GameObject.SetActive(on);
    }
}
