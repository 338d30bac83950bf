using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.App.Tests;

/// <summary>The guidance arrow stays on screen and under the HUD's top band (the clock) whatever the camera does.</summary>
public sealed class GuideArrowInViewTests
{
    // The clock's box reaches 86 of 720 pixels down; the arrow's drawn half-height is well under 40.
    private const float Ceiling = 0.8f;

    private static float ScreenY(MissionRun run, int arrow)
    {
        var shape = run.Manager.Arrow[arrow].Transform.Find("Shape")!;
        var cam = RenderWorld.Of(run.Engine).MainView!;
        var vp = cam.WorldToViewportPoint(shape.Position, 16f / 9f);
        Assert.True(vp.Z > 0, "the arrow is behind the camera");
        return vp.Y;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 2)]
    public void TheArrow_ShowsBelowTheClock_OnTheBriefing_AndThroughTheFirstSecondsOfTheHandOver(int level, int arrow)
    {
        using var run = new MissionRun(level);
        run.Frames(5);
        float briefing = ScreenY(run, arrow);
        Assert.InRange(briefing, 0.05f, Ceiling);

        run.Manager.playButton();
        // The cut scene's cameras frame the walkers: the arrow is neither brought down into their shots nor drawn in them.
        var own = run.Manager.Arrow[arrow].GetComponent<Gatehouse.Game.Actors.GuideArrowFacing>()!;
        run.Frames(1);
        var mismatched = new List<string>();
        run.Until(() =>
        {
            var look = own.Shape!.GameObject.GetComponent<MeshRenderer>()!;
            bool cutScene = !run.Manager.timeCheck && RenderWorld.Of(run.Engine).MainView?.GameObject != run.Manager.mainCamera;
            if (cutScene) Assert.Equal(0f, own.Drop);
            // Not drawn in the cut scene's shots (a frame late where the view changes).
            if (look.Enabled && look.GameObject.ActiveInHierarchy && cutScene) mismatched.Add($"{run.Engine.Time.FrameCount}:{(cutScene ? "cut" : "own")}");
            return run.Manager.timeCheck;
        }, 120, "the hand-over");
        Assert.True(mismatched.Count <= 2, string.Join(", ", mismatched));
        float highest = 0;
        for (int f = 0; f < 6 / run.Dt; f++)
        {
            run.Frames(1);
            highest = MathF.Max(highest, ScreenY(run, arrow));
        }
        Assert.InRange(highest, 0.05f, Ceiling);
        Assert.True(own.Shape!.GameObject.GetComponent<MeshRenderer>()!.Enabled, "the arrow is not drawn once the player drives");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    public void TheKeyHints_AtTheHandOver_LeaveTheArrowInSight(int level, int arrow)
    {
        using var run = new MissionRun(level);
        run.PlayToHandOver(120);
        run.Frames(3);
        var hints = run.Find("KeyHintsPanel");
        Assert.True(hints.ActiveInHierarchy);
        var ui = run.Engine.GetSystem<UiSystem>()!;
        var rect = ui.GetScreenRect(hints.GetComponent<RectTransform>()!);
        var cam = RenderWorld.Of(run.Engine).MainView!;
        var shape = run.Manager.Arrow[arrow].Transform.Find("Shape")!;
        var vp = cam.WorldToViewportPoint(shape.Position, ui.ScreenWidth / (float)ui.ScreenHeight);
        var at = new Vector2(vp.X * ui.ScreenWidth, (1 - vp.Y) * ui.ScreenHeight);
        // The arrow's drawn half-size around its point, in pixels.
        const float half = 40;
        bool apart = at.X + half < rect.X || at.X - half > rect.XMax || at.Y + half < rect.Y || at.Y - half > rect.YMax;
        Assert.True(apart, $"the key hints {rect} cover the arrow at {at}");
    }
}
