using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Actors;

/// <summary>
/// Plays an explosion each time its object is activated: the fireball ("Fireball" and the flames
/// round it, "Flame…", with a hot "Core") swells to <see cref="Radius"/> and fades out over
/// <see cref="Duration"/> seconds while the smoke puffs ("Smoke…") billow up and thicken, and then
/// the smoke stays, drifting slowly. The blast sound plays at the start. Each blast fades its own copies of the
/// materials, so two tankers never share one fireball's alpha.
/// </summary>
public sealed class BlastEffect : Component
{
    public float Duration = 1.5f;
    /// <summary>Full radius of the fireball, metres.</summary>
    public float Radius = 5f;
    public bool PlaySound = true;

    /// <summary>Seconds since the blast went off.</summary>
    public float Elapsed { get; private set; }
    public bool Burning => Elapsed < Duration;

    private MeshRenderer? _fire, _core;
    private readonly List<(MeshRenderer Renderer, Vector3 Position, Vector3 Scale)> _smoke = new(), _flames = new();
    private Material? _coreMat, _smokeMat;
    private Vector4 _coreColor, _smokeColor;
    // The fire's own materials (a flame may wear another tone than the ball) with their colours as built.
    private readonly List<(Material Material, Vector4 Color, Vector4 Emission)> _fireMats = new();

    protected override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponent<MeshRenderer>();
            if (r is null) continue;
            if (child.GameObject.Name == "Fireball") _fire = r;
            else if (child.GameObject.Name == "Core") _core = r;
            else if (child.GameObject.Name.StartsWith("Smoke", StringComparison.Ordinal)) _smoke.Add((r, child.LocalPosition, child.LocalScale));
            else if (child.GameObject.Name.StartsWith("Flame", StringComparison.Ordinal)) _flames.Add((r, child.LocalPosition, child.LocalScale));
        }
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        if (_fire) OwnFire(_fire!, copies);
        foreach (var f in _flames) OwnFire(f.Renderer, copies);
        _coreMat = Own(_core, ref _coreColor);
        if (_smoke.Count > 0 && _smoke[0].Renderer.Material is { } sm)
        {
            _smokeMat = new Material(sm);
            _smokeColor = sm.Color;
            foreach (var s in _smoke) s.Renderer.Material = _smokeMat;
        }
    }

    protected override void OnEnable()
    {
        Elapsed = 0;
        Apply();
        if (PlaySound) AudioSystem.Ensure(Engine.Current).PlayOneShot(VehicleSounds.Blast, 1f);
    }

    protected override void Update()
    {
        if (Elapsed > Duration + 30) return; // long settled: nothing moves any more
        Elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(Elapsed / MathF.Max(0.01f, Duration), 0f, 1f);
        float grow = 1 - (1 - k) * (1 - k) * (1 - k);   // fast out, slow to its full size
        bool burning = k < 1;
        if (_fire)
        {
            _fire!.GameObject.SetActive(burning);
            _fire.Transform.LocalScale = new Vector3(Radius * (0.2f + 0.55f * grow));
            _fire.Transform.LocalPosition = new Vector3(0, Radius * 0.3f * grow, 0);
        }
        // White-hot to its own tone, then to a dull red as it fades.
        foreach (var (m, color, emission) in _fireMats)
        {
            var c = Vector4.Lerp(new Vector4(1f, 0.9f, 0.55f, color.W), color, MathF.Min(1, k * 2.5f));
            if (k > 0.5f) c = Vector4.Lerp(c, new Vector4(0.6f, 0.14f, 0.05f, c.W), (k - 0.5f) * 2);
            c.W = color.W * (1 - k * k);
            m.Color = c;
            m.EmissionColor = emission * (1 - 0.7f * k);
        }
        foreach (var (r, p, s) in _flames)
        {
            r.GameObject.SetActive(burning);
            r.Transform.LocalPosition = p * (0.3f + 0.9f * grow) + new Vector3(0, Radius * 0.35f * grow, 0);
            r.Transform.LocalScale = s * Radius * (0.2f + 0.8f * grow);
        }
        if (_core)
        {
            _core!.GameObject.SetActive(k < 0.6f);
            _core.Transform.LocalScale = new Vector3(Radius * (0.2f + 0.45f * grow));
            _core.Transform.LocalPosition = new Vector3(0, Radius * 0.25f * grow, 0);
            _coreMat!.Color = _coreColor with { W = _coreColor.W * Math.Clamp(1 - k / 0.6f, 0f, 1f) };
        }
        // Smoke: rises with the fireball, then keeps drifting up a little and spreading.
        float after = MathF.Max(0, Elapsed - Duration);
        float drift = MathF.Min(after, 30) * 0.08f;
        for (int i = 0; i < _smoke.Count; i++)
        {
            var (r, p, s) = _smoke[i];
            float lift = Radius * (0.55f * grow + 0.05f * drift) + drift * (i % 3) * 0.3f;
            r.Transform.LocalPosition = new Vector3(p.X * (0.5f + 0.7f * grow), p.Y + lift, p.Z * (0.5f + 0.7f * grow));
            r.Transform.LocalScale = s * Radius * (0.2f + 0.45f * grow + 0.015f * drift);
        }
        // Thin while the fire burns through it, thick once the fire is gone.
        float thick = Math.Clamp((k - 0.25f) / 0.65f, 0f, 1f);
        if (_smokeMat is not null) _smokeMat.Color = _smokeColor with { W = _smokeColor.W * thick * thick * (3 - 2 * thick) };
    }

    private void OwnFire(MeshRenderer r, Dictionary<Material, Material> copies)
    {
        if (r.Material is not { } m) return;
        if (!copies.TryGetValue(m, out var copy))
        {
            copies[m] = copy = new Material(m);
            _fireMats.Add((copy, m.Color, m.EmissionColor));
        }
        r.Material = copy;
    }

    private static Material? Own(MeshRenderer? r, ref Vector4 color)
    {
        if (r is null || r.Material is not { } m) return null;
        var copy = new Material(m);
        color = m.Color;
        r.Material = copy;
        return copy;
    }
}
