namespace Gatehouse.Host.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly }

/// <summary>
/// A view into the scene from the object's transform, looking along its forward (+Z) with its up
/// as up. Which cameras draw is decided by <see cref="RenderWorld.CollectDrawOrder"/>: the enabled
/// full-screen camera of highest <see cref="Depth"/> on an active object draws the scene, cameras
/// with a smaller <see cref="Rect"/> draw on top. Enabling or disabling a camera (or its object)
/// switches the view from the next drawn frame.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Vector4 BackgroundColor = new(0.19f, 0.30f, 0.47f, 1);
    public float Depth;
    /// <summary>Normalised viewport (x, y, width, height); x from the left, y from the bottom, as in 0..1 of the window.</summary>
    public Vector4 Rect = new(0, 0, 1, 1);
    public bool Orthographic;
    /// <summary>Half the view height in metres when orthographic.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Layers drawn (bit i for layer i).</summary>
    public int CullingMask = -1;

    /// <summary>True when the viewport covers the whole window.</summary>
    public bool CoversScreen => Rect.X <= 0 && Rect.Y <= 0 && Rect.X + Rect.Z >= 1 && Rect.Y + Rect.W >= 1;

    /// <summary>The enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderWorld.Of(Engine.Current).Cameras)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Viewport in pixels (x, y from the top-left corner, width, height) for a window of this size.</summary>
    public (int X, int Y, int Width, int Height) PixelRect(int screenWidth, int screenHeight) => PixelRectOf(Rect, screenWidth, screenHeight);

    /// <summary>The pixels a camera with viewport <paramref name="rect"/> covers (see <see cref="PixelRect"/>).</summary>
    public static (int X, int Y, int Width, int Height) PixelRectOf(Vector4 rect, int screenWidth, int screenHeight)
    {
        float x0 = Math.Clamp(rect.X, 0, 1), y0 = Math.Clamp(rect.Y, 0, 1);
        float x1 = Math.Clamp(rect.X + rect.Z, 0, 1), y1 = Math.Clamp(rect.Y + rect.W, 0, 1);
        int px = (int)MathF.Round(x0 * screenWidth), pw = (int)MathF.Round(x1 * screenWidth) - px;
        int top = (int)MathF.Round((1 - y1) * screenHeight), ph = (int)MathF.Round((1 - y0) * screenHeight) - top;
        return (px, top, Math.Max(0, pw), Math.Max(0, ph));
    }

    /// <summary>World to view space: +X right, +Y up, +Z into the screen (left-handed, like the world).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
        }
    }

    /// <summary>View to clip space for this aspect ratio (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = MathF.Max(1e-3f, NearClipPlane), f = MathF.Max(n + 1e-3f, FarClipPlane);
        if (Orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2 * aspect, OrthographicSize * 2, n, f);
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, MathF.Max(1e-3f, aspect), n, f);
    }

    /// <summary>
    /// Where a world point lands in this camera's viewport: x 0 left … 1 right, y 0 bottom … 1 top,
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix(aspect));
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, v.Z);
    }

    /// <summary>World direction of the ray through a viewport point (x, y as in <see cref="WorldToViewportPoint"/>).</summary>
    public Vector3 ViewportPointToDirection(Vector2 viewport, float aspect)
    {
        Vector3 local;
        if (Orthographic) local = Vector3.UnitZ;
        else
        {
            float t = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad / 2);
            local = new Vector3((viewport.X * 2 - 1) * t * aspect, (viewport.Y * 2 - 1) * t, 1);
        }
        return Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
    }

    protected internal override void OnEnable() => RenderWorld.Of(Engine.Current).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Engine.Current).Remove(this);
}
