/*
 * Checks how subtitles are split into rows and how large their text is. Wrap is compared with
 * expected rows, and the font sizes are checked for growth and for a minimum at 1080p.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

public sealed class SubtitleOptionsTests
{
    /// <summary>
    /// A text of 42 characters stays whole and one of 47 is split. Breaking that one after
    /// "characters" gives rows of 21 and 25, more even than 27 and 19 after "here,". A row may
    /// still exceed 42, and a word without spaces is left alone.
    /// </summary>
    [Theory]
    // text, expected rows joined by '|'
    [InlineData("The gate is locked.", "The gate is locked.")]
    [InlineData("Exactly forty-two characters on this line.", "Exactly forty-two characters on this line.")]
    [InlineData("Forty-five characters here, so this one breaks.", "Forty-five characters|here, so this one breaks.")]
    [InlineData("Walk with A and D. Jump with Space. Press Enter while I ramble, and I'll get to the point.",
        "Walk with A and D. Jump with Space. Press Enter|while I ramble, and I'll get to the point.")]
    [InlineData("Aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "Aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("Already broken by the scene into\ntwo rows of its own choosing, kept.", "Already broken by the scene into|two rows of its own choosing, kept.")]
    public void Wrap_BreaksOneSpace_IntoTwoEvenRows_AndKeepsTheLength(string text, string rows)
    {
        var wrapped = SubtitleOptions.Wrap(text);
        Assert.Equal(rows, wrapped.Replace('\n', '|'));
        Assert.Equal(text.Length, wrapped.Length);
        Assert.True(wrapped.Split('\n').Length <= SubtitleOptions.MaxLines);
    }

    [Fact]
    public void LargeText_IsAtLeast46PixelsAt1080p_AndSizesGrow()
    {
        // At 1.5 pixels per unit, 46 pixels needs about 30.7 units.
        float pixelsPerUnit = 1080f / 720f;
        Assert.True(SubtitleOptions.FontUnits(SubtitleSize.Large) * pixelsPerUnit >= 46f);
        var sizes = Enum.GetValues<SubtitleSize>().Select(SubtitleOptions.FontUnits).ToArray();
        Assert.Equal(sizes.Order(), sizes);
        // Sorted order alone would allow equal neighbours; with no duplicates, the sizes strictly
        // increase.
        Assert.Equal(sizes.Length, sizes.Distinct().Count());
    }
}
