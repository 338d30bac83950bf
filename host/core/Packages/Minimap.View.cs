using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Packages;

public sealed partial class Minimap
{
    /// <summary>Object layer of the map's markers; other cameras are kept from drawing it.</summary>
    public const int MarkerLayer = 31;
    /// <summary>Gap between the map and the screen's edges, in pixels of a 1280×720 window.</summary>
    public const float MarginPixels = 16f;
    private const float MarkerHeight = 60f;
    private const float ViewNear = 1f, ViewFar = 2000f;
    // The goal disc's outer rim in the mesh, and that rim's radius on the map as a share of the map's half-size.
    private const float GoalRimRadius = 1.05f, GoalDiscRadius = 0.09f * 1.3f * GoalRimRadius;

    /// <summary>Keeps the corner camera and the markers (children "MapCamera", "MapTargetMarker", "MapGoalMarker").</summary>
    public bool ShowView = true;
    public Vector4 Background = new(0.10f, 0.13f, 0.12f, 1f);
    public Vector4 TargetMarkerColor = new(1f, 0.85f, 0.2f, 1f);
    public Vector4 GoalMarkerColor = new(0.95f, 0.25f, 0.2f, 1f);
    /// <summary>The route line and the rim drawn under it.</summary>
    public Vector4 RouteColor = new(0.25f, 0.85f, 1f, 1f);
    public Vector4 RouteOutlineColor = new(0.04f, 0.06f, 0.10f, 1f);
    /// <summary>Width of the route line in pixels of the map.</summary>
    public float RouteWidthPixels = 5f;
    /// <summary>A see-through layer over the world under the markers (a dark tint keeps a snowy map readable); alpha 0 for none.</summary>
    public Vector4 Shade = new(0, 0, 0, 0);

    private Camera? _camera;
    private GameObject? _targetMarker, _goalMarker, _shade, _routeRoot;
    private Material? _shadeMaterial, _routeMaterial, _routeRimMaterial;
    private readonly List<(Transform Line, Transform Rim, Transform Joint, Transform JointRim)> _segments = new();
    private Mesh? _unitBox, _unitDisc;

    /// <summary>The corner camera, once the map has drawn its first frame.</summary>
    public Camera? ViewCamera => _camera;

    protected internal override void LateUpdate()
    {
        if (!ShowView) { SetViewActive(false); return; }
        EnsureView();
        SetViewActive(true);
        var center = Center;
        float r = Radius > 0 ? Radius : 1f;
        var cam = _camera!;
        cam.OrthographicSize = r;
        cam.Transform.Position = ViewPosition(center);
        cam.Transform.Rotation = Angles.FromEuler(90f, Heading, 0f); // straight down, heading at the top
        cam.Rect = Viewport(out _);
        cam.BackgroundColor = Background;

        float markerSize = r * 0.09f;
        if (HasTarget)
        {
            _targetMarker!.SetActive(true);
            _targetMarker.Transform.Position = new Vector3(center.X, center.Y + MarkerHeight, center.Z);
            _targetMarker.Transform.Rotation = Angles.FromEuler(0, Angles.Yaw(Target!.Forward), 0);
            _targetMarker.Transform.LocalScale = new Vector3(markerSize * 1.4f);
        }
        else _targetMarker!.SetActive(false);

        if (GoalOnMap() is { } g)
        {
            _goalMarker!.SetActive(true);
            // A far goal is pinned just inside the edge in its direction, its whole disc (rim included) in view.
            const float inside = 1f - GoalDiscRadius * 1.15f;
            if (Round) { float l = g.Length(); if (l > inside) g *= inside / l; }
            else g = Vector2.Clamp(g, new Vector2(-inside), new Vector2(inside));
            // Back from map units to the world.
            float a = Heading * Angles.Deg2Rad;
            var world = new Vector3(g.X * MathF.Cos(a) + g.Y * MathF.Sin(a), 0, -g.X * MathF.Sin(a) + g.Y * MathF.Cos(a)) * r;
            _goalMarker.Transform.Position = new Vector3(center.X + world.X, center.Y + MarkerHeight - 1f, center.Z + world.Z);
            _goalMarker.Transform.LocalScale = new Vector3(r * GoalDiscRadius / GoalRimRadius);
        }
        else _goalMarker!.SetActive(false);

        DrawShade(center, r);
        DrawRoute(center, r);

        // Markers float above the world: only this map may see them.
        var cameras = RenderWorld.Of(Engine.Current).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (!ReferenceEquals(cameras[i], cam)) cameras[i].CullingMask &= ~(1 << MarkerLayer);
    }

    private static Vector3 ViewPosition(Vector3 center) => center + new Vector3(0, MarkerHeight + 100f, 0);

    /// <summary>
    /// What the corner camera will be at its first draw, foreseen while the scene is still being
    /// built ahead, so a window can draw what that draw needs before the scene comes in: its
    /// rectangle, half-height, place, clip planes and culling mask. False when it shows no view.
    /// </summary>
    internal bool ForeseeView(out Vector4 rect, out float orthoSize, out Vector3 position, out float near, out float far, out int cullingMask)
    {
        rect = Viewport(out _);
        orthoSize = Radius > 0 ? Radius : 1f;
        position = ViewPosition(Center);
        near = ViewNear;
        far = ViewFar;
        cullingMask = -1; // a new camera sees every layer
        return ShowView;
    }

    /// <summary>The corner rectangle as a camera viewport (0..1, y from the bottom), and its size in pixels.</summary>
    public Vector4 Viewport(out float pixels)
    {
        var ui = Engine.Current.GetSystem<UiSystem>();
        float w = ui?.ScreenWidth ?? 1280, h = ui?.ScreenHeight ?? 720;
        float scale = Math.Min(w / 1280f, h / 720f);
        pixels = Math.Max(8f, SizePixels * scale);
        float m = MarginPixels * scale;
        float vw = pixels / w, vh = pixels / h;
        float x = Corner is MapCorner.TopLeft or MapCorner.BottomLeft ? m / w : 1 - vw - m / w;
        float y = Corner is MapCorner.BottomLeft or MapCorner.BottomRight ? m / h : 1 - vh - m / h;
        return new Vector4(x, y, vw, vh);
    }

    private void EnsureView()
    {
        if (_camera is not null && _camera.IsAlive) return;
        var camGo = new GameObject("MapCamera", GameObject);
        _camera = camGo.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.Depth = 100;
        _camera.NearClipPlane = ViewNear;
        _camera.FarClipPlane = ViewFar;
        _targetMarker = Marker("MapTargetMarker", ArrowHead(), TargetMarkerColor, Vector3.Zero);
        // The goal: a disc in a dark rim, so it stands out on any ground (the material tints the white disc).
        var goal = new MeshBuilder();
        goal.WithColor(new Vector4(0.05f, 0.05f, 0.05f, 1f)).At(new Vector3(0, -0.3f, 0)).Cylinder(GoalRimRadius, 0.2f, 20);
        goal.WithColor(Vector4.One).At(Vector3.Zero).Cylinder(0.8f, 0.2f, 20);
        _goalMarker = Marker("MapGoalMarker", goal.Build("MapGoal"), GoalMarkerColor, Vector3.Zero);
        _routeRoot = new GameObject("MapRoute", GameObject) { Layer = MarkerLayer };
        _routeMaterial = new Material("MapRoute", RouteColor) { Unlit = true };
        _routeRimMaterial = new Material("MapRouteRim", RouteOutlineColor) { Unlit = true };
    }

    /// <summary>
    /// The target's marker seen from above: a notched arrowhead in a dark rim. A plain triangle with
    /// the route line running on from its tip read as pointing back along the line.
    /// </summary>
    private static Mesh ArrowHead()
    {
        var b = new MeshBuilder();
        void Head(float grow, float y)
        {
            var tip = new Vector3(0, y, 1.0f * grow); var notch = new Vector3(0, y, -0.25f * grow);
            var left = new Vector3(-0.8f * grow, y, -0.75f * grow); var right = new Vector3(0.8f * grow, y, -0.75f * grow);
            // Both windings: the map camera looks down on it, whichever way round the faces count.
            b.Triangle(tip, notch, left); b.Triangle(tip, left, notch);
            b.Triangle(tip, right, notch); b.Triangle(tip, notch, right);
        }
        b.WithColor(new Vector4(0.08f, 0.08f, 0.08f, 1f));
        Head(1.3f, -0.2f);
        b.WithColor(Vector4.One);
        Head(1f, 0f);
        return b.Build("MapArrow");
    }

    private Mesh UnitBox => _unitBox ??= MeshBuilder.CreateBox(1f);
    private Mesh UnitDisc => _unitDisc ??= MeshBuilder.CreateCylinder(0.5f, 1f, 12);

    private void DrawShade(Vector3 center, float r)
    {
        if (Shade.W <= 0.001f) { if (_shade is not null && _shade.IsAlive) _shade.SetActive(false); return; }
        if (_shade is null || !_shade.IsAlive)
        {
            _shadeMaterial = new Material("MapShade", Shade) { Unlit = true, Transparent = true };
            _shade = new GameObject("MapShade", GameObject) { Layer = MarkerLayer };
            var mr = _shade.AddComponent<MeshRenderer>();
            mr.Mesh = UnitBox;
            mr.Material = _shadeMaterial;
            mr.CastShadows = false;
        }
        _shade.SetActive(true);
        _shadeMaterial!.Color = Shade;
        // Wide enough to cover the corner when the map turns.
        _shade.Transform.Position = new Vector3(center.X, center.Y + MarkerHeight - 8f, center.Z);
        _shade.Transform.Rotation = Quaternion.Identity;
        _shade.Transform.LocalScale = new Vector3(r * 3f, 0.1f, r * 3f);
    }

    private void DrawRoute(Vector3 center, float r)
    {
        _routeMaterial!.Color = RouteColor;
        _routeRimMaterial!.Color = RouteOutlineColor;
        Viewport(out float pixels);
        float metresPerPixel = 2f * r / MathF.Max(1f, pixels);
        float width = MathF.Max(0.5f, RouteWidthPixels * metresPerPixel), rim = width + 2.5f * metresPerPixel;
        int n = _route.Count;
        int used = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = _route[i]; var b = _route[i + 1];
            var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            float len = d.Length();
            if (len < 1e-3f) continue;
            if (used == _segments.Count) _segments.Add(NewSegment(used));
            var (line, rimT, joint, jointRim) = _segments[used++];
            float y = center.Y + MarkerHeight;
            var mid = new Vector3((a.X + b.X) / 2, 0, (a.Z + b.Z) / 2);
            var rot = Angles.FromEuler(0, Angles.Yaw(d), 0);
            Place(line, new Vector3(mid.X, y - 3f, mid.Z), rot, new Vector3(width, 0.2f, len));
            Place(rimT, new Vector3(mid.X, y - 4f, mid.Z), rot, new Vector3(rim, 0.2f, len + rim - width));
            // Round joints where the line bends.
            Place(joint, new Vector3(b.X, y - 3f, b.Z), Quaternion.Identity, new Vector3(width, 0.2f, width));
            Place(jointRim, new Vector3(b.X, y - 4f, b.Z), Quaternion.Identity, new Vector3(rim, 0.2f, rim));
        }
        for (int i = used; i < _segments.Count; i++)
        {
            var s = _segments[i];
            s.Line.GameObject.SetActive(false); s.Rim.GameObject.SetActive(false);
            s.Joint.GameObject.SetActive(false); s.JointRim.GameObject.SetActive(false);
        }

        static void Place(Transform t, Vector3 p, Quaternion q, Vector3 scale)
        {
            if (!t.GameObject.ActiveSelf) t.GameObject.SetActive(true);
            t.Position = p; t.Rotation = q; t.LocalScale = scale;
        }
    }

    private (Transform, Transform, Transform, Transform) NewSegment(int i)
    {
        Transform Part(string name, Mesh mesh, Material mat)
        {
            var go = new GameObject($"{name}{i}", _routeRoot) { Layer = MarkerLayer };
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = mat;
            mr.CastShadows = false;
            return go.Transform;
        }
        return (Part("Line", UnitBox, _routeMaterial!), Part("Rim", UnitBox, _routeRimMaterial!),
            Part("Joint", UnitDisc, _routeMaterial!), Part("JointRim", UnitDisc, _routeRimMaterial!));
    }

    private GameObject Marker(string name, Mesh mesh, Vector4 color, Vector3 meshEuler)
    {
        var go = new GameObject(name, GameObject) { Layer = MarkerLayer };
        var shape = new GameObject("Shape", go) { Layer = MarkerLayer };
        shape.Transform.LocalEulerAngles = meshEuler;
        var r = shape.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color) { Unlit = true };
        r.CastShadows = false;
        return go;
    }

    private void SetViewActive(bool on)
    {
        if (_camera is not null && _camera.IsAlive && _camera.GameObject.ActiveSelf != on) _camera.GameObject.SetActive(on);
        if (!on)
        {
            if (_targetMarker is not null && _targetMarker.IsAlive) _targetMarker.SetActive(false);
            if (_goalMarker is not null && _goalMarker.IsAlive) _goalMarker.SetActive(false);
        }
    }
}
