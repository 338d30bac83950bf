/*
 * Reads each clip by reflection from a static property of its owner and checks the raw samples for
 * length, range, loudness and edges. A new sound needs only a row in Clips, with its owner type
 * and property name.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Vehicles;

namespace Gatehouse.Game.Tests.Flow;

/// <summary>Every sound the game makes by code: the engine's driving sounds and the mission's own.</summary>
public sealed class MissionSoundsTests
{
    public static TheoryData<Type, string> Clips => new()
    {
        { typeof(VehicleSounds), "EngineHum" }, { typeof(VehicleSounds), "TyreScreech" }, { typeof(VehicleSounds), "Crash" },
        { typeof(MissionSounds), "CheckpointDing" }, { typeof(VehicleSounds), "Blast" }, { typeof(MissionSounds), "DeathCry" },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClip_IsAudible_StaysInRange_AndStartsAndEndsQuiet(Type owner, string name)
    {
        var clip = (AudioClip)owner.GetProperty(name)!.GetValue(null)!;
        Assert.Same(clip, owner.GetProperty(name)!.GetValue(null)); // made once
        var s = clip.Samples!;
        // The clip must carry its property's name, so renaming one means renaming the other.
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.3f, 4f);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        // A silent clip would pass the range check above, so the loudest sample must also exceed
        // 0.1.
        float peak = s.Max(MathF.Abs);
        Assert.True(peak > 0.1f, $"{name} peaks at {peak}");
        // A looped clip only has to meet itself, last sample against first; the others start from
        // and end in silence, so both edges must be near zero.
        if (name == "EngineHum")
            Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f, "the hum must loop without a jump");
        else
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} clicks at an edge: {s[0]} … {s[^1]}");
    }
}
