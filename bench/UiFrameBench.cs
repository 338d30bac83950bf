/*
 * Setup builds the interface through UiBuilder, places the virtual pointer and runs 60 frames, so
 * both benchmarks start from a UI that has already been through its first frames. Frame advances
 * the engine by a sixtieth of a second, while DrawList runs no frame and only rebuilds the item
 * list from the UI as earlier frames left it.
 */
using BenchmarkDotNet.Attributes;
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Bench;

/// <summary>
/// The UI's per-frame work for a busy interface: 10 panels of 20 labelled buttons, a slider, a fill
/// and a long scrolling rich text (about 450 elements), with the pointer hovering a button.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private Engine _engine = null!;
    private UiSystem _ui = null!;
    private readonly List<UiDrawItem> _items = new(1024);

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        _ui = UiSystem.Ensure(_engine);
        var canvas = UiBuilder.Canvas();
        for (int p = 0; p < 10; p++)
        {
            // Panels 120 wide start every 125 units, which leaves a gap of 5: the last begins at
            // 1135 and ends at 1255.
            var panel = UiBuilder.Panel(canvas, "Panel" + p, UiPlace.At(UiAnchor.TopLeft, 120, 700, 10 + 125 * p, -10));
            for (int b = 0; b < 20; b++)
                UiBuilder.Button(panel, "B" + b, "Level " + b, UiPlace.TopBand(30, 5 + 34 * b, 6), static () => { }, ButtonStyle.Secondary, 16);
        }
        UiBuilder.Slider(canvas, "Slider", UiPlace.At(UiAnchor.Bottom, 400, 30, 0, 20), 0, 1, 0.5f);
        UiBuilder.FillImage(canvas, "Fill", UiPlace.At(UiAnchor.Bottom, 400, 10, 0, 60), UiPalette.Success, FillMethod.Radial360, 0.4f);
        UiBuilder.ScrollText(canvas, "Story", UiPlace.At(UiAnchor.Right, 300, 300), string.Join("\n", Enumerable.Range(0, 60).Select(i => $"<b>Line {i}</b> with <color=yellow>some</color> words that wrap.")), 18, out _);
        _engine.Input.Virtual.MovePointer(new Vector2(70, 40));
        for (int i = 0; i < 60; i++) _engine.RunFrame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "frame with ~450 UI elements (layout, hit test, pointer)")]
    public void Frame() => _engine.RunFrame(1 / 60f);

    [Benchmark(Description = "draw list of ~450 UI elements (what the window draws)")]
    public int DrawList()
    {
        // Clearing keeps the list's capacity, so once it is large enough its growth adds nothing
        // to the measured allocations.
        _items.Clear();
        _ui.BuildDrawList(_items);
        return _items.Count;
    }
}
