using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gatehouse.App.Tests;

/// <summary>Two window shots of the same view, compared pixel by pixel.</summary>
internal readonly record struct ShotCompare(int Pixels, int Differ, int Far, long Sum, int Marked)
{
    /// <summary>Mean difference a pixel, summed over red, green and blue.</summary>
    public float Mean => Pixels == 0 ? 0 : Sum / (float)Pixels;

    /// <summary>
    /// Compares <paramref name="first"/> with <paramref name="second"/> inside <paramref name="area"/>
    /// (the whole image when null): pixels that differ at all, pixels whose summed difference is over
    /// <paramref name="farOver"/>, and pixels of the first that <paramref name="marked"/> picks out (to
    /// show the probe drew what it is about). Both images are unloaded.
    /// </summary>
    public static ShotCompare Of(Image first, Image second, Func<Color, bool> marked, int farOver = 0, (int X0, int Y0, int X1, int Y1)? area = null)
    {
        try
        {
            var (x0, y0, x1, y1) = area ?? (0, 0, first.Width, first.Height);
            int n = 0, differ = 0, far = 0, mark = 0;
            long sum = 0;
            for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var a = Raylib.GetImageColor(first, x, y); var b = Raylib.GetImageColor(second, x, y);
                int d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                n++;
                sum += d;
                if (d > 0) differ++;
                if (d > farOver) far++;
                if (marked(a)) mark++;
            }
            return new ShotCompare(n, differ, far, sum, mark);
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
