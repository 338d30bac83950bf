using Gatehouse.Host;
using Gatehouse.Host.Rendering;
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Vehicles;

/// <summary>
/// The on-screen driving controls: steer left and right at the bottom left, brake and accelerate at
/// the bottom right, big enough for a thumb and see-through so the road shows behind them. Each is
/// a <see cref="HoldButton"/> named "SteerLeft", "SteerRight", "Accelerate" or "Brake". The root,
/// "DrivingControls", fills the canvas but takes no hits itself, so the rest of the screen stays
/// free for the HUD; hide it with <c>SetActive(false)</c> and every held button lets go.
/// </summary>
public static class DrivingControls
{
    public const string RootName = "DrivingControls";
    private const float Margin = 28, Steer = 140, Gap = 20;

    public static GameObject Build(Transform canvas)
    {
        var root = UiBuilder.Group(canvas.GameObject, RootName, UiPlace.Fill()).GameObject;
        root.AddComponent<DrivingControlsGate>();
        int size = 96;
        Button(root, "SteerLeft", DrivingControl.SteerLeft, UiPlace.At(UiAnchor.BottomLeft, Steer, Steer, Margin, Margin),
            Glyph("SteerLeftGlyph", size, ArrowLeft), null);
        Button(root, "SteerRight", DrivingControl.SteerRight, UiPlace.At(UiAnchor.BottomLeft, Steer, Steer, Margin + Steer + Gap, Margin),
            Glyph("SteerRightGlyph", size, (u, v) => ArrowLeft(1 - u, v)), null);
        Button(root, "Brake", DrivingControl.Brake, UiPlace.At(UiAnchor.BottomRight, 150, 120, -(Margin + 130 + Gap), Margin),
            Glyph("BrakeGlyph", size, BrakePedal), "BRAKE");
        Button(root, "Accelerate", DrivingControl.Accelerate, UiPlace.At(UiAnchor.BottomRight, 130, 180, -Margin, Margin),
            Glyph("AccelerateGlyph", size, GasPedal), "GAS");
        return root;
    }

    private static HoldButton Button(GameObject root, string name, DrivingControl control, UiPlace place, Texture glyph, string? caption)
    {
        var face = UiBuilder.Image(root, name, place);
        face.CornerRadius = 22;
        face.BorderWidth = 2.5f;
        face.BorderColor = new Vector4(1, 1, 1, 0.35f);
        var hold = face.GameObject.AddComponent<HoldButton>();
        hold.Control = control;
        hold.Face = face;
        face.Color = hold.IdleColor;

        float w = place.Size.X, h = place.Size.Y;
        float icon = MathF.Min(w, h) * (caption is null ? 0.72f : 0.6f);
        var img = UiBuilder.Image(face.GameObject, "Glyph", UiPlace.Center(icon, icon, 0, caption is null ? 0 : 12), new Vector4(1, 1, 1, 0.9f), glyph);
        img.RaycastTarget = false; // presses land on the button face
        if (caption is not null)
            UiBuilder.Label(face.GameObject, "Caption", caption, UiPlace.At(UiAnchor.Bottom, w, 26, 0, 8), 18, TextAlign.MiddleCenter, new Vector4(1, 1, 1, 0.85f), bold: true);
        return hold;
    }

    // ---- glyphs: white shapes on clear, four samples a side per pixel so the edges are smooth ----

    // Painted on a spare core for a window, never for a run without one.
    private static Texture Glyph(string name, int size, Func<float, float, bool> inside) => new Texture(name, size, size, () =>
    {
        var t = new Texture(name, size, size);
        const int n = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int hits = 0;
                for (int j = 0; j < n; j++)
                    for (int i = 0; i < n; i++)
                        if (inside((x + (i + 0.5f) / n) / size, (y + (j + 0.5f) / n) / size)) hits++;
                t.SetPixel(x, y, new Vector4(1, 1, 1, hits / (float)(n * n)));
            }
        return t.Pixels;
    }).ReadyAhead();

    // A fat arrow pointing left: head from the tip to x = 0.52, shaft on to the right.
    private static bool ArrowLeft(float u, float v)
    {
        float dv = MathF.Abs(v - 0.5f);
        if (u >= 0.1f && u <= 0.52f) return dv <= (u - 0.1f) / 0.42f * 0.36f;
        return u > 0.52f && u <= 0.9f && dv <= 0.12f;
    }

    // Accelerator: a tall pedal plate with grip ribs.
    private static bool GasPedal(float u, float v)
    {
        if (!RoundRect(u, v, 0.28f, 0.06f, 0.72f, 0.94f, 0.08f)) return false;
        bool rib = u > 0.36f && u < 0.64f && v > 0.16f && v < 0.84f && ((int)((v - 0.16f) / 0.085f) & 1) == 0;
        return !rib;
    }

    // Brake: a wide pedal plate with grip ribs.
    private static bool BrakePedal(float u, float v)
    {
        if (!RoundRect(u, v, 0.08f, 0.24f, 0.92f, 0.76f, 0.08f)) return false;
        bool rib = v > 0.33f && v < 0.67f && u > 0.18f && u < 0.82f && ((int)((u - 0.18f) / 0.08f) & 1) == 0;
        return !rib;
    }

    private static bool RoundRect(float u, float v, float x0, float y0, float x1, float y1, float r)
    {
        if (u < x0 || u > x1 || v < y0 || v > y1) return false;
        float cx = Math.Clamp(u, x0 + r, x1 - r), cy = Math.Clamp(v, y0 + r, y1 - r);
        return (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;
    }
}
