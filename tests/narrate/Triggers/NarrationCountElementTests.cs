/*
 * Exercises NarrationCountElement, a float counter that raises CountChanged with the new total
 * when it is incremented or decremented. Tests collect the totals they hear and compare them in
 * order. The initial count is loaded in the counter's first frame, so running a frame before
 * counting or after it changes the expected numbers.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class NarrationCountElementTests : TriggerFixture
{
    private static (NarrationCountElement counter, List<string> heard) Counter(float initial, bool enabled = true)
    {
        var heard = new List<string>();
        var c = Spawn<NarrationCountElement>("boxes", x => { x.initialCount = initial; x.Enabled = enabled; });
        // A wrong sender is written into the text itself, so the comparison of totals fails on it
        // without a separate assertion.
        c.CountChanged += (sender, e) => heard.Add($"{e.CurrentCount}{(ReferenceEquals(sender, c) ? "" : " (wrong sender)")}");
        return (c, heard);
    }

    [Fact]
    public void AnnouncesEveryChange_FromTheInitialCount()
    {
        var (c, heard) = Counter(2f);
        Frames(1);
        c.Increment(1f);
        c.Decrement(0.5f);
        c.Increment(0f);
        Assert.Equal(new[] { "3", "2.5", "2.5" }, heard);
    }

    [Fact]
    public void IncrementBeforeTheFirstFrame_IsOverwrittenByTheInitialCount()
    {
        var (c, heard) = Counter(2f);
        c.Increment(1f);
        // The count goes 0 + 1 = 1, is set to 2 by this frame, then becomes 2 + 1 = 3. Loading the
        // initial count raises no event, so two totals are heard.
        Frames(1);
        c.Increment(1f);
        Assert.Equal(new[] { "1", "3" }, heard);
    }

    [Fact]
    public void NeverEnabledCounter_CountsFromZero()
    {
        var (c, heard) = Counter(5f, enabled: false);
        // A disabled counter does not get its first-frame step, so the 5 is not loaded and
        // counting starts from 0.
        Frames(2);
        c.Increment(1f);
        Assert.Equal(new[] { "1" }, heard);
    }

    [Fact]
    public void NoSubscribers_StillCounts()
    {
        var c = Spawn<NarrationCountElement>("boxes");
        Frames(1);
        c.Increment(4f);
        var heard = new List<float>();
        c.CountChanged += (s, e) => heard.Add(e.CurrentCount);
        c.Decrement(1f);
        Assert.Equal(new[] { 3f }, heard);
    }

    [Fact]
    public void AHandlerThatUnsubscribesDuringTheRaise_DoesNotStopTheOthers()
    {
        var c = Spawn<NarrationCountElement>("boxes");
        var heard = new List<string>();
        // Declared before it is assigned so that the lambda can capture the variable and
        // unsubscribe itself.
        CountEventHandler? first = null;
        first = (s, e) => { heard.Add("first"); c.CountChanged -= first; c.CountChanged += (s2, e2) => heard.Add("late"); };
        c.CountChanged += first;
        c.CountChanged += (s, e) => heard.Add("second");
        c.Increment(1f);
        Assert.Equal(new[] { "first", "second" }, heard); // the late one joins at the next raise
        c.Increment(1f);
        Assert.Equal(new[] { "first", "second", "second", "late" }, heard);
    }
}
