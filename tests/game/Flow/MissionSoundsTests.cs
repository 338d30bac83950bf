using Gatehouse.Game.Flow;
using Gatehouse.Host;

namespace Gatehouse.Game.Tests.Flow;

public sealed class MissionSoundsTests
{
    [Theory]
    [InlineData("CheckpointDing")]
    [InlineData("DeathCry")]
    public void EveryClip_IsAudible_StaysInRange_AndStartsAndEndsQuiet(string name)
    {
        var clip = (AudioClip)typeof(MissionSounds).GetProperty(name)!.GetValue(null)!;
        Assert.Same(clip, typeof(MissionSounds).GetProperty(name)!.GetValue(null)); // made once
        var s = clip.Samples!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.3f, 4f);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        float peak = s.Max(MathF.Abs);
        Assert.True(peak > 0.1f, $"{name} peaks at {peak}");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} clicks at an edge: {s[0]} … {s[^1]}");
    }
}
