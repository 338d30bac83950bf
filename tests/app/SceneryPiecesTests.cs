/*
 * Plays mission levels through MissionRun and checks the scenery by its visible effect: how far a
 * turntable's head has turned, what the radio's text reads, which objects carry the endStory
 * component. The first two tests press play before measuring, while the marker test inspects the
 * level as loaded. Timed steps use Until with a limit in seconds and a description of what is
 * awaited.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Scripting;
using Gatehouse.Host;
using static Gatehouse.App.Tests.MissionRun;

namespace Gatehouse.App.Tests;

/// <summary>The small pieces dressing the mission scene: the turntables above the roofs and the markers where stories end.</summary>
public sealed class SceneryPiecesTests
{
    [Theory]
    [InlineData(1, "RadarDish")]
    [InlineData(2, "Searchlight")]
    [InlineData(6, "RotatingSign")]
    public void Turntables_TurnSevenDegreesASecondOfGameTime_AndStandStillWhilePaused(int level, string name)
    {
        using var run = new MissionRun(level, dt: 1 / 60f);
        var gm = run.Manager;
        var head = run.Find(name);
        Assert.True(head.ActiveInHierarchy);
        Assert.NotNull(head.GetComponent<RotateObject>());
        gm.playButton();
        run.Frames(1);

        var before = head.Transform.Forward;
        run.Run(2);
        // Seven degrees a second for two seconds is 14; at 7/60, about 0.12 degrees a frame, the
        // tolerance allows for roughly five frames.
        Assert.Equal(14f, Turned(before, head.Transform.Forward), 0.6f);

        gm.Pause();
        // The heading is read again after the pause, so the turn already made does not count.
        before = head.Transform.Forward;
        run.Run(1);
        Assert.Equal(0f, Turned(before, head.Transform.Forward), 0.01f);
        Assert.Empty(run.Errors());
    }

    /// <summary>
    /// Angle in degrees between two headings seen from above. It is unsigned, from 0 to 180, so it
    /// tells how far something turned but not which way.
    /// </summary>
    private static float Turned(Vector3 a, Vector3 b)
    {
        a.Y = 0; b.Y = 0;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp prevents that for headings that barely differ.
        float dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1);
        return MathF.Acos(dot) * 180 / MathF.PI;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    public void TheDepotRadio_TypesTheFixedMessageDuringTheBoarding_AndGoesWithIt(int level)
    {
        using var run = new MissionRun(level);
        var gm = run.Manager;
        Assert.False(Shown("RadioText"));
        gm.playButton();
        var text = run.Find("RadioText").GetComponent<Gatehouse.Host.UI.Text>()!;
        // A second in, then 41 letters at a tenth of a second each.
        run.Until(() => Shown("RadioText"), 2, "the bulletin starting");
        // 41 letters at 0.1 s take about 4.1 s, so the limit of 6 leaves some slack; on a timeout
        // the message tells how far the text got.
        run.Until(() => text.Content == "Criminal is Breaking Out his Gang Members", 6, "the whole bulletin", () => $"it reads \"{text.Content}\"");
        Assert.True(Shown("RadioBulletin"));
        run.Until(() => gm.timeCheck, 30, "the hand-over");
        Assert.False(Shown("RadioBulletin"));
        Assert.Empty(run.Errors());
    }

    [Theory]
    [InlineData(4, "PrisonTrigger")]
    [InlineData(5, "PrisonStandPoint1")]
    public void TheStoryEndMarker_SitsOnTheVolumeWhoseArrivalWinsTheLevel(int level, string volume)
    {
        using var run = new MissionRun(level);
        var markers = run.Engine.Lifecycle.Objects.Where(g => g.IsAlive && g.GetComponent<endStory>() is not null).Select(g => g.Name).ToList();
        // This also proves the list is not empty, which the next check would accept without
        // complaint.
        Assert.Contains(volume, markers);
        Assert.All(markers, n => Assert.Contains(n, new[] { "PrisonTrigger", "PrisonStandPoint1" }));
    }
}
