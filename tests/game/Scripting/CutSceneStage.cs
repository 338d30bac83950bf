using Gatehouse.Game.Actors;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Scripting;

/// <summary>Pieces the cut-scene tests of both the prison and the soldier scripting build on.</summary>
internal static class CutSceneStage
{
    /// <summary>Gives a figure a mover walking it ten units along +z.</summary>
    public static GameObject Walker(GameObject figure, string? idle = null)
    {
        var path = new GameObject(figure.Name + "Path");
        new GameObject("p0", path).Transform.Position = figure.Transform.Position;
        new GameObject("p1", path).Transform.Position = figure.Transform.Position + new Vector3(0, 0, 10);
        var mover = figure.AddComponent<PathMover>();
        mover.Path = path.Transform;
        mover.IdleState = idle;
        return figure;
    }

    /// <summary>The player jeep's controller on the level manager's jeep, with what its steps touch.</summary>
    public static Controller_QV01 JeepController(MissionFixture f)
    {
        var jeep = f.Manager.jeep!;
        jeep.AddComponent<CarController>();
        var c = jeep.AddComponent<Controller_QV01>();
        c.checkSuccess = new GameObject("Fill").AddComponent<Image>();
        c.cam = new GameObject("ChaseCam").AddComponent<CarCamera>();
        c.Level4_End = new GameObject("Level4_End");
        c.Level4_End.SetActive(false);
        c.Cam1 = new GameObject("Cam1");
        c.Cam1.AddComponent<Camera>();
        c.prisons = new GameObject("prisons");
        c.position = new GameObject("handover").Transform;
        f.Frame();
        return c;
    }

    /// <summary>How many log lines read exactly <paramref name="text"/>.</summary>
    public static int Lines(MissionFixture f, string text) => f.Engine.Log.Lines.Count(l => l.Text == text);

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2) % 360, MathF.Round(v.Y, 2) % 360, MathF.Round(v.Z, 2) % 360);
}
