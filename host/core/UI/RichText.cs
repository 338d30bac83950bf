using System.Globalization;
using System.Text;

namespace Gatehouse.Host.UI;

/// <summary>A stretch of text with one style.</summary>
public readonly record struct TextRun(string Text, int Size, Vector4 Color, bool Bold, bool Italic);

/// <summary>
/// Parses the label tags &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt;, &lt;color=#RGB, #RRGGBB, #RRGGBBAA or a name&gt;
/// and their closing tags into runs. Tags nest; a closing tag ends the innermost open tag of its
/// kind. Anything that is not a well-formed tag (an unknown name, a bad value, a closing tag with
/// nothing open) stays in the text as written, so a stray '&lt;' never swallows the line.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Vector4> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(1, 1, 1, 1), ["black"] = new(0, 0, 0, 1), ["red"] = new(1, 0, 0, 1),
        ["green"] = new(0, 0.5f, 0, 1), ["lime"] = new(0, 1, 0, 1), ["blue"] = new(0, 0, 1, 1),
        ["yellow"] = new(1, 0.92f, 0.016f, 1), ["orange"] = new(1, 0.65f, 0, 1), ["cyan"] = new(0, 1, 1, 1),
        ["magenta"] = new(1, 0, 1, 1), ["grey"] = new(0.5f, 0.5f, 0.5f, 1), ["gray"] = new(0.5f, 0.5f, 0.5f, 1),
        ["silver"] = new(0.75f, 0.75f, 0.75f, 1), ["brown"] = new(0.65f, 0.16f, 0.16f, 1), ["purple"] = new(0.5f, 0, 0.5f, 1),
    };

    public static List<TextRun> Parse(string text, int baseSize, Vector4 baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<int>(); var colors = new Stack<Vector4>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();
        int Size() => sizes.Count > 0 ? sizes.Peek() : baseSize;
        Vector4 Color() => colors.Count > 0 ? colors.Peek() : baseColor;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), Size(), Color(), baseBold || bold > 0, italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                string tag = text.Substring(i + 1, close - i - 1);
                if (TryApply(tag, sizes, colors, ref bold, ref italic, Flush))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    private static bool TryApply(string tag, Stack<int> sizes, Stack<Vector4> colors, ref int bold, ref int italic, Action flush)
    {
        switch (tag)
        {
            case "b": flush(); bold++; return true;
            case "i": flush(); italic++; return true;
            case "/b": if (bold == 0) return false; flush(); bold--; return true;
            case "/i": if (italic == 0) return false; flush(); italic--; return true;
            case "/size": if (sizes.Count == 0) return false; flush(); sizes.Pop(); return true;
            case "/color": if (colors.Count == 0) return false; flush(); colors.Pop(); return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            string v = Unquote(tag[5..]);
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0) || size > 1000) return false;
            flush();
            sizes.Push((int)MathF.Round(size));
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryParseColor(Unquote(tag[6..]), out var c)) return false;
            flush();
            colors.Push(c);
            return true;
        }
        return false;
    }

    private static string Unquote(string v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(string s, out Vector4 color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s.AsSpan(1);
            if (hex.Length == 3) hex = new string([hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]]);
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        return s_named.TryGetValue(s, out color);
    }

    /// <summary>The text with its tags removed (malformed tags stay, as they are shown).</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text, 1, Vector4.One)) sb.Append(r.Text);
        return sb.ToString();
    }
}
