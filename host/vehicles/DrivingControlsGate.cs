using Gatehouse.Host;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// On the driving-controls overlay: while a scene has one and it is hidden (a cut scene), the
/// keyboard and gamepad do not drive either — the player gets the car when the controls appear.
/// Scenes without an overlay (sandboxes, tests) drive freely.
/// </summary>
public sealed class DrivingControlsGate : Component
{
    protected override void Awake() => State.Of(Engine.Current).Overlays++;
    protected override void OnEnable() => State.Of(Engine.Current).Shown++;
    protected override void OnDisable() => State.Of(Engine.Current).Shown--;
    protected override void OnDestroy() => State.Of(Engine.Current).Overlays--;

    /// <summary>False while the scene's driving controls are hidden.</summary>
    public static bool DrivingAllowed
    {
        get
        {
            if (!Engine.HasCurrent) return true;
            var s = Engine.Current.GetSystem<State>();
            return s is null || s.Overlays <= 0 || s.Shown > 0;
        }
    }

    /// <summary>Per engine, so tests that never unload a scene cannot leak a hidden overlay into the next.</summary>
    public sealed class State : EngineSystem
    {
        public int Overlays, Shown;
        public static State Of(Engine e) => e.GetSystem<State>() ?? e.AddSystem(new State());
    }
}
