using System.Diagnostics;
using Raylib_cs;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// A yardstick for the machine's GL: 300 lit cubes, one plain raylib draw each, with a turning
/// camera, at a given window size. It uses none of the game's renderer, so its frame time says how
/// fast this GL is today (a software rasteriser on a busy machine varies a lot) and a scene's frame
/// time divided by it is comparable between runs and machines.
/// </summary>
public static class ReferenceProbe
{
    public const int Cubes = 300;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 v_normal;
        void main() {
            v_normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 v_normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec3 l = normalize(vec3(0.4, 0.8, 0.3));
            float d = max(dot(normalize(v_normal), l), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.25 + 0.75 * d), 1.0);
        }
        """;

    /// <summary>
    /// Opens a window of this size, draws <paramref name="warmup"/> frames and then
    /// <paramref name="frames"/> timed ones (clear, cubes, present) and closes it again.
    /// Returns the frame times in milliseconds, or null when no window can be opened.
    /// </summary>
    public static float[]? Run(int width, int height, int frames, int warmup = 30)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "reference probe");
        if (!Raylib.IsWindowReady()) return null;
        GlDrivers.Pin();
        var mesh = Raylib.GenMeshCube(1, 1, 1);
        var model = Raylib.LoadModelFromMesh(mesh);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        unsafe { model.Materials[0].Shader = shader; }
        var times = new float[frames];
        var camera = new Camera3D(new Vector3(0, 18, 30), Vector3.Zero, Vector3.UnitY, 50, CameraProjection.Perspective);
        try
        {
            for (int f = -warmup; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                float a = (f + warmup) * 0.01f;
                camera.Position = new Vector3(MathF.Sin(a) * 30, 18, MathF.Cos(a) * 30);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(40, 50, 70, 255));
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < Cubes; i++)
                {
                    int x = i % 20, z = i / 20;
                    var at = new Vector3((x - 9.5f) * 2f, (i % 3) * 0.5f, (z - 7f) * 2f);
                    Raylib.DrawModelEx(model, at, Vector3.UnitY, i * 7f, Vector3.One, new Color(90 + i % 5 * 30, 140, 200 - i % 7 * 20, 255));
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (f >= 0) times[f] = (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }
        finally
        {
            Raylib.UnloadShader(shader); // the model frees only its material maps, not the shader
            Raylib.UnloadModel(model);
            Raylib.CloseWindow();
        }
        return times;
    }
}
