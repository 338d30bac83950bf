using Gatehouse.Host.UI;

namespace Gatehouse.Host.Tests.UI;

/// <summary>A headless engine with a UI system and a canvas at a chosen screen size.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly Engine Engine = new(new EngineOptions { LogToConsole = false });
    protected readonly UiSystem Ui;
    protected readonly Canvas Canvas;

    protected UiFixture()
    {
        Ui = UiSystem.Ensure(Engine);
        Canvas = UiBuilder.Canvas();
    }

    public void Dispose() => Engine.Dispose();

    protected void Frame(int n = 1) { for (int i = 0; i < n; i++) Engine.RunFrame(1 / 60f); }

    protected Vector2 CentreOf(Component c) => Ui.GetScreenRect(c.GetComponent<RectTransform>()!).Center;

    /// <summary>Press and release at a point with a frame for each, as a player would.</summary>
    protected void ClickAt(Vector2 p)
    {
        Engine.Input.Virtual.PointerDown(p);
        Frame();
        Engine.Input.Virtual.PointerUp(p);
        Frame();
    }
}
