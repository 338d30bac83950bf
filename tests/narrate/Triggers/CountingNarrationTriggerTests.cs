/*
 * Checks when a CountingNarrationTrigger requests its narration as a NarrationCountElement
 * changes. The trigger subscribes to its counter while enabled, and each change compares the new
 * count with the target through the chosen relation. The tests build the counter first, then the
 * trigger, and change the count by Increment or Decrement. The manager's queue grows at once, so a
 * request can be matched to the very step that caused it.
 */
using Gatehouse.Host;
using Narrate;

namespace Narrate.Tests.Triggers;

public sealed class CountingNarrationTriggerTests : TriggerFixture
{
    /// <summary>
    /// The frame has to pass before a trigger is attached; otherwise the initial count would not
    /// yet be in place when the test's own steps begin.
    /// </summary>
    private NarrationCountElement Counter(float initial = 0f)
    {
        var c = Spawn<NarrationCountElement>("boxes", x => x.initialCount = initial);
        Frames(1); // its first frame applies the initial count
        return c;
    }

    /// <summary>
    /// The default reaction leaves the trigger enabled and subscribed after it fires, so one run
    /// can show several requests. Pass Reaction.Disable to see it fire once.
    /// </summary>
    private CountingNarrationTrigger Counting(NarrationCountElement counter, Relation relation, float target, Reaction onSuccess = (Reaction)42)
        => Spawn<CountingNarrationTrigger>("counting", x =>
        {
            x.counter = counter;
            x.relation = relation;
            x.targetValue = target;
            x.theNarration = Line();
            x.OnSuccess = onSuccess;
        });

    /// <summary>Applies the steps and returns the counts at which a request was made.</summary>
    private static List<float> FiredAt(NarrationManager m, NarrationCountElement c, float[] steps)
    {
        // The count is tracked here as a running sum from 0, so the counter passed in must also
        // start at 0. A step is recorded when the queue is longer after it than before.
        var fired = new List<float>();
        float count = 0f;
        foreach (var step in steps)
        {
            int before = m.Queued.Count;
            // Decrement takes a positive amount, so a negative step is turned round. A step of 0
            // goes through Increment and still notifies.
            if (step >= 0) c.Increment(step); else c.Decrement(-step);
            count += step;
            if (m.Queued.Count > before) fired.Add(count);
        }
        return fired;
    }

    /// <summary>
    /// The relation is tested at every change, not only when it first becomes true. For LessThan 2
    /// the counts run 1, 2, 3, 1, so it fires at the first and the last. Equal 3 misses when the
    /// counts go 2, 4. A relation outside the known ones never fires, even though its counts pass
    /// through the target 0.
    /// </summary>
    [Theory]
    [InlineData(Relation.GreaterThan, 2f, new[] { 1f, 1f, 1f, 1f }, new[] { 3f, 4f })]
    [InlineData(Relation.GreaterThanOrEqualTo, 2f, new[] { 1f, 1f, 1f, 1f }, new[] { 2f, 3f, 4f })]
    [InlineData(Relation.Equal, 3f, new[] { 2f, 2f }, new float[0])]         // jumps over 3
    [InlineData(Relation.Equal, 3f, new[] { 1f, 1f, 1f, 0f }, new[] { 3f, 3f })] // a change by 0 is a change
    [InlineData(Relation.LessThan, 2f, new[] { 1f, 1f, 1f, -2f }, new[] { 1f, 1f })]
    [InlineData(Relation.LessThanOrEqualTo, 2f, new[] { 1f, 1f, 1f }, new[] { 1f, 2f })]
    [InlineData((Relation)9, 0f, new[] { 1f, -1f }, new float[0])]
    public void RelationTable(Relation relation, float target, float[] steps, float[] expected)
    {
        var m = Manager();
        var c = Counter();
        Counting(c, relation, target);
        Assert.Equal(expected, FiredAt(m, c, steps));
    }

    /// <summary>
    /// The reaction disables the trigger at 3, which drops its subscription, so the change to 4 is
    /// not heard.
    /// </summary>
    [Fact]
    public void GreaterThanTwo_WithDisable_FiresAtThreeOnly()
    {
        var m = Manager();
        var c = Counter();
        Counting(c, Relation.GreaterThan, 2f, Reaction.Disable);
        Assert.Equal(new[] { 3f }, FiredAt(m, c, new[] { 1f, 1f, 1f, 1f }));
    }

    /// <summary>
    /// Equal compares without a tolerance. Rounding errors add up over the fractional steps, while
    /// whole steps such as 1 + 1 + 1 do hit 3.
    /// </summary>
    [Fact]
    public void FractionalSteps_MayNeverHitExactEquality()
    {
        var m = Manager();
        var c = Counter();
        Counting(c, Relation.Equal, 0.7f);
        Assert.Empty(FiredAt(m, c, new[] { 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f })); // seven 0.1f steps miss 0.7f
    }

    /// <summary>
    /// Enabling subscribes but does not look at the current count, although 5 is already greater
    /// than 2. A change by 0 is enough to have it compared.
    /// </summary>
    [Fact]
    public void EnabledWhileTheCountAlreadyMatches_WaitsForTheNextChange()
    {
        var m = Manager();
        var c = Counter(5f);
        var t = Counting(c, Relation.GreaterThan, 2f);
        t.Enabled = false;
        t.Enabled = true;
        Frames(1);
        Assert.Empty(m.Queued);
        c.Increment(0f);
        Assert.Single(m.Queued);
    }

    /// <summary>
    /// Disabling must remove exactly what enabling added. If a round of the loop left a
    /// subscription behind, the last increment would queue more than one request.
    /// </summary>
    [Fact]
    public void ReEnabling_MakesAFreshSubscription_NeverTwo()
    {
        var m = Manager();
        var c = Counter();
        var t = Counting(c, Relation.GreaterThan, 0f);
        t.Enabled = false;
        c.Increment(1f);
        Assert.Empty(m.Queued);
        for (int i = 0; i < 3; i++) { t.Enabled = true; t.Enabled = false; }
        t.Enabled = true;
        c.Increment(1f);
        Assert.Single(m.Queued);
    }

    /// <summary>
    /// The trigger is removed, not just disabled, when it has no counter. Removal takes effect with
    /// the next frame, so the object still tests as true right after the log line. The listener is
    /// attached after the spawn, so it records only what happens from then on.
    /// </summary>
    [Fact]
    public void MissingCounter_LogsAndRemovesTheTrigger()
    {
        Manager();
        var t = Spawn<CountingNarrationTrigger>("Tally", x => x.theNarration = Line());
        var seen = new List<string>();
        Listen(t, seen);
        Assert.True(Logged(LogLevel.Info, "CountTrigger attached to Tally has no CountElement.  Destroying."));
        Assert.True(t);
        Frames(1);
        Assert.False(t);
        Assert.Equal(new[] { "disable", "destroy" }, seen); // it was enabled when removed
    }
}
