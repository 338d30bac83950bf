/*
 * Checks the default controls through the same paths the game reads: named buttons, named axes and
 * on-screen key hints. The constructor builds the map on a fresh engine; tests then press virtual
 * keys or rebind actions and look at what the input system or the hint text reports. No scene is
 * loaded except in the last test, which needs a hint component with a life of its own.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class GameControlsTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private readonly InputActions _map;

    public GameControlsTests() => _map = GameControls.Map(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Defaults_NeverBindOneKeyToTwoActionsLiveAtOnce() => Assert.Empty(_map.Conflicts());

    [Theory]
    // The narration room: Space jumps and only jumps; the line is skipped with Enter or E.
    [InlineData(Key.Space, "Jump", true)] [InlineData(Key.Space, "Submit", false)]
    [InlineData(Key.Enter, "Submit", true)] [InlineData(Key.E, "Submit", true)] [InlineData(Key.Enter, "Jump", false)]
    [InlineData(Key.GamepadA, "Jump", true)] [InlineData(Key.GamepadA, "Submit", false)] [InlineData(Key.GamepadX, "Submit", true)]
    [InlineData(Key.Escape, "Cancel", true)] [InlineData(Key.Space, "HandBrake", true)]
    public void NamedButtons_ReadTheMap(Key key, string button, bool held)
    {
        _engine.Input.Virtual.Press(key);
        // A virtual press is read after BeginFrame has taken it into the new frame, so the order
        // of these two calls matters.
        _engine.Input.BeginFrame();
        Assert.Equal(held, _engine.Input.GetButton(button));
    }

    [Theory]
    [InlineData(Key.Up, "Vertical", 1f)] [InlineData(Key.S, "Vertical", -1f)] [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.W, GameControls.StickVerticalAxis, 1f)] [InlineData(Key.Right, GameControls.StickHorizontalAxis, 1f)]
    public void NamedAxes_ReadTheMap(Key key, string axis, float value)
    {
        _engine.Input.Virtual.Press(key);
        _engine.Input.BeginFrame();
        Assert.Equal(value, _engine.Input.GetAxisRaw(axis));
    }

    [Fact]
    public void KeyHints_NameTheKeysBoundNow()
    {
        const string hint = "{HeliThrottleUp} / {HeliThrottleDown}: throttle, {Nothing} stays";
        // An action name the map doesn't know, here {Nothing}, stays in the text with its braces.
        Assert.Equal("Space / Shift: throttle, {Nothing} stays", KeyHintText.Format(hint, _map));
        // Only the Key slot of one action changes, so the hint must follow for throttle up and
        // keep Shift for throttle down.
        _map.Rebind(GameControls.HeliThrottleUp, BindingSlot.Key, Key.Q);
        Assert.Equal("Q / Shift: throttle, {Nothing} stays", KeyHintText.Format(hint, _map));
    }

    [Fact]
    public void AHintOffWhileTheSceneLoads_ShowsTheKeysBoundWhenItComesOn()
    {
        GameObject panel = null!;
        Text text = null!;
        _engine.Scenes.Register("Hud", 0, _ =>
        {
            panel = new GameObject("Panel");
            var hint = new GameObject("Hint", panel);
            text = hint.AddComponent<Text>();
            hint.AddComponent<KeyHintText>().template = "{HeliThrottleUp}: throttle";
            // Switching the parent off inside the build callback keeps the hint inactive through
            // the load. The rebind then happens before it is ever shown, so text fixed at load
            // time would say Space instead of Q.
            panel.SetActive(false);
        });
        _engine.Scenes.LoadImmediately("Hud");
        _map.Rebind(GameControls.HeliThrottleUp, BindingSlot.Key, Key.Q);
        panel.SetActive(true);
        _engine.RunFrame(1 / 60f);
        Assert.Equal("Q: throttle", text.Content);
    }
}
