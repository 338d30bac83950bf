/*
 * Checks how raw key, stick and pointer changes become named buttons, axes and pointer states, on
 * an InputState with no engine around it. Each test calls BeginFrame after its changes and before
 * it reads; the call also ends the down and up edges of the frame before. Physical input goes in
 * by SetKey and SetStick, virtual input through Virtual, and both feed the same answers.
 */
namespace Gatehouse.Host.Tests.Inputs;

public sealed class InputMappingTests
{
    private readonly InputState _in = new();

    private (bool down, bool held, bool up) Button(string name) => (_in.GetButtonDown(name), _in.GetButton(name), _in.GetButtonUp(name));

    [Fact]
    public void PressHoldRelease_GiveDownHeldUpOnTheRightFrames()
    {
        _in.SetKey(Key.Enter, true);
        _in.BeginFrame();
        Assert.Equal((true, true, false), Button("Submit"));
        _in.BeginFrame();
        Assert.Equal((false, true, false), Button("Submit"));
        _in.SetKey(Key.Enter, false);
        _in.BeginFrame();
        Assert.Equal((false, false, true), Button("Submit"));
        _in.BeginFrame();
        Assert.Equal((false, false, false), Button("Submit"));
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFrames_CountsDownHeldAndUpInOneFrame()
    {
        _in.Virtual.Press(Key.Space);
        _in.Virtual.Release(Key.Space);
        _in.BeginFrame();
        // Held is true although the key is up again by BeginFrame, so code that asks only for held
        // buttons still sees a short tap.
        Assert.Equal((true, true, true), Button("Jump"));
        _in.BeginFrame();
        Assert.Equal((false, false, false), Button("Jump"));
    }

    [Theory]
    [InlineData(Key.Enter, "Submit")] [InlineData(Key.E, "Submit")] [InlineData(Key.GamepadX, "Submit")]
    [InlineData(Key.Space, "Jump")] [InlineData(Key.GamepadA, "Jump")]
    [InlineData(Key.Escape, "Cancel")] [InlineData(Key.GamepadB, "Cancel")]
    public void NamedButtons_AreMappedToTheirKeys(Key key, string button)
    {
        _in.SetKey(key, true);
        _in.BeginFrame();
        Assert.True(_in.GetButtonDown(button));
    }

    [Theory]
    [InlineData(Key.Space, "Submit")] [InlineData(Key.GamepadA, "Submit")] // a jump must not skip the narrator's line
    [InlineData(Key.Enter, "Jump")] [InlineData(Key.E, "Jump")]
    public void NamedButtons_DoNotShareTheirKeys(Key key, string button)
    {
        _in.SetKey(key, true);
        _in.BeginFrame();
        Assert.False(_in.GetButton(button));
    }

    /// <summary>
    /// The values are compared without tolerance: A and D cancel to a true 0, and a stick at 0.5
    /// reads 0.5, not stretched to make up for the dead zone that swallows 0.1.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new[] { Key.D }, 0f, 0f, 1f)]
    [InlineData("Horizontal", new[] { Key.Left }, 0f, 0f, -1f)]
    [InlineData("Horizontal", new[] { Key.A, Key.D }, 0f, 0f, 0f)]        // both: exactly 0
    [InlineData("Vertical", new[] { Key.W }, 0f, -0.7f, 1f)]             // keys win over the stick
    [InlineData("Vertical", new Key[0], 0f, -0.7f, -0.7f)]
    [InlineData("Horizontal", new Key[0], 0.1f, 0f, 0f)]                  // inside the dead zone
    [InlineData("Horizontal", new Key[0], 0.5f, 0f, 0.5f)]
    public void Axes_KeysGiveWholeSteps_StickGivesItsValue(string axis, Key[] keys, float sx, float sy, float expected)
    {
        foreach (var k in keys) _in.SetKey(k, true);
        _in.SetStick(new Vector2(sx, sy));
        _in.BeginFrame();
        Assert.Equal(expected, _in.GetAxisRaw(axis));
    }

    [Fact]
    public void VirtualAndPhysicalDevices_Merge_AndPollingOneDoesNotReleaseTheOther()
    {
        _in.Virtual.Press(Key.W);
        _in.SetKey(Key.W, false);          // the desktop polls every key each frame
        _in.BeginFrame();
        Assert.Equal(1f, _in.GetAxisRaw("Vertical"));
        _in.Virtual.SetAxis("Horizontal", -0.6f);
        _in.SetStick(Vector2.Zero);
        _in.BeginFrame();
        Assert.Equal(-0.6f, _in.GetAxisRaw("Horizontal"), 4);
        // The test never let go of the virtual W or the virtual axis, so zeros on both axes show
        // that ReleaseAll reaches the virtual device.
        _in.ReleaseAll();
        _in.BeginFrame();
        Assert.Equal((0f, 0f), (_in.GetAxisRaw("Horizontal"), _in.GetAxisRaw("Vertical")));
    }

    [Fact]
    public void PointerPressAndReleaseBetweenFrames_KeepsBothEdgesAndPositions()
    {
        _in.Virtual.PointerDown(new Vector2(10, 20));
        _in.Virtual.PointerUp(new Vector2(30, 40));
        _in.BeginFrame();
        var p = Assert.Single(_in.Pointers);
        // The whole state is compared by value: position (30, 40), both edges set, and the press
        // at (10, 20) kept apart from the release.
        Assert.Equal(new PointerState(VirtualInput.PointerId, new(30, 40), false, true, true, new(10, 20), new(30, 40)), p);
        _in.BeginFrame();
        // The entry stays in Pointers after the release with its edges cleared; indexing an empty
        // list would throw here.
        Assert.False(_in.Pointers[0].WentDown || _in.Pointers[0].WentUp);
    }
}
