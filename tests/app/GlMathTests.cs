using Gatehouse.Host.Desktop;

namespace Gatehouse.App.Tests;

public sealed class GlMathTests
{
    private static Vector3 Ndc(Matrix4x4 m, Vector3 view)
    {
        var c = Vector4.Transform(new Vector4(view, 1), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    // view-space point (left-handed, +Z ahead) -> expected GL clip-space position
    [InlineData(0f, 0f, 0.5f, 0f, 0f, -1f)]    // on the near plane
    [InlineData(0f, 0f, 100f, 0f, 0f, 1f)]     // on the far plane
    [InlineData(10f, 0f, 10f, 0.5625f, 0f, 0f)] // 45 degrees right with a 90-degree vertical view at 16:9 (z checked only at the planes)
    [InlineData(0f, -10f, 10f, 0f, -1f, 0f)]    // bottom edge
    public void Perspective_MapsTheLeftHandedViewIntoGlClipSpace(float x, float y, float z, float ex, float ey, float ez)
    {
        var p = Ndc(GlMath.Perspective(90, 16 / 9f, 0.5f, 100), new Vector3(x, y, z));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        if (ez != 0) Assert.Equal(ez, p.Z, 3);
    }

    [Fact]
    public void FrustumPlanes_KeepWhatIsAhead_AndDropWhatIsBehindOrBeyond()
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GlMath.FrustumPlanes(GlMath.Perspective(60, 1, 0.5f, 100), planes);
        Assert.True(GlMath.SphereVisible(planes, new Vector3(0, 0, 50), 1));
        Assert.False(GlMath.SphereVisible(planes, new Vector3(0, 0, -5), 1));      // behind
        Assert.False(GlMath.SphereVisible(planes, new Vector3(0, 0, 150), 1));     // past the far plane
        Assert.False(GlMath.SphereVisible(planes, new Vector3(60, 0, 20), 1));     // far off to the side
        Assert.True(GlMath.SphereVisible(planes, new Vector3(12, 0, 20), 2));      // straddles the edge
        GlMath.FrustumPlanes(GlMath.Orthographic(10, 10, 1, 50), planes);
        Assert.True(GlMath.SphereVisible(planes, new Vector3(9, -9, 40), 0.5f));
        Assert.False(GlMath.SphereVisible(planes, new Vector3(12, 0, 40), 0.5f));
    }
}
