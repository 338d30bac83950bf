/*
 * Checks how a method name is bound on a component type and called, through MethodBinder directly
 * and through SendMessage. Base and Derived write to one Log per component, so its entries show
 * which body ran and in what order. The second test covers the names that binding must refuse.
 */
using System.Collections;
using Gatehouse.Host;

namespace Gatehouse.Host.Tests.Core;

public sealed class MethodBinderTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    public class Base : Component
    {
        public readonly List<string> Log = new();
        private void Hidden() => Log.Add("base hidden");
        protected virtual void Turn() => Log.Add("base turn");
        /// <summary>
        /// Here to be refused: it is public and takes no parameters, but its int result makes it
        /// neither void nor a routine.
        /// </summary>
        public int Valued() => 1;
    }

    public sealed class Derived : Base
    {
        protected override void Turn() => Log.Add("derived turn");
        private IEnumerator Walk()
        {
            Log.Add("walk 1");
            yield return null;
            Log.Add("walk 2");
        }
    }

    [Fact]
    public void NamesBindToPrivateInheritedAndOverriddenMethods_AndRoutinesRunAsRoutines()
    {
        var d = new GameObject("d").AddComponent<Derived>();
        d.SendMessage("Hidden");
        d.SendMessage("Turn");
        // Bound on the base type, the call still reaches the override.
        MethodBinder.Bind(typeof(Base), "Turn").Call(d);
        // The routine runs up to its first yield inside this call, so "walk 1" is logged before
        // any frame and "walk 2" only after RunFrame.
        d.SendMessage("Walk");
        Assert.Equal(["base hidden", "derived turn", "derived turn", "walk 1"], d.Log);
        _engine.RunFrame(0.01f);
        Assert.Equal("walk 2", d.Log[^1]);
        // Same instance, not merely an equal one: a repeated bind must be answered from a binding
        // that was kept.
        Assert.Same(MethodBinder.Bind(typeof(Derived), "Turn"), MethodBinder.Bind(typeof(Derived), "Turn"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Valued")]
    public void ANameWithNoParameterlessVoidOrRoutineMethod_IsRefusedByName(string name)
    {
        var ex = Assert.Throws<MissingMethodException>(() => MethodBinder.Bind(typeof(Derived), name));
        Assert.Contains("Derived", ex.Message);
        Assert.Contains(name, ex.Message);
        Assert.False(MethodBinder.TryBind(typeof(Derived), name, out _));
    }
}
