/*
 * Forwards every request to FigureBuilder.Humanoid with a look chosen here and keeps no state, so
 * a change to how figures are built belongs in the builder.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;
using Gatehouse.Host.Figures;

namespace Gatehouse.Game.Actors;

/// <summary>Builds the people of the missions: humanoid figures in the soldier, prisoner and townsperson looks.</summary>
public static class MissionFigures
{
    /// <summary>
    /// Alone in passing helmet: true; the other two leave that argument at the builder's default.
    /// </summary>
    public static GameObject Soldier(string name, Vector3 position = default, float yaw = 0f, GameObject? parent = null, AnimatorController? controller = null)
        => FigureBuilder.Humanoid(name, FigureLooks.Soldier, position, yaw, parent, controller, helmet: true);

    public static GameObject Prisoner(string name, Vector3 position = default, float yaw = 0f, GameObject? parent = null, AnimatorController? controller = null)
        => FigureBuilder.Humanoid(name, FigureLooks.Prisoner, position, yaw, parent, controller);

    /// <summary>
    /// The variant goes unchanged to FigureLooks.Pedestrian and has no default, so callers must
    /// choose one.
    /// </summary>
    public static GameObject Pedestrian(string name, int variant, Vector3 position = default, float yaw = 0f, GameObject? parent = null, AnimatorController? controller = null)
        => FigureBuilder.Humanoid(name, FigureLooks.Pedestrian(variant), position, yaw, parent, controller);
}
