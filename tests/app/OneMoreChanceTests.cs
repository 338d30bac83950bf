/*
 * Plays a mission to time-up, clicks the panel's offer with virtual pointer input, and checks that
 * the pending fail is dropped and the clock set back to ten seconds. It then lets the time run out
 * again. The second time the offer must stay hidden and the fail must go through.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>The time-up panel's offer of ten more seconds, taken through its button in a running mission.</summary>
public sealed class OneMoreChanceTests
{
    private static void Click(MissionRun run, GameObject widget)
    {
        var ui = UiSystem.Ensure(run.Engine);
        Assert.True(ui.TryGetClickPoint(widget.GetComponent<RectTransform>()!, out var point, out var why), why);
        // Press and release each get a frame of their own, so the UI can see the button go down
        // before it comes up.
        run.Engine.Input.Virtual.PointerDown(point);
        run.Frames(1);
        run.Engine.Input.Virtual.PointerUp(point);
        run.Frames(1);
    }

    [Fact]
    public void TakingTheOffer_CallsOffTheFail_GivesTenSeconds_AndIsNotOfferedTwice()
    {
        using var run = new MissionRun(1, dt: 1 / 60f);
        var gm = run.Manager;
        gm.playButton();
        run.Frames(2);
        TimeController.instance!.RemainingTime = 0.5f;
        run.Until(() => Shown("TimeUpPanel"), 2, "the time-up");
        var offer = run.Find("OneMoreChance");
        Assert.True(offer.ActiveInHierarchy);

        // Uses up two of the five seconds between time-up and fail, so the click comes while the
        // fail is still pending.
        run.Run(2);
        Click(run, offer);
        Assert.False(Shown("TimeUpPanel"));
        Assert.InRange(TimeController.instance.RemainingTime, 9.9f, 10f);
        Assert.False(TimeController.isTimeOver);
        // The fail it called off would have come three seconds later.
        run.Run(5);
        Assert.False(Shown("FailPanel"));
        // Ten seconds less the five just run leaves slightly under five, which shows as 0:04.
        Assert.Equal("0:04", run.Find("CountdownText").GetComponent<Text>()!.Content);

        float toTimeUp = run.Until(() => Shown("TimeUpPanel"), 6, "the second time-up");
        Assert.InRange(toTimeUp, 4.5f, 5.5f);
        Assert.False(offer.ActiveSelf);
        float toFail = run.Until(() => Shown("FailPanel"), 6, "the fail after the second time-up");
        Assert.InRange(toFail, 4.9f, 5.1f);
        Assert.Empty(run.Errors());
    }
}
