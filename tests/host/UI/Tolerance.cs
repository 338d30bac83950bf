/*
 * Treats two floats as equal when they differ by at most eps.
 */
namespace Gatehouse.Host.Tests.UI;

internal sealed class Tolerance(float eps) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
    public int GetHashCode(float f) => 0;
}
