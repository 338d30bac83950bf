/*
 * Builds a small options canvas by hand and checks that SubtitlePreview copies the chosen subtitle
 * size and box opacity onto its label and image one frame after they change.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class SubtitlePreviewTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(SubtitleSize.Small, 0, 22)]
    [InlineData(SubtitleSize.ExtraLarge, 85, 37)]
    public void ThePreview_FollowsTheSizeAndBoxChosen_InTheFrameAfterTheChange(SubtitleSize size, int background, int font)
    {
        var canvas = UiBuilder.Canvas("Options", 5);
        var box = UiBuilder.Image(canvas.GameObject, "Preview", UiPlace.Center(880, 70), new Vector4(0, 0, 0, 0.62f));
        var line = UiBuilder.Label(box.GameObject, "Line", "sample", UiPlace.Fill(), 31);
        var preview = box.GameObject.AddComponent<SubtitlePreview>();
        preview.box = box;
        preview.label = line;
        // This frame runs under the old options, so the preview has to notice the change later and
        // not just read the options once.
        _engine.RunFrame(1 / 60f);

        SubtitleOptions.Size = size;
        SubtitleOptions.Background = background;
        _engine.RunFrame(1 / 60f);
        Assert.Equal(font, line.FontSize);
        // The percentage becomes the alpha: 85 gives 0.85 and 0 a clear box, both different from
        // the 0.62 it was built with.
        Assert.Equal(background / 100f, box.Color.W, 3);
        Assert.True(box.GetComponent<RectTransform>()!.SizeDelta.Y > font, "the box grows with its line");
    }
}
