/*
 * Checks that a skin belongs to one engine and does not leak into another. Build makes an engine
 * current, creates a button and a panel, and returns the colours they were given for comparison
 * with the expected skin.
 */
using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

public sealed class SkinTests
{
    /// <summary>
    /// Each colour uses a different channel, so a widget that took the wrong skin entry would fail
    /// the comparison.
    /// </summary>
    private static readonly UiSkin Red = new() { Accent = new(1, 0, 0, 1), TextDark = new(0, 0, 1, 1), Panel = new(0, 1, 0, 0.5f) };

    private static (Vector4 button, Vector4 label, Vector4 panel) Build(Engine engine)
    {
        // The builder calls take no engine, so the current one decides where the widgets go and
        // which skin they get.
        engine.MakeCurrent();
        var canvas = UiBuilder.Canvas();
        var button = UiBuilder.Button(canvas.GameObject, "B", "Go", UiPlace.Center(100, 40));
        var label = button.GetComponentInChildren<Text>()!;
        var panel = UiBuilder.Panel(canvas.GameObject, "P", UiPlace.Center(10, 10));
        return (button.GetComponent<Image>()!.Color, label.Color, panel.Color);
    }

    [Fact]
    public void EachEngine_BuildsInTheSkinItWasGiven_AndOneGivenNoneInPlainGreys()
    {
        using var plain = new Engine(new EngineOptions { LogToConsole = false });
        using var red = new Engine(new EngineOptions { LogToConsole = false });
        UiSkin.Use(red, Red);

        Assert.Equal((Red.Accent, Red.TextDark, Red.Panel), Build(red));
        Assert.Equal((UiSkin.Plain.Accent, UiSkin.Plain.TextDark, UiSkin.Plain.Panel), Build(plain));
    }
}
