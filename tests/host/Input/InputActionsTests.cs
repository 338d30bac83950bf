namespace Gatehouse.Host.Tests.Inputs;

/// <summary>The action map over a small fixture: a car and a walker that share no context, and a panel.</summary>
public sealed class InputActionsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gatehouse-actions-" + Guid.NewGuid().ToString("N"));
    private Engine _engine;
    private InputActions _map;

    public InputActionsTests() => (_engine, _map) = Open();

    private (Engine, InputActions) Open()
    {
        var e = new Engine(new EngineOptions { LogToConsole = false, DataDir = _dir });
        var m = InputActions.Of(e);
        m.Define("Gas", "Gas", "drive", Key.Up, Key.W, Key.GamepadRightBumper);
        m.Define("Brake", "Brake", "drive", Key.Down, Key.S, Key.GamepadLeftBumper);
        m.Define("Horn", "Horn", "drive", Key.H, Key.None, Key.GamepadY);
        m.Define("Jump", "Jump", "walk", Key.Space, Key.None, Key.GamepadA);
        m.Define("Skip", "Skip", "walk", Key.Enter, Key.E, Key.GamepadX);
        m.Define("Confirm", "Confirm", "panel", Key.Enter, Key.None, Key.GamepadA);
        m.BindAxis("Vertical", "Brake", "Gas", 1);
        m.BindButton("Submit", "Skip");
        return (e, m);
    }

    public void Dispose()
    {
        _engine.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private bool ButtonAfterPress(string button, Key key)
    {
        _engine.Input.Virtual.Press(key);
        _engine.Input.BeginFrame();
        bool held = _engine.Input.GetButton(button);
        _engine.Input.Virtual.Release(key);
        _engine.Input.BeginFrame();
        return held;
    }

    [Theory]
    // A free key: taken, nothing else moves.
    [InlineData("Gas", BindingSlot.Key, Key.K, true, null, Key.K, "Gas", BindingSlot.AltKey, Key.W)]
    // Held by another action live at the same time: the two trade keys.
    [InlineData("Gas", BindingSlot.Key, Key.H, true, "Horn", Key.H, "Horn", BindingSlot.Key, Key.Up)]
    // Held by an action of another context: both keep it (a car and a walker never move at once).
    [InlineData("Gas", BindingSlot.Key, Key.Space, true, null, Key.Space, "Jump", BindingSlot.Key, Key.Space)]
    // The other action's slot could not take the old key back (this slot was empty): refused.
    [InlineData("Horn", BindingSlot.AltKey, Key.Up, false, null, Key.None, "Gas", BindingSlot.Key, Key.Up)]
    // The action's own other slot: the key moves over, the old key goes where it came from.
    [InlineData("Gas", BindingSlot.Key, Key.W, true, null, Key.W, "Gas", BindingSlot.AltKey, Key.Up)]
    // A keyboard key on the pad slot, or a key the window keeps: refused.
    [InlineData("Gas", BindingSlot.Pad, Key.K, false, null, Key.GamepadRightBumper, "Gas", BindingSlot.Key, Key.Up)]
    [InlineData("Gas", BindingSlot.Key, Key.F11, false, null, Key.Up, "Gas", BindingSlot.AltKey, Key.W)]
    public void Rebind_TakesSwapsOrRefuses_NeverDoubles(string action, BindingSlot slot, Key key, bool done, string? swapped, Key nowBound,
        string other, BindingSlot otherSlot, Key otherHas)
    {
        var r = _map.Rebind(action, slot, key);
        Assert.Equal(done, r.Done);
        Assert.Equal(swapped, r.SwappedWith);
        Assert.Equal(nowBound, _map.Binding(action, slot));
        Assert.Equal(otherHas, _map.Binding(other, otherSlot));
        Assert.Empty(_map.Conflicts());
        Assert.False(string.IsNullOrWhiteSpace(r.Message));
    }

    [Fact]
    public void NamedAxesAndButtons_FollowARebind_AndTheOldKeyLetsGo()
    {
        _map.Rebind("Gas", BindingSlot.Key, Key.K);
        _engine.Input.Virtual.Press(Key.K);
        _engine.Input.BeginFrame();
        Assert.Equal(1f, _engine.Input.GetAxisRaw("Vertical"));
        _engine.Input.Virtual.Release(Key.K);
        _engine.Input.Virtual.Press(Key.Up);
        _engine.Input.BeginFrame();
        Assert.Equal(0f, _engine.Input.GetAxisRaw("Vertical"));
        _engine.Input.Virtual.Release(Key.Up);

        Assert.True(ButtonAfterPress("Submit", Key.E));
        _map.Rebind("Skip", BindingSlot.AltKey, Key.Q);
        Assert.False(ButtonAfterPress("Submit", Key.E));
        Assert.True(ButtonAfterPress("Submit", Key.Q));
    }

    [Fact]
    public void Bindings_OutliveARestart_AndRestoreDefaultsForgetsThem()
    {
        _map.Rebind("Gas", BindingSlot.Key, Key.K);
        _map.Rebind("Gas", BindingSlot.Pad, Key.GamepadA);
        _engine.Dispose();
        (_engine, _map) = Open();
        Assert.Equal((Key.K, Key.GamepadA), (_map.Binding("Gas", BindingSlot.Key), _map.Binding("Gas", BindingSlot.Pad)));
        Assert.Contains("Bind.Gas.Key", File.ReadAllText(Path.Combine(_dir, GameOptions.FileName)));

        _map.RestoreDefaults();
        Assert.Equal(Key.Up, _map.Binding("Gas", BindingSlot.Key));
        Assert.DoesNotContain(GameOptions.Of(_engine).Values.Keys, k => k.StartsWith("Bind.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("999")]       // not a key
    [InlineData("1")]         // Enter: a keyboard key stored on the pad slot
    public void AStoredBindingThatMakesNoSense_ReadsAsTheDefault(string stored)
    {
        _engine.Dispose();
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, GameOptions.FileName), $"{{ \"Bind.Gas.Pad\": {stored} }}");
        (_engine, _map) = Open();
        Assert.Equal(Key.GamepadRightBumper, _map.Binding("Gas", BindingSlot.Pad));
    }

    [Fact]
    public void KeysText_NamesTheBoundKeys()
    {
        Assert.Equal("Up / W", _map.KeysText("Gas"));
        Assert.Equal("H / Pad Y", _map.KeysText("Horn", withPad: true));
    }

    [Fact]
    public void DefaultsOnly_ReadsTheDefaults_AndKeepsWhatIsStored()
    {
        _map.Rebind("Gas", BindingSlot.Key, Key.K);
        _map.DefaultsOnly = true;
        Assert.Equal(Key.Up, _map.Binding("Gas", BindingSlot.Key));
        _engine.Input.Virtual.Press(Key.Up);
        _engine.Input.BeginFrame();
        Assert.Equal(1f, _engine.Input.GetAxisRaw("Vertical"));
        Assert.Equal((int)Key.K, GameOptions.Of(_engine).GetInt("Bind.Gas.Key", 0));
    }
}
