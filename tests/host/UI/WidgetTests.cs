/*
 * Exercises fill images, sliders and scroll views through both their properties and simulated
 * pointer input. Property changes are checked at once, while pointer and wheel input needs a frame
 * before its effect is read. Positions are compared as screen rectangles, so the tests cover the
 * layout as well as the stored value.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a clamp built on
    /// comparisons alone could let it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.02f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void FillAmount_IsClamped(float set, float expected)
    {
        var img = UiBuilder.FillImage(Canvas, "Fill", UiPlace.Center(100, 10), Vector4.One);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void FillAmount_ReachesExactlyOneAfterFiftyStepsOfTwoHundredths()
    {
        var img = UiBuilder.FillImage(Canvas, "Fill", UiPlace.Center(100, 10), Vector4.One);
        int frames = 0;
        // The step 0.02 has no exact binary form, so fifty of them may fall just short of 1; a
        // 51st is then clamped to exactly 1. The limit of 100 ends the loop if 1 is never reached.
        while (img.FillAmount != 1f && frames < 100) { img.FillAmount += 0.02f; frames++; }
        Assert.InRange(frames, 50, 51);
    }

    [Theory]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(false, 1.5f, 1f)]
    [InlineData(true, 0.75f, 0.75f)]
    public void Slider_FollowsThePointerWhileDragged(bool vertical, float at, float expected)
    {
        var s = UiBuilder.Slider(Canvas, "S", UiPlace.Center(vertical ? 40 : 400, vertical ? 400 : 40), 0, 10, 5, vertical);
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        var track = Ui.GetScreenRect(s.HandleArea!);
        var start = track.Center;
        // Screen y grows downward, so a vertical track is measured up from its bottom edge. A t of
        // 1.5 lies beyond the end, where the value must stop at 10.
        Vector2 Along(float t) => vertical ? new Vector2(start.X, track.YMax - t * track.Height) : new Vector2(track.X + t * track.Width, start.Y);
        Engine.Input.Virtual.PointerDown(start);
        Frame();
        Engine.Input.Virtual.MovePointer(Along(at));
        Frame();
        Assert.Equal(expected * 10, s.Value, 3);
        Engine.Input.Virtual.PointerUp();
        Frame();
        Assert.Equal(expected * 10, values[^1], 3);
        // The handle sits at the value along the track.
        var h = Ui.GetScreenRect(s.HandleRect!).Center;
        Assert.Equal(Along(expected), h, new VecTolerance(0.5f));
    }

    [Fact]
    public void Slider_ValueIsClampedAndWholeNumbersRound_AndNotInteractableIgnoresDrags()
    {
        var s = UiBuilder.Slider(Canvas, "S", UiPlace.Center(400, 40), 0, 4, 0);
        s.WholeNumbers = true;
        s.Value = 2.6f;
        Assert.Equal(3f, s.Value);
        s.Value = 9;
        Assert.Equal(4f, s.Value);
        s.Interactable = false;
        // This is near the track's left end, where an accepted press would bring the value close
        // to 0 instead of leaving it at 4.
        Engine.Input.Virtual.PointerDown(Ui.GetScreenRect(s.HandleArea!).Min + new Vector2(1, 20));
        Frame();
        Engine.Input.Virtual.PointerUp();
        Frame();
        Assert.Equal(4f, s.Value);
    }

    [Fact]
    public void ScrollView_PositionMovesContent_WheelAndDragScroll_AndDragCancelsAClick()
    {
        var sr = UiBuilder.ScrollView(Canvas, "Scroll", UiPlace.Center(400, 224), contentHeight: 600);
        int clicks = 0;
        var row = UiBuilder.Button(sr.Content!, "Row", "row", UiPlace.TopBand(60, top: 10, sides: 10), () => clicks++);
        var view = Ui.GetScreenRect(sr.Viewport!);   // 200 high inside the panel's margins
        // Content of 600 less the viewport's 200 leaves 400 to scroll. Position 1 lines up the top
        // edges and 0 the bottom ones.
        Assert.Equal(400f, sr.Overflow.Y);
        Assert.Equal(view.Y, Ui.GetScreenRect(sr.Content!).Y, 3);
        sr.VerticalNormalizedPosition = 0;
        Assert.Equal(view.YMax, Ui.GetScreenRect(sr.Content!).YMax, 3);
        sr.VerticalNormalizedPosition = 2;
        Assert.Equal(1f, sr.VerticalNormalizedPosition);

        // Wheel down one step scrolls by the sensitivity (40 of 400 units).
        Engine.Input.Virtual.MovePointer(view.Center);
        Engine.Input.Virtual.Scroll(-1);
        Frame();
        Assert.Equal(0.9f, sr.VerticalNormalizedPosition, 3);

        // Dragging from the row upward by 100 px moves content up by 100 units and gives no click.
        sr.VerticalNormalizedPosition = 1;
        // Read after the position is reset, because the row moves with the content.
        var p = CentreOf(row);
        Engine.Input.Virtual.PointerDown(p);
        Frame();
        Engine.Input.Virtual.MovePointer(p - new Vector2(0, 100));
        Frame();
        Engine.Input.Virtual.PointerUp();
        Frame();
        // 100 of the 400 units is 0.25, taken from 1. The pointer ends 60 px above the viewport,
        // so the drag must carry on outside it.
        Assert.Equal(0.75f, sr.VerticalNormalizedPosition, 3);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AutoHeightText_GrowsTheScrollContent()
    {
        var sr = UiBuilder.ScrollText(Canvas, "Story", UiPlace.Center(300, 200), string.Join(" ", Enumerable.Repeat("word", 400)), 20, out var label);
        // The content's height is read only after a frame, which gives the text a chance to resize
        // it.
        Frame();
        Assert.True(sr.Content!.Rect.Height > 1000);
        Assert.Equal(Ui.MeasureHeight(label, sr.Content.Rect.Width), sr.Content.Rect.Height, 2);
    }
}

internal sealed class VecTolerance(float eps) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    /// <summary>
    /// Closeness within a tolerance is not transitive, so no finer hash could agree with Equals; a
    /// constant does.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
