using Gatehouse.Host.Desktop;
using Gatehouse.Host.Rendering;

namespace Gatehouse.App.Tests;

/// <summary>The order the static batches are drawn in, which decides how many hidden pixels the depth test spares.</summary>
public sealed class DrawOrderTests
{
    private static readonly Vector3 Eye = new(0, 2, 0);

    private static StaticBatches.Batch Box(float distance, float bottom, float top)
    {
        var min = new Vector3(-1, bottom, distance - 1);
        var max = new Vector3(1, top, distance + 1);
        return new StaticBatches.Batch
        {
            Material = null, Layer = 0, CastShadows = true, ReceiveShadows = true,
            Min = min, Max = max, Center = (min + max) / 2, Radius = (max - min).Length() / 2,
        };
    }

    // A street seen from the driver's seat: kerb 0.08 m, pavement 0.05, road 0.03, the ground plane at 0.
    // Each batch is its distance ahead, bottom and top.
    public static TheoryData<string, Vector3, Vector3> FirstBeforeSecond => new()
    {
        { "a near wall before a far one", new(10, 0, 12), new(90, 0, 12) },
        { "a far wall before the near road", new(300, 0, 12), new(5, 0, 0.03f) },
        { "the far kerb before the near road", new(200, 0, 0.08f), new(5, 0, 0.03f) },
        { "the far road before the near ground plane", new(200, 0, 0.03f), new(3, -0.01f, 0) },
        { "of two roads at one height, the near one", new(20, 0, 0.03f), new(200, 0, 0.03f) },
        { "a low ramp counts as flat: after a post", new(400, 0, 3), new(8, 0, 0.7f) },
    };

    [Theory, MemberData(nameof(FirstBeforeSecond))]
    public void Batches_AreDrawnInThisOrder(string what, Vector3 first, Vector3 second)
    {
        Assert.True(SceneRenderer.DrawKey(Box(first.X, first.Y, first.Z), Eye) < SceneRenderer.DrawKey(Box(second.X, second.Y, second.Z), Eye), what);
    }
}
