namespace Gatehouse.Host.Rendering;

/// <summary>
/// The debug overlay of a scene: F3 switches <see cref="Gizmos.OverlayOn"/>, and while it is on
/// the collected debug lines are drawn as thin unlit bars through an ordinary renderer, so any
/// backend shows them. Off (normal play) it draws nothing and collects nothing.
/// </summary>
public sealed class GizmoOverlay : Component
{
    /// <summary>Thickness of a drawn line, world units.</summary>
    public float Width = 0.05f;

    private MeshRenderer? _renderer;
    private readonly List<GizmoLine> _last = new();
    private readonly MeshBuilder _builder = new();
    private readonly Dictionary<Vector4, int> _colorSlots = new();

    protected internal override void Awake()
    {
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _renderer.ReceiveShadows = false;
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Gizmos.OverlayOn = !Gizmos.OverlayOn;
        var lines = Gizmos.Collect(Engine.Current);
        if (Same(lines)) return;
        _last.Clear();
        _last.AddRange(lines);
        Rebuild();
    }

    protected internal override void OnDestroy() => Gizmos.OverlayOn = false;

    /// <summary>Whether the overlay draws anything now (tests and screenshots).</summary>
    public bool Showing => _renderer is { Mesh: not null } && _last.Count > 0;

    private bool Same(IReadOnlyList<GizmoLine> lines)
    {
        if (lines.Count != _last.Count) return false;
        for (int i = 0; i < lines.Count; i++) if (lines[i] != _last[i]) return false;
        return true;
    }

    private void Rebuild()
    {
        if (_renderer is null) return;
        if (_last.Count == 0) { _renderer.Mesh = null; return; }
        _builder.Clear();
        _colorSlots.Clear();
        var materials = new List<Material>();
        // One sub-mesh per colour: lines of a colour share an unlit material.
        foreach (var group in _last.GroupBy(l => l.Color))
        {
            if (materials.Count > 0) _builder.NextSubMesh();
            materials.Add(new Material("Gizmo", group.Key) { Unlit = true });
            foreach (var l in group)
            {
                var d = l.To - l.From;
                float len = d.Length();
                if (len < 1e-5f) continue;
                var rot = Angles.LookRotation(d);
                _builder.Matrix = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((l.From + l.To) / 2f);
                _builder.Box(new Vector3(Width, Width, len + Width));
            }
        }
        _builder.Matrix = Matrix4x4.Identity;
        _renderer.Mesh = _builder.Build("Gizmo Lines");
        _renderer.Materials = materials.ToArray();
    }
}
