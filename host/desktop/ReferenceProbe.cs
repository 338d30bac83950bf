using System.Diagnostics;
using Raylib_cs;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// A yardstick for the machine's GL: 300 lit cubes, one plain raylib draw each, with a turning
/// camera, at a given window size. It uses none of the game's renderer, so its frame time says how
/// fast this GL is today (a software rasteriser on a busy machine varies a lot) and a scene's frame
/// time divided by it is comparable between runs and machines. Its frames can go between a game
/// window's own, so both see the same load.
/// </summary>
public sealed class ReferenceProbe : IDisposable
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

    private readonly Model _model;
    private readonly Shader _shader;
    private int _frame;

    private ReferenceProbe()
    {
        _model = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        unsafe { _model.Materials[0].Shader = _shader; }
    }

    /// <summary>The probe in the window that is open now (a game window too: its frames then go between the game's).</summary>
    public static ReferenceProbe InOpenWindow()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the reference probe needs an open window");
        return new ReferenceProbe();
    }

    /// <summary>Draws and presents one probe frame (clear, the cubes, present); returns its milliseconds.</summary>
    public float Frame()
    {
        long t0 = Stopwatch.GetTimestamp();
        float a = _frame++ * 0.01f;
        var camera = new Camera3D(new Vector3(MathF.Sin(a) * 30, 18, MathF.Cos(a) * 30), Vector3.Zero, Vector3.UnitY, 50, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 50, 70, 255));
        Raylib.BeginMode3D(camera);
        for (int i = 0; i < Cubes; i++)
        {
            int x = i % 20, z = i / 20;
            var at = new Vector3((x - 9.5f) * 2f, (i % 3) * 0.5f, (z - 7f) * 2f);
            Raylib.DrawModelEx(_model, at, Vector3.UnitY, i * 7f, Vector3.One, new Color(90 + i % 5 * 30, 140, 200 - i % 7 * 20, 255));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        return (float)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader); // the model frees only its material maps, not the shader
        Raylib.UnloadModel(_model);
    }
}
