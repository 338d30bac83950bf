/*
 * Drives the submarine controller through a real level 3 mission and checks its timed moves, its
 * buttons and the hand-over that starts the countdown. Sub() builds the controller on the
 * mission's submarine and parks it away from its route; the tests then press up or down, let game
 * time pass through the shared fixture and compare the position with a Lerp between the fixed
 * points. The expected values rest on one speed, 0.2 units per second, so a move's duration
 * follows from its length. Presses must alternate, beginning with a rise.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Game.Tests.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Actors;

public sealed class SubmarineTests : IDisposable
{
    private static readonly Vector3 Start = new(0, -2, 0);
    private static readonly Vector3 Top = new(0, 8, 0);      // 10 units above the start
    private static readonly Vector3 Bottom = new(0, -6, 3);  // 5 units from the start

    private readonly MissionFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Level 3 is used because its set-up leaves the samarin object active. btnUp starts hidden and
    /// btnDown shown, the state before a first rise. The parking place (40, 0, 40) is far from the
    /// three points, so a test can tell an ignored press, which leaves the submarine there, from an
    /// accepted one, which puts it on the start point. The frame at the end runs after the fields
    /// are set.
    /// </summary>
    private samarin_Controller_QV01 Sub(Vector3? top = null)
    {
        _f.StartLevel(3);
        var go = _f.Manager.samarin!;
        var c = go.AddComponent<samarin_Controller_QV01>();
        c.btnUp = new GameObject("btnUp");
        c.btnUp.SetActive(false);
        c.btnDown = new GameObject("btnDown");
        c.cam = new GameObject("ChaseCam").AddComponent<CarCamera>();
        c.startPosition = Point("start", Start);
        c.endPosition = Point("top", top ?? Top);
        c.endPosition1 = Point("bottom", Bottom);
        go.Transform.Position = new Vector3(40, 0, 40);
        _f.Frame();
        return c;
    }

    private static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// Counts log lines equal to the text, not ones that merely contain it. The controller logs
    /// "hi" once per accepted press, so this count tells accepted presses from ignored ones.
    /// </summary>
    private int Said(string line) => _f.Engine.Log.Lines.Count(l => l.Text == line);

    /// <summary>
    /// At 0.2 units per second the default tolerance of 0.01 allows 0.05 s of travel, which absorbs
    /// a frame or so of rounding in the elapsed time.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// A dive is refused while no rise has come before it, and a rise is refused while one is under
    /// way. The second pressUp comes at 10 s; had it restarted the move, the position 5 s later
    /// would be y = -1 instead of the expected -2 + 10 * 15/50 = 1.
    /// </summary>
    [Fact]
    public void PressesOutOfTurn_AreIgnored()
    {
        var c = Sub();
        c.pressDown();
        _f.Frame(10);
        Assert.Equal(new Vector3(40, 0, 40), c.Transform.Position); // parked: never touched
        Assert.True(c.btnDown!.ActiveSelf);
        Assert.Equal(0, Said("hi"));

        c.pressUp();
        _f.Run(10);
        c.pressUp(); // a second rise in a row neither restarts the move nor logs
        _f.Run(5);
        Assert.Equal(1, Said("hi"));
        Near(Vector3.Lerp(Start, Top, 15f / 50f), c.Transform.Position);
        Assert.True((c.Rising, c.Lowering) == (true, false));
    }

    /// <summary>
    /// Halfway, at 25 s, y is 3. At 49 s the submarine is still about 0.2 units short, hence the
    /// 0.1 check, and by 50.5 s it has arrived and must not overshoot. Moving it away afterwards
    /// shows that the end point is written again on later frames, not just once on arrival.
    /// </summary>
    [Fact]
    public void TenUnitsTake50Seconds_ThenThePointIsHeld()
    {
        var c = Sub();
        c.pressUp();
        _f.Frame();
        Near(Start, c.Transform.Position, 0.005f); // starts from the start point, not where it stood
        _f.Run(25);
        Near(Vector3.Lerp(Start, Top, 0.5f), c.Transform.Position);
        _f.Run(24);
        Assert.True(Vector3.Distance(Top, c.Transform.Position) > 0.1f);
        _f.Run(1.5f);
        Near(Top, c.Transform.Position, 1e-4f);

        c.Transform.Position = new Vector3(3, 3, 3);
        _f.Frame();
        Near(Top, c.Transform.Position, 1e-4f);
    }

    /// <summary>
    /// After 20 s of rising y is about 2. The dive does not continue from there: it begins again at
    /// the start point, and its time is measured from the second press. Halfway to the lower point
    /// is (0, -4, 1.5).
    /// </summary>
    [Fact]
    public void DiveDuringARise_JumpsBackToTheStart_AndHeadsForTheLowerPoint()
    {
        var c = Sub();
        c.pressUp();
        _f.Run(20);
        Assert.True(c.Transform.Position.Y > 1);
        c.pressDown();
        _f.Frame();
        Near(Start, c.Transform.Position, 0.005f);
        _f.Run(12.5f); // 5 units take 25 s
        Near(Vector3.Lerp(Start, Bottom, 0.5f), c.Transform.Position);
        Assert.Equal(2, Said("hi"));
        Assert.True((c.Rising, c.Lowering) == (false, true));
    }

    /// <summary>
    /// The buttons are crossed: pressUp hides btnDown and brings up btnUp, while pressDown hides
    /// btnUp and brings back btnDown. Checks at 3.9 s and 4.1 s bracket the four-second delay. The
    /// dive is pressed while the 50 s rise is still going on, which is allowed.
    /// </summary>
    [Fact]
    public void EachPressHidesItsButton_AndShowsTheOtherFourSecondsLater()
    {
        var c = Sub();
        c.pressUp();
        Assert.False(c.btnDown!.ActiveSelf);
        _f.Run(3.9f);
        Assert.False(c.btnUp!.ActiveSelf);
        _f.Run(0.2f);
        Assert.True(c.btnUp.ActiveSelf);

        c.pressDown();
        Assert.False(c.btnUp.ActiveSelf);
        _f.Run(3.9f);
        Assert.False(c.btnDown.ActiveSelf);
        _f.Run(0.2f);
        Assert.True(c.btnDown.ActiveSelf);
    }

    /// <summary>
    /// Only the 2 s before the pause and the 10 s after it count, so the move stands at 12/50, or y
    /// = 0.4; the 30 s spent paused add nothing.
    /// </summary>
    [Fact]
    public void Pause_HoldsTheMoveAndTheButton_ResumeGoesOnFromThere()
    {
        var c = Sub();
        c.pressUp();
        _f.Run(2);
        var at = c.Transform.Position;
        _f.Manager.Pause();
        _f.Run(30);
        Near(at, c.Transform.Position, 1e-4f);
        Assert.False(c.btnUp!.ActiveSelf); // its 4 s wait is in game time too
        _f.Manager.Resume();
        _f.Run(10);
        Near(Vector3.Lerp(Start, Top, 12f / 50f), c.Transform.Position);
        Assert.True(c.btnUp.ActiveSelf);
    }

    /// <summary>
    /// Duration is proportional to distance, so a top point equal to the start gives a move of zero
    /// seconds. The position must still change from the parking place to the start point.
    /// </summary>
    [Fact]
    public void AnEndPointOnTheStart_IsReachedAtOnce_NeverANaNPosition()
    {
        var c = Sub(top: Start);
        _f.Manager.Pause(); // no game time passes after the press: the fraction would be 0 / 0
        c.pressUp();
        _f.Frame(3);
        Assert.Equal(Start, c.Transform.Position);
    }

    /// <summary>
    /// Each state that submarin() must set is first put to its opposite, so the assertions can't
    /// pass on values left by the level set-up. The two TimeController flags are static and would
    /// otherwise hold the clock; two seconds of running then take two seconds off the remaining
    /// time.
    /// </summary>
    [Fact]
    public void Submarin_HandsOverAndStartsTheCountdown_EvenWhenItWasStopped()
    {
        var c = Sub();
        var gm = _f.Manager;
        gm.mainCamera!.GetComponent<Camera>()!.Enabled = false;
        gm.drivingControls!.SetActive(false);
        gm.timeCheck = false;
        TimeController.isTimeOver = true;
        TimeController.isGamePaused = true;
        float before = _f.Clock.RemainingTime;

        samarin_Controller_QV01.instance!.submarin();

        Assert.Same(c, samarin_Controller_QV01.instance);
        Assert.True(gm.mainCamera.GetComponent<Camera>()!.Enabled);
        Assert.True(gm.drivingControls.ActiveSelf);
        Assert.Equal((120f, 22f), (c.cam!.ThirdPersonDistance, c.cam.ThirdPersonHeight));
        Assert.True(gm.timeCheck);
        Assert.False(TimeController.isTimeOver);
        Assert.False(TimeController.isGamePaused);
        _f.Run(2);
        Assert.Equal(before - 2, _f.Clock.RemainingTime, 1);
    }
}
