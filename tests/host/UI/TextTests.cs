using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

public sealed class TextTests
{
    private static readonly Vector4 W = Vector4.One;

    // Runs written as text|size|b|colorHex, joined by " / ".
    [Theory]
    [InlineData("plain", "plain|20|-|ffffffff")]
    [InlineData("a<size=30>big</size>b", "a|20|-|ffffffff / big|30|-|ffffffff / b|20|-|ffffffff")]
    [InlineData("<b>bold <color=#ff0000>red</color></b>!", "bold |20|b|ffffffff / red|20|b|ff0000ff / !|20|-|ffffffff")]
    [InlineData("<color=yellow>y</color><color=#00ff0080>g</color>", "y|20|-|ffeb04ff / g|20|-|00ff0080")]
    [InlineData("<size=10><size=40>x</size>y</size>", "x|40|-|ffffffff / y|10|-|ffffffff")]
    // malformed or unknown tags are shown as written
    [InlineData("1 < 2 and <size=abc>x", "1 < 2 and <size=abc>x|20|-|ffffffff")]
    [InlineData("</b>a<u>b</u>", "</b>a<u>b</u>|20|-|ffffffff")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>|20|-|ffffffff")]
    // an unclosed tag styles the rest
    [InlineData("a<b>b", "a|20|-|ffffffff / b|20|b|ffffffff")]
    public void Parse_SplitsRunsByTag(string input, string expected)
    {
        var runs = RichText.Parse(input, 20, W);
        Assert.Equal(expected, string.Join(" / ", runs.Select(Describe)));
    }

    private static string Describe(TextRun r)
    {
        static int B(float f) => (int)MathF.Round(f * 255);
        return $"{r.Text}|{r.Size}|{(r.Bold ? "b" : "-")}|{B(r.Color.X):x2}{B(r.Color.Y):x2}{B(r.Color.Z):x2}{B(r.Color.W):x2}";
    }

    [Fact]
    public void Strip_RemovesOnlyWellFormedTags()
        => Assert.Equal("Hello big world <x>", RichText.Strip("<b>Hello</b> <size=40>big</size> <color=red>world</color> <x>"));

    /// <summary>Every character one unit wide at size 1, lines size high: wrapping is easy to reason about.</summary>
    private sealed class Mono : IFontMetrics
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size;
        public float LineHeight(float size) => size;
    }

    [Theory]
    [InlineData("aaa bbb ccc", 70, "aaa bbb|ccc")]          // wraps at the space that no longer fits
    [InlineData("aaa bbb", 30, "aaa|bbb")]
    [InlineData("abcdefgh", 30, "abc|def|gh")]              // a word longer than the line breaks
    [InlineData("ab\ncd", 100, "ab|cd")]                    // explicit newline
    [InlineData("aaa    bbb", 35, "aaa|bbb")]               // spaces at a break vanish
    public void Layout_WrapsAtSpaces(string text, float width, string expected)
    {
        var placed = new List<PlacedRun>();
        TextLayout.Layout([new TextRun(text, 10, W, false, false)], width, 100, TextAlign.UpperLeft, true, new Mono(), placed);
        var lines = placed.GroupBy(p => p.Y).Select(g => string.Concat(g.Select(p => p.Text)).Trim());
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 0)]
    [InlineData(TextAlign.MiddleCenter, 35, 45)]
    [InlineData(TextAlign.LowerRight, 70, 90)]
    public void Layout_AlignsTheBlock(TextAlign align, float x, float y)
    {
        var placed = new List<PlacedRun>();
        TextLayout.Layout([new TextRun("abc", 10, W, false, false)], 100, 100, align, true, new Mono(), placed);
        Assert.Equal((x, y), (placed[0].X, placed[0].Y));
    }

    // A label typed a letter at a time: every prefix measures as the layout places it, breaks in
    // long words included, and once warm the measuring makes no garbage.
    [Theory]
    [InlineData("Walk with A and D to the box, then jump the gap with Space.", 60f)]
    [InlineData("Supercalifragilistic words break where they must", 40f)]
    [InlineData("two\nlines  with  gaps ", 1000f)]
    public void Measure_OfEveryPrefix_MatchesTheLayout_AndMakesNoGarbage(string text, float width)
    {
        var m = new Mono();
        var placed = new List<PlacedRun>();
        for (int n = 1; n <= text.Length; n++)
        {
            string prefix = text[..n];
            TextRun[] runs = [new TextRun(prefix, 10, W, false, false)];
            placed.Clear();
            TextLayout.Layout(runs, width, 0, TextAlign.UpperLeft, true, m, placed);
            // Every letter placed once, in order (the slices of broken words included).
            Assert.Equal(prefix.Replace(" ", "").Replace("\n", ""), string.Concat(placed.Select(p => p.Text)).Replace(" ", ""));
            if (prefix.EndsWith('\n') || placed.Count == 0) continue;
            Assert.Equal(placed.Max(p => p.Y) + m.LineHeight(10), TextLayout.Measure(runs, width, true, m).Y, 0.01f);
        }
        TextRun[] all = [new TextRun(text, 10, W, false, false)];
        TextLayout.Measure(all, width, true, m);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var size = TextLayout.Measure(all, width, true, m);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(size.Y > 0);
    }

    [Fact]
    public void Measure_CountsTheTallestRunOfEachLine()
    {
        var runs = RichText.Parse("ab <size=30>C</size>\nd", 10, W);
        Assert.Equal(new Vector2(60, 40), TextLayout.Measure(runs, 1000, true, new Mono()));
    }
}

public sealed class TrueTypeMetricsTests
{
    private static readonly TrueTypeMetrics? s_font = TrueTypeMetrics.TryLoadShipped();

    // Widths at size 200 as the window's rasteriser gives them (its advances are whole pixels, so up to 1 less).
    [Theory]
    [InlineData("H", false, 129)]
    [InlineData("l", false, 47)]
    [InlineData("é", false, 105)]
    [InlineData("—", false, 171)]
    [InlineData("W", true, 189)]
    [InlineData("Hello", false, 433)]
    [InlineData("Hello", true, 493)]
    public void ShippedFont_MeasuresAsTheWindowDraws(string text, bool bold, float windowWidth)
    {
        Assert.NotNull(s_font);
        Assert.InRange(s_font!.MeasureWidth(text, 200, bold), windowWidth, windowWidth + text.Length);
    }

    [Fact]
    public void ShippedFont_IsWhatTheUiMeasuresWithHeadless()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        Assert.IsType<TrueTypeMetrics>(UiSystem.Ensure(engine).Metrics);
    }
}
