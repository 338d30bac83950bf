using Gatehouse.Host;
using Gatehouse.Host.Paths;

namespace Gatehouse.Game.Tests.Scripting;

/// <summary>Pieces the cut-scene tests of the prison, soldier and scenery scripting build on.</summary>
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

    /// <summary>Euler angles rounded to hundredths and folded into one turn, to compare headings.</summary>
    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2) % 360, MathF.Round(v.Y, 2) % 360, MathF.Round(v.Z, 2) % 360);
}
