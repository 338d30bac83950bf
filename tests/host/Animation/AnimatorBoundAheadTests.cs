/*
 * Builds the same small figure twice, once inside a scene load and once after it, makes the same
 * change to both while they are off, then switches both on and compares them. Figure supplies the
 * rig, Change makes one alteration by name, and Seen gives a line of text with the arm's name and
 * angles, the event counts and the state. A second test leaves a faulty figure off and reads the
 * log before and after it is switched on.
 */
using Gatehouse.Host;
using Gatehouse.Host.Animation;

namespace Gatehouse.Host.Tests.Animation;

/// <summary>
/// A figure switched off when its scene loads is bound then. Whatever happens to it before it is
/// switched on, it must then move, fire its events and report its faults as a figure bound at
/// that moment does: the same figure made after the load is the measure.
/// </summary>
public sealed class AnimatorBoundAheadTests : IDisposable
{
    private const float Dt = 1f / 16f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private static readonly AnimatorController s_raise = MakeController("raise");
    private static readonly AnimatorController s_lower = MakeController("lower", -45);

    /// <summary>
    /// EventSink has no method called Pung, so the event of this controller finds no receiver.
    /// </summary>
    private static readonly AnimatorController s_misnamed = MakeController("misnamed", 90, "Pung");

    /// <summary>
    /// The clip turns Arm from rest to the given pitch in 1 s and calls the method half way. After
    /// the 12 frames the first test runs, 0.75 s, the 90 degree clip stands at 67.5 and its event
    /// has come due once.
    /// </summary>
    private static AnimatorController MakeController(string name, float pitch = 90, string method = "Ping")
    {
        var c = new AnimatorController(name);
        c.AddState("S", new AnimationClip(name, 1f).Rotate("Arm", (0f, Vector3.Zero), (1f, new Vector3(pitch, 0, 0))), loop: false)
            .OnEvent(0.5f, method);
        return c;
    }

    private static GameObject Figure(string name)
    {
        var go = new GameObject(name);
        new GameObject("Arm", go);
        go.AddComponent<EventSink>();
        go.AddComponent<Animator>().Controller = s_raise;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Apart from "nothing", each string must match a case label in Change; a misspelt one would
    /// alter neither figure and the test would still pass.
    /// </summary>
    private static readonly string[] Changes = ["nothing", "arm turned", "arm renamed", "sink added", "controller swapped", "event renamed"];
    public static TheoryData<string> ChangesWhileOff => new(Changes);

    private static void Change(GameObject go, string change)
    {
        var arm = go.Transform.Find("Arm")!;
        switch (change)
        {
            case "arm turned": arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "arm renamed": arm.GameObject.Name = "Sleeve"; break;
            case "sink added": go.AddComponent<EventSink>(); break;
            case "controller swapped": go.GetComponent<Animator>()!.Controller = s_lower; break;
            case "event renamed": go.GetComponent<Animator>()!.Controller = s_misnamed; break;
        }
    }

    private static string Seen(GameObject go)
    {
        // Taken by position, since one of the changes renames the arm and a search for "Arm" would
        // then find nothing.
        var arm = go.Transform.Children[0];
        var sinks = new List<EventSink>();
        go.GetComponents(sinks);
        var calls = string.Join("+", sinks.Select(s => s.Calls.Count));
        var e = Angles.ToEuler(arm.LocalRotation);
        return $"{arm.GameObject.Name} {e.X:0.0} {e.Y:0.0} calls {calls} state {go.GetComponent<Animator>()!.CurrentStateName}";
    }

    [Theory]
    [MemberData(nameof(ChangesWhileOff))]
    public void AFigureBoundWhileTheSceneLoaded_SwitchedOnLater_MovesAsOneBoundThen(string change)
    {
        GameObject ahead = null!;
        _engine.Scenes.Register("Yard", 0, _ => ahead = Figure("ahead"));
        _engine.Scenes.LoadImmediately("Yard");
        var late = Figure("late");
        for (int i = 0; i < 4; i++) _engine.RunFrame(Dt);
        Change(ahead, change);
        Change(late, change);
        // Marks the end of the log, so that the faults counted below are those told from the
        // switching on.
        int logged = _engine.Log.Lines.Count;
        ahead.SetActive(true);
        late.SetActive(true);
        for (int i = 0; i < 12; i++) _engine.RunFrame(Dt);

        Assert.Equal(Seen(late), Seen(ahead));
        // Each fault is told once per figure, when it is switched on, and names the figure.
        var faults = _engine.Log.Lines.Skip(logged).Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(faults.Count(f => f.Contains("'late'")), faults.Count(f => f.Contains("'ahead'")));
    }

    [Fact]
    public void AFigureWithAFault_LeftOff_TellsNothing_AndTellsItWhenSwitchedOn()
    {
        GameObject go = null!;
        _engine.Scenes.Register("Yard", 0, _ =>
        {
            // The clip asks for "Arm", so renaming the child leaves it without its joint.
            go = Figure("broken");
            go.Transform.Find("Arm")!.GameObject.Name = "Wing";
        });
        _engine.Scenes.LoadImmediately("Yard");
        _engine.RunFrame(Dt);
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Text.Contains("'broken'"));

        go.SetActive(true);
        _engine.RunFrame(Dt);
        Assert.Single(_engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'broken'") && l.Text.Contains("\"Arm\""));
    }
}
