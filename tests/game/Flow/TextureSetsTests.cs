/*
 * Checks the summer and winter texture sets: equal slot counts, distinct names, a visible
 * difference in each slot, and a shared copy that matches a freshly made one.
 */
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.Rendering;

namespace Gatehouse.Game.Tests.Flow;

public sealed class TextureSetsTests
{
    /// <summary>
    /// Weighted brightness; the weights add up to 1, so the 0.3 margin asked of the snow is on the
    /// same scale as the colours.
    /// </summary>
    private static float Luma(Vector4 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;

    [Fact]
    public void TextureSets_HaveElevenSlots_AndWinterLooksClearlyDifferent()
    {
        var summer = TextureSets.Mode1();
        var winter = TextureSets.Mode2();
        Assert.Equal(TextureSets.Count, summer.Length);
        Assert.Equal(TextureSets.Count, winter.Length);
        // Names must differ across both sets together: eleven slots twice give 22 names, and half
        // of that is the count again. One repeated name gives 21 / 2 = 10 and fails.
        Assert.Equal(TextureSets.Count, summer.Concat(winter).Select(t => t.Name).Distinct().Count() / 2);
        for (int i = 0; i < TextureSets.Count; i++)
        {
            var d = summer[i].Average() - winter[i].Average();
            Assert.True(MathF.Abs(d.X) + MathF.Abs(d.Y) + MathF.Abs(d.Z) > 0.1f, $"slot {TextureSets.Slots[i]} looks the same in both sets");
        }
        Assert.True(Luma(winter[0].Average()) > Luma(summer[0].Average()) + 0.3f, "winter ground is snow");
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureSets.ForMode(3));
    }

    [Fact]
    public void TheSharedSets_AreTheSetsAsMade_PaintedWhenRead()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        foreach (int mode in new[] { 1, 2 })
        {
            var shared = TextureSets.Shared(mode);
            // Asking twice must return the very same array, so callers share one set per mode.
            Assert.Same(shared, TextureSets.Shared(mode));
            var made = TextureSets.ForMode(mode);
            Assert.Equal(made.Select(t => (t.Name, t.Width, t.Height)), shared.Select(t => (t.Name, t.Width, t.Height)));
            for (int i = 0; i < made.Length; i++) Assert.Equal(made[i].Pixels, shared[i].Pixels);
        }
    }
}
