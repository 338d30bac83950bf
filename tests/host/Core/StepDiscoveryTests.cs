/*
 * Checks which step methods run on a component when some are inherited and some are its own. The
 * nested components write to one static list. A single 0.02 s frame is compared with the full
 * expected list, so order counts as well as presence.
 */
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class StepDiscoveryTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();
    private static readonly List<string> s_steps = new();

    public class Stepper : Component
    {
        /// <summary>
        /// GetType() gives the runtime type, so this inherited body notes "InheritsSteps" when it
        /// runs on that class.
        /// </summary>
        protected override void Update() => s_steps.Add(GetType().Name + ".Update");
        protected override void FixedUpdate() => s_steps.Add(GetType().Name + ".FixedUpdate");
    }

    // Steps inherited from a base are found as well as the type's own.
    public sealed class InheritsSteps : Stepper
    {
        protected override void LateUpdate() => s_steps.Add("InheritsSteps.LateUpdate");
    }

    public sealed class NoSteps : Component { }

    [Fact]
    public void EachComponentRunsTheStepsItOrItsBasesOverride()
    {
        lock (s_steps)
        {
            s_steps.Clear();
            var go = new GameObject("steps");
            go.AddComponent<NoSteps>();
            go.AddComponent<InheritsSteps>();
            go.AddComponent<Stepper>();
            _engine.RunFrame(0.02f);
            Assert.Equal(["InheritsSteps.FixedUpdate", "Stepper.FixedUpdate", "InheritsSteps.Update", "Stepper.Update", "InheritsSteps.LateUpdate"], s_steps);
        }
    }
}
