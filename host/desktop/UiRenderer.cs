/*
 * Turns the UI system's draw list into Raylib calls on each Draw, in list order, so later items
 * paint over earlier ones. Each item goes to focus ring, image, text or shape drawing, after the
 * scissor has been set to the item's clip. The active scissor lives in one field that partial
 * image fills also narrow and put back. Textures are uploaded on first use and again when their
 * version changes, and text layouts are kept until one of their inputs changes. Both caches are
 * keyed by object identity.
 */
using Raylib_cs;
using Gatehouse.Host.UI;
using RlColor = Raylib_cs.Color;
using CoreTexture = Gatehouse.Host.Rendering.Texture;
using Image = Gatehouse.Host.UI.Image;

namespace Gatehouse.Host.Desktop;

/// <summary>
/// Draws the core's UI draw list over the 3D frame: rounded panels with borders, textured images,
/// horizontal, vertical and radial fills, labels with rich text, shadows and outlines, and the
/// scroll views' clipping. Needs the window's GL context; call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly List<UiDrawItem> _items = new(512);
    private readonly List<PlacedRun> _placed = new(64);
    private readonly Dictionary<CoreTexture, (Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Text, TextCache> _textCache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch points shared by DrawRadial and DrawShapeParts. Both clear it before filling it, so
    /// nothing in it outlives one pie or one shape part.
    /// </summary>
    private readonly List<Vector2> _poly = new(128);
    /// <summary>
    /// The clip now in force, or null when scissor mode is off. It has to match Raylib's own state,
    /// so change it through SetClip.
    /// </summary>
    private UiRect? _scissor;
    private int _frame;

    private sealed class TextCache
    {
        /// <summary>
        /// The inputs of the last layout, with Width and Height in UI units, not pixels. An input
        /// that affects layout must be stored here and compared in Layout, or stale runs keep being
        /// drawn.
        /// </summary>
        public string? Content; public int Size; public Vector4 Color; public bool Bold, Rich, Wrap; public float Width, Height, Spacing; public TextAlign Align;
        public readonly List<PlacedRun> Runs = new();
    }

    public UiRenderer(FontCache fonts) => Fonts = fonts;

    public FontCache Fonts { get; }

    public void Draw(Engine engine, int width, int height)
    {
        var ui = UiSystem.Ensure(engine);
        ui.SetScreenSize(width, height);
        // Layout hands these metrics to TextLayout, so text is measured by the same FontCache
        // whose fonts draw it.
        ui.Metrics = Fonts.Metrics;
        Fonts.PixelsPerUnit = ui.ScaleFactor(null);
        _items.Clear();
        ui.BuildDrawList(_items);
        _scissor = null;
        foreach (var it in _items)
        {
            if (it.Clipped && it.Clip.IsEmpty) continue;
            SetClip(it.Clipped ? it.Clip : null);
            // Tested before the graphic's type because a ring item can carry a graphic too:
            // DrawFocusRing reads an image's corner radius from it.
            if (it.FocusRing) DrawFocusRing(it);
            else if (it.Graphic is Image img) DrawImage(img, it);
            else if (it.Graphic is Text text) DrawText(ui, text, it);
            else if (it.Graphic is Shape shape) DrawShapeParts(shape, it);
        }
        // Ends any scissor left by the last item, so the next frame's reset of the field to null
        // agrees with Raylib.
        SetClip(null);
        // Every 600th call drops the cached layouts, so Text objects that are no longer drawn are
        // not kept alive by the dictionary. Those still shown are laid out again on the next
        // frame.
        if (++_frame % 600 == 0) _textCache.Clear();
    }

    private void SetClip(UiRect? clip)
    {
        if (clip == _scissor) return;
        // Raylib queues geometry, so what was queued under the old clip must be flushed first or
        // it would be cut by the new one. The early return above spares this flush when
        // neighbouring items share a clip.
        Rlgl.DrawRenderBatchActive();
        if (_scissor is not null) Raylib.EndScissorMode();
        _scissor = clip;
        if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    /// <summary>
    /// Clamping keeps the cast within a byte, and adding 0.5 rounds instead of truncating: 0.5
    /// gives 127.5 + 0.5 = 128.
    /// </summary>
    private static RlColor ToColor(Vector4 c) => new((byte)(Math.Clamp(c.X, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.Y, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.Z, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.W, 0, 1) * 255 + 0.5f));

    private static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---------------- images ----------------

    private void DrawImage(Image img, in UiDrawItem it)
    {
        var r = it.ScreenRect;
        if (r.IsEmpty || it.Color.W <= 0.001f && img.BorderWidth <= 0) return;
        float radius = img.CornerRadius * it.PixelsPerUnit.Y;
        if (img.Type == ImageType.Filled)
        {
            float f = img.FillAmount;
            // Zero or less draws nothing, border included. One or more passes the partial cases
            // below and reaches the full DrawShape at the end.
            if (f <= 0) return;
            if (img.FillMethod == FillMethod.Radial360)
            {
                // A round image fills as a slice of its circle, not of its bounding square.
                if (f < 1 && img.Texture is null && 2 * radius >= MathF.Min(r.Width, r.Height) - 0.5f && MathF.Abs(r.Width - r.Height) < 0.5f)
                {
                    float sweep = f * 360f;
                    // Raylib measures sector angles from the right, growing clockwise on screen,
                    // so -90 is the top. A quarter fill runs from -90 to 0 clockwise, or from -180
                    // to -90 the other way, and 90 degrees gets 15 segments.
                    float start = img.FillClockwise ? -90f : -90f - sweep;
                    Raylib.DrawCircleSector(new Vector2(r.Center.X, r.Center.Y), r.Width / 2, start, start + sweep, Math.Clamp((int)(sweep / 6), 4, 64), ToColor(it.Color));
                    return;
                }
                // Other partial radial fills are a flat-coloured pie, without texture or border.
                if (f < 1) { DrawRadial(r, f, img.FillClockwise, ToColor(it.Color)); return; }
            }
            else if (f < 1)
            {
                // The visible slice. Screen y grows downwards, so a vertical fill from the start
                // rises from the bottom: 0.3 of a height of 100 keeps the lowest 30 pixels.
                var part = img.FillMethod == FillMethod.Horizontal
                    ? (img.FillFromStart ? new UiRect(r.X, r.Y, r.Width * f, r.Height) : new UiRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height))
                    : (img.FillFromStart ? new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : new UiRect(r.X, r.Y, r.Width, r.Height * f));
                var saved = _scissor;
                // The full shape is drawn behind a narrower scissor instead of being resized, so
                // its corners and texture do not stretch as the fill changes. Intersecting with
                // the current clip keeps a scroll view's limits in force.
                SetClip(saved is { } s ? s.Intersect(part) : part);
                DrawShape(img, r, radius, it.Color, it.PixelsPerUnit.Y);
                SetClip(saved);
                return;
            }
        }
        DrawShape(img, r, radius, it.Color, it.PixelsPerUnit.Y);
    }

    private void DrawShape(Image img, UiRect r, float radius, Vector4 color, float ppu)
    {
        var rc = Rect(r);
        var col = ToColor(color);
        // Raylib takes roundness as a share of the shorter side: a radius of 10 on a 100 by 40
        // rectangle gives 20 / 40 = 0.5. It shapes plain fills and borders; a textured fill is
        // drawn as a rectangle.
        float roundness = radius > 0 ? Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0f, 1f) : 0f;
        int segments = Math.Clamp((int)(radius / 2), 4, 16);
        if (img.Texture is { } tex)
        {
            var t = Upload(tex);
            var b = img.SliceBorder;
            if (img.Type == ImageType.Sliced && b != Vector4.Zero)
            {
                // The slice border is ordered left, bottom, right, top and counted in texture
                // pixels, since the source is the whole texture.
                var patch = new NPatchInfo { Source = new Rectangle(0, 0, t.Width, t.Height), Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(t, patch, rc, Vector2.Zero, 0, col);
            }
            else Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rc, Vector2.Zero, 0, col);
        }
        else if (roundness > 0) Raylib.DrawRectangleRounded(rc, roundness, segments, col);
        else Raylib.DrawRectangleRec(rc, col);
        if (img.BorderWidth > 0 && img.BorderColor.W > 0)
        {
            float thick = MathF.Max(1, img.BorderWidth * ppu);
            // The border fades with the fill, but stays at full strength until the fill's alpha
            // drops below about 0.83. At 0.5 it is drawn at 60 percent.
            var bc = img.BorderColor; bc.W *= MathF.Min(1, color.W * 1.2f);
            if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rc, roundness, segments, thick, ToColor(bc));
            else Raylib.DrawRectangleLinesEx(rc, thick, ToColor(bc));
        }
    }

    /// <summary>A bright ring just outside the focused widget, breathing a little so the eye finds it.</summary>
    private void DrawFocusRing(in UiDrawItem it)
    {
        float ppu = it.PixelsPerUnit.Y;
        float pad = MathF.Max(3, 5 * ppu), thick = MathF.Max(2, 4 * ppu);
        var r = it.ScreenRect;
        var outer = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // The radius grows by the padding, so the ring runs parallel to the widget's own corners.
        // The rim below adds its thickness for the same reason.
        float radius = (it.Graphic is Image img ? img.CornerRadius * ppu : 0) + pad;
        float roundness = Math.Clamp(2 * radius / MathF.Min(outer.Width, outer.Height), 0f, 1f);
        var c = it.Color;
        // Alpha swings between 0.6 and 1.0 of the item's own, about once every 1.26 seconds.
        c.W *= 0.8f + 0.2f * MathF.Sin((float)Raylib.GetTime() * 5f);
        // A dark hairline outside the bright ring keeps it readable on light buttons and on snow.
        var rim = new Rectangle(outer.X - thick, outer.Y - thick, outer.Width + 2 * thick, outer.Height + 2 * thick);
        float rimRound = Math.Clamp(2 * (radius + thick) / MathF.Min(rim.Width, rim.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rim, rimRound, 12, MathF.Max(1, thick * 0.5f), new RlColor((byte)10, (byte)12, (byte)16, (byte)(160 * c.W)));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, thick, ToColor(c));
    }

    /// <summary>A pie of the rectangle from the top, clockwise (or not), as a triangle fan.</summary>
    private void DrawRadial(UiRect r, float fill, bool clockwise, RlColor col)
    {
        var c = r.Center;
        float hw = r.Width / 2, hh = r.Height / 2;
        float end = fill * 360f;
        _poly.Clear();
        // Angles of the rectangle's corners measured clockwise from the top; the fan must pass through them.
        float cornerA = MathF.Atan2(hw, hh) * 180 / MathF.PI;
        // A square gives 45, 135, 225 and 315. A 60 by 20 rectangle gives about 71.6, 108.4, 251.6
        // and 288.4.
        float[] corners = [cornerA, 180 - cornerA, 180 + cornerA, 360 - cornerA];
        // Walks in steps of 6 degrees, shortened to land on each corner and on the end; a step
        // across a corner would cut it off. On a square filled to 54 degrees, the last angles are
        // 42, 45, 51 and 54.
        float a = 0; int ci = 0;
        while (true)
        {
            _poly.Add(Edge(a));
            if (a >= end) break;
            float next = MathF.Min(end, a + 6);
            while (ci < 4 && corners[ci] <= a) ci++;
            if (ci < 4 && corners[ci] < next) next = corners[ci];
            a = next;
        }
        for (int i = 0; i + 1 < _poly.Count; i++)
        {
            // Raylib wants counter-clockwise triangles on screen.
            if (clockwise) Raylib.DrawTriangle(c, _poly[i + 1], _poly[i], col);
            else Raylib.DrawTriangle(c, _poly[i], _poly[i + 1], col);
        }

        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180;
            // Going the other way only mirrors x, so the same angles and corners serve both
            // directions. The mirroring also reverses the winding, which is why the triangles
            // above swap two points.
            var d = new Vector2(MathF.Sin(rad) * (clockwise ? 1 : -1), -MathF.Cos(rad));
            // The ray is stretched until it meets the nearer side. Straight up, x is about 0, so
            // the guard avoids dividing by it and the top edge decides.
            float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }
    }

    private Texture2D Upload(CoreTexture tex)
    {
        if (_textures.TryGetValue(tex, out var e) && e.version == tex.Version) return e.tex;
        // Reached on a miss or a changed version. Only the second has an old GPU texture to free,
        // and e is just a default value on a miss.
        if (_textures.ContainsKey(tex)) Raylib.UnloadTexture(e.tex);
        Texture2D t;
        unsafe
        {
            // The pixels are pinned only while Raylib copies them to the GPU. The image borrows
            // that memory, so it must not be passed to UnloadImage. Pixels has to hold Width *
            // Height * 4 bytes.
            fixed (byte* p = tex.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[tex] = (t, tex.Version);
        return t;
    }

    // ---------------- shapes ----------------

    private void DrawShapeParts(Shape shape, in UiDrawItem it)
    {
        if (it.Color.W <= 0.001f) return;
        var c = it.ScreenRect.Center;
        var ppu = it.PixelsPerUnit;
        foreach (var part in shape.Parts)
        {
            int n = part.Points.Count;
            if (n < 2) continue;
            var col = ToColor(part.Color * it.Color);
            _poly.Clear();
            // Points are offsets from the item's centre with y up, so y is flipped: at 2 pixels
            // per unit, y = 10 lands 20 pixels above the centre.
            foreach (var p in part.Points) _poly.Add(new Vector2(c.X + p.X * ppu.X, c.Y - p.Y * ppu.Y));
            if (part.Filled)
            {
                // A fan from the first point gives n - 2 triangles, so two points fill nothing.
                // The outline must be convex, or at least wholly visible from its first point, to
                // fill correctly.
                for (int i = 1; i + 1 < n; i++)
                {
                    Vector2 a = _poly[0], b = _poly[i], d = _poly[i + 1];
                    // Raylib keeps only triangles that turn counter-clockwise on screen (y down).
                    if ((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y) > 0) (b, d) = (d, b);
                    Raylib.DrawTriangle(a, b, d, col);
                }
            }
            else
            {
                float thick = MathF.Max(1f, part.Width * ppu.Y);
                // A closed outline has one more segment, which the modulo below joins back to the
                // first point.
                int segments = part.Closed ? n : n - 1;
                for (int i = 0; i < segments; i++) Raylib.DrawLineEx(_poly[i], _poly[(i + 1) % n], thick, col);
                // Round joints, so bends do not show notches.
                if (thick > 2.5f)
                    for (int i = part.Closed ? 0 : 1; i < (part.Closed ? n : n - 1); i++) Raylib.DrawCircleV(_poly[i], thick / 2, col);
            }
        }
    }

    // ---------------- text ----------------

    private void DrawText(UiSystem ui, Text text, in UiDrawItem it)
    {
        if (string.IsNullOrEmpty(text.Content) || it.Color.W <= 0.001f) return;
        var ppu = it.PixelsPerUnit;
        // Guards the divisions below, which turn the pixel rectangle back into the UI units that
        // layout works in.
        if (ppu.X <= 0 || ppu.Y <= 0) return;
        float w = it.ScreenRect.Width / ppu.X, h = it.ScreenRect.Height / ppu.Y;
        var runs = Layout(ui, text, w, h);
        // Run colours already start from the text's own alpha, so it is divided out here to leave
        // just the extra fade. With text alpha 0.5 and item alpha 0.25 this is 0.5, and a run at
        // 0.5 is drawn at 0.25.
        float alpha = it.Color.W / MathF.Max(0.001f, text.Color.W);
        foreach (var run in runs)
        {
            if (string.IsNullOrWhiteSpace(run.Text)) continue;
            if (run.Size * ppu.Y < 3) continue;
            int px = FontCache.PixelSize(run.Size, ppu.Y);
            var font = Fonts.Get(px, run.Bold);
            // Whole-pixel positions keep glyphs from being smeared between neighbouring pixels.
            var pos = new Vector2(MathF.Round(it.ScreenRect.X + run.X * ppu.X), MathF.Round(it.ScreenRect.Y + run.Y * ppu.Y));
            var color = run.Color; color.W *= alpha;
            float off = MathF.Max(1, MathF.Round(px * 0.06f));
            if (text.OutlineColor.W > 0)
            {
                var oc = text.OutlineColor; oc.W *= color.W;
                var o = ToColor(oc);
                // The outline is eight copies around the text, drawn first so the text covers
                // their middle. It takes the place of the shadow when both are set.
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, run.Text, pos + new Vector2(dx, dy) * off, px, 0, o);
            }
            else if (text.Shadow)
                Raylib.DrawTextEx(font, run.Text, pos + new Vector2(off, off), px, 0, ToColor(new Vector4(0, 0, 0, 0.55f * color.W)));
            Raylib.DrawTextEx(font, run.Text, pos, px, 0, ToColor(color));
        }
    }

    /// <summary>
    /// Returns the cache's own list, which the next layout of the same Text refills, so callers
    /// should only read it.
    /// </summary>
    private List<PlacedRun> Layout(UiSystem ui, Text t, float w, float h)
    {
        if (!_textCache.TryGetValue(t, out var c)) _textCache[t] = c = new TextCache();
        // Comparing the string by reference is cheap, and strings cannot change in place; an equal
        // but new string merely costs a fresh layout. A new entry has null content, so it never
        // matches here, as DrawText has already turned away empty text.
        if (ReferenceEquals(c.Content, t.Content) && c.Size == t.FontSize && c.Color == t.Color && c.Bold == t.Bold && c.Rich == t.RichText
            && c.Wrap == t.Wrap && c.Align == t.Alignment && c.Spacing == t.LineSpacing && MathF.Abs(c.Width - w) < 0.01f && MathF.Abs(c.Height - h) < 0.01f)
            return c.Runs;
        c.Content = t.Content; c.Size = t.FontSize; c.Color = t.Color; c.Bold = t.Bold; c.Rich = t.RichText; c.Wrap = t.Wrap;
        c.Align = t.Alignment; c.Spacing = t.LineSpacing; c.Width = w; c.Height = h;
        c.Runs.Clear();
        var runs = t.RichText ? RichText.Parse(t.Content, t.FontSize, t.Color, t.Bold) : [new TextRun(t.Content, t.FontSize, t.Color, t.Bold, false)];
        TextLayout.Layout(runs, w, h, t.Alignment, t.Wrap, ui.Metrics, c.Runs, t.LineSpacing);
        return c.Runs;
    }

    /// <summary>
    /// Needs the GL context still alive to unload the textures. The font cache came from the caller
    /// and is left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
