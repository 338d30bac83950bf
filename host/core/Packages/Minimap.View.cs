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

    /// <summary>Keeps the corner camera and the markers (children "MapCamera", "MapTargetMarker", "MapGoalMarker").</summary>
    public bool ShowView = true;
    public Vector4 Background = new(0.10f, 0.13f, 0.12f, 1f);
    public Vector4 TargetMarkerColor = new(1f, 0.85f, 0.2f, 1f);
    public Vector4 GoalMarkerColor = new(0.95f, 0.25f, 0.2f, 1f);

    private Camera? _camera;
    private GameObject? _targetMarker, _goalMarker;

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
        cam.Transform.Position = center + new Vector3(0, MarkerHeight + 100f, 0);
        cam.Transform.Rotation = Angles.FromEuler(90f, Heading, 0f); // straight down, heading at the top
        cam.Rect = Viewport(out _);
        cam.BackgroundColor = Background;

        float markerSize = r * 0.09f;
        if (HasTarget)
        {
            _targetMarker!.SetActive(true);
            _targetMarker.Transform.Position = new Vector3(center.X, center.Y + MarkerHeight, center.Z);
            _targetMarker.Transform.Rotation = Angles.FromEuler(0, Angles.Yaw(Target!.Forward), 0);
            _targetMarker.Transform.LocalScale = new Vector3(markerSize);
        }
        else _targetMarker!.SetActive(false);

        if (GoalOnMap() is { } g)
        {
            _goalMarker!.SetActive(true);
            // Back from map units to the world, so a far goal sits on the edge in its direction.
            float a = Heading * Angles.Deg2Rad;
            var world = new Vector3(g.X * MathF.Cos(a) + g.Y * MathF.Sin(a), 0, -g.X * MathF.Sin(a) + g.Y * MathF.Cos(a)) * r * 0.92f;
            _goalMarker.Transform.Position = new Vector3(center.X + world.X, center.Y + MarkerHeight - 1f, center.Z + world.Z);
            _goalMarker.Transform.LocalScale = new Vector3(markerSize);
        }
        else _goalMarker!.SetActive(false);

        // Markers float above the world: only this map may see them.
        var cameras = RenderWorld.Of(Engine.Current).Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (!ReferenceEquals(cameras[i], cam)) cameras[i].CullingMask &= ~(1 << MarkerLayer);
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
        _camera.NearClipPlane = 1f;
        _camera.FarClipPlane = 2000f;
        _targetMarker = Marker("MapTargetMarker", new MeshBuilder().Cone(0.6f, 1.6f, 3).Build("MapArrow"), TargetMarkerColor, new Vector3(90, 0, 0));
        _goalMarker = Marker("MapGoalMarker", MeshBuilder.CreateCylinder(0.7f, 0.2f, 12), GoalMarkerColor, Vector3.Zero);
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
