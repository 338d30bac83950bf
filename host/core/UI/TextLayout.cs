namespace Gatehouse.Host.UI;

/// <summary>Measures text. The desktop supplies one backed by the real font; headless runs use an approximation.</summary>
public interface IFontMetrics
{
    /// <summary>Width in the same units as <paramref name="size"/> (UI units at layout time).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold);
    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float size);
}

/// <summary>
/// Metrics close to the shipped sans font for when its file is missing (a font size is the
/// ascender-to-descender height; average advance about half of it, bold 8 % wider).
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (char c in text)
            w += c switch
            {
                ' ' => 0.32f, 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.56f,
            };
        return w * size * 0.86f * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float size) => size * TextLayout.LineHeightFactor;
}

/// <summary>A run placed in its rectangle: top-left at (X, Y), y down from the rectangle's top, in UI units.</summary>
public readonly record struct PlacedRun(string Text, float X, float Y, int Size, Vector4 Color, bool Bold, bool Italic, float Width);

/// <summary>Wraps runs into lines at spaces (breaking words longer than a line), honours '\n', and aligns.</summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size, the same for every metrics source.</summary>
    public const float LineHeightFactor = 1.15f;

    // A word is kept as a slice of its run's text: measuring makes no strings, placing makes the ones drawn.
    private readonly record struct Piece(TextRun Style, int Start, int Length, float Width, bool IsSpace, bool IsBreak)
    {
        public string Text => Start == 0 && Length == Style.Text.Length ? Style.Text : Style.Text.Substring(Start, Length);
    }

    /// <summary>Width of the widest line and total height, in UI units.</summary>
    public static Vector2 Measure(IReadOnlyList<TextRun> runs, float width, bool wrap, IFontMetrics m, float lineSpacing = 1f)
    {
        var lines = BuildLines(runs, width, wrap, m);
        float w = 0, h = 0;
        for (int i = 0; i < lines.Count; i++) { w = MathF.Max(w, lines[i].width); h += lines[i].height * lineSpacing; }
        return new Vector2(w, h);
    }

    /// <summary>Places the runs in a rectangle of <paramref name="width"/> × <paramref name="height"/> units.</summary>
    public static void Layout(IReadOnlyList<TextRun> runs, float width, float height, TextAlign align, bool wrap, IFontMetrics m, List<PlacedRun> sink, float lineSpacing = 1f)
    {
        var lines = BuildLines(runs, width, wrap, m);
        float total = 0;
        for (int i = 0; i < lines.Count; i++) total += lines[i].height * lineSpacing;
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => 0, 1 => (height - total) / 2, _ => height - total };
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float x = col switch { 0 => 0, 1 => (width - l.width) / 2, _ => width - l.width };
            float lineH = l.height * lineSpacing;
            foreach (var p in l.pieces)
            {
                // Baselines line up: a smaller run sits lower in a line sized by its largest run.
                // Half the leading goes above the line so a single line sits centred in its box.
                float dy = (l.maxSize - p.Style.Size) * 0.8f + (lineH - l.maxSize) / 2;
                if (!p.IsBreak) sink.Add(new PlacedRun(p.Text, x, y + dy, p.Style.Size, p.Style.Color, p.Style.Bold, p.Style.Italic, p.Width));
                x += p.Width;
            }
            y += lineH;
        }
    }

    private sealed class Line
    {
        public readonly List<Piece> pieces = new();
        public float width, height, maxSize;
        public void Reset() { pieces.Clear(); width = height = maxSize = 0; }
    }

    // Lines are reused from call to call (per thread), so measuring a label that changes every
    // frame, a subtitle being typed, makes no garbage. The list returned lives until the next call.
    private sealed class Lines
    {
        private readonly List<Line> _pool = new();
        public readonly List<Line> Used = new();
        public Line Next()
        {
            if (Used.Count == _pool.Count) _pool.Add(new Line());
            var l = _pool[Used.Count];
            l.Reset();
            return l;
        }
    }

    [ThreadStatic] private static Lines? t_lines;

    private static List<Line> BuildLines(IReadOnlyList<TextRun> runs, float width, bool wrap, IFontMetrics m)
    {
        var scratch = t_lines ??= new Lines();
        var lines = scratch.Used;
        lines.Clear();
        var line = scratch.Next();
        float defaultSize = runs.Count > 0 ? runs[0].Size : 12;
        void Close()
        {
            // Trailing spaces neither count toward the width nor push centred text off centre.
            while (line.pieces.Count > 0 && line.pieces[^1].IsSpace) { line.width -= line.pieces[^1].Width; line.pieces.RemoveAt(line.pieces.Count - 1); }
            if (line.maxSize == 0) line.maxSize = defaultSize;
            line.height = m.LineHeight(line.maxSize);
            lines.Add(line);
            line = scratch.Next();
        }
        void Add(Piece p)
        {
            line.pieces.Add(p);
            line.width += p.Width;
            line.maxSize = MathF.Max(line.maxSize, p.Style.Size);
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            defaultSize = run.Size;
            int i = 0;
            string s = run.Text;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n') { line.maxSize = MathF.Max(line.maxSize, run.Size); Close(); i++; continue; }
                if (c == '\r') { i++; continue; }
                int j = i;
                bool space = c == ' ' || c == '\t';
                while (j < s.Length && s[j] != '\n' && s[j] != '\r' && (s[j] == ' ' || s[j] == '\t') == space) j++;
                var word = s.AsSpan(i, j - i);
                float w = m.MeasureWidth(word, run.Size, run.Bold);
                if (space)
                {
                    if (line.pieces.Count > 0 || !wrap) Add(new Piece(run, i, j - i, w, true, false));
                }
                else if (!wrap || line.width + w <= width + 0.01f || (line.pieces.Count == 0 && w <= width + 0.01f))
                    Add(new Piece(run, i, j - i, w, false, false));
                else if (w <= width + 0.01f)
                {
                    Close();
                    Add(new Piece(run, i, j - i, w, false, false));
                }
                else
                {
                    // A word longer than the line breaks where it must.
                    int k = 0;
                    while (k < word.Length)
                    {
                        int n = 1;
                        while (k + n < word.Length && line.width + m.MeasureWidth(word.Slice(k, n + 1), run.Size, run.Bold) <= width) n++;
                        if (line.pieces.Count > 0 && line.width + m.MeasureWidth(word.Slice(k, n), run.Size, run.Bold) > width) { Close(); continue; }
                        Add(new Piece(run, i + k, n, m.MeasureWidth(word.Slice(k, n), run.Size, run.Bold), false, false));
                        k += n;
                        if (k < word.Length) Close();
                    }
                }
                i = j;
            }
        }
        if (line.pieces.Count > 0 || lines.Count == 0 || runs.Count > 0 && runs[^1].Text.EndsWith('\n')) Close();
        return lines;
    }
}
