/*
 * Drives the real "GamePlay" scene frame by frame on an engine of its own, once with the jeep and
 * once with the truck. The test waits for the hand-over, then changes view until the chase camera
 * returns, checking after each change which of two camera components is enabled. Last it hides the
 * driving controls from a follow view. Time moves only through Frames, so input and camera changes
 * need frames run before they are checked.
 */
using Gatehouse.Game.Actors;
using Gatehouse.Game.Flow;
using Gatehouse.Host;
using Gatehouse.Host.UI;
using Gatehouse.Host.Vehicles;
using Gatehouse.Scenes;

namespace Gatehouse.App.Tests;

/// <summary>The CAM button and the C key step the main camera through the follow camera's views of the vehicle driven.</summary>
public sealed class CameraViewsTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    public void Dispose() => _engine.Dispose();

    private void Frames(int n) { for (int i = 0; i < n; i++) _engine.RunFrame(Dt); }
    private static GameManager_QV01 Manager => GameManager_QV01.instance!;

    /// <summary>
    /// The last number counts the chase view too: the jeep's 5 presses show four follow views, and
    /// the fifth returns to the chase.
    /// </summary>
    [Theory]
    [InlineData(1, "jeep", 5)]
    [InlineData(5, "truck", 6)]
    public void KeyAndButton_StepThroughEveryView_AndBackToTheChase(int level, string vehicle, int views)
    {
        SceneCatalog.RegisterAll(_engine);
        _engine.Settings.SetInt("CurrentLevel", level);
        _engine.Settings.SetInt("Current_ModeSelection", 1);
        _engine.Scenes.LoadImmediately("GamePlay");
        Frames(30);
        Manager.playButton();
        // Waits at most 3000 frames, 60 s of game time at 0.02 s each, for both conditions to
        // hold.
        for (int f = 0; f < 3000 && !(DrivingControlsGate.DrivingAllowed && Manager.timeCheck); f++) Frames(1);
        Frames(20);
        var main = Manager.mainCamera!;
        var chase = main.GetComponent<CarCamera>()!;
        var follow = main.GetComponent<SmoothFollows>()!;
        var car = chase.Target!;
        Assert.Equal(vehicle, car.GameObject.Name);
        var button = _engine.Lifecycle.Objects.Single(g => g.IsAlive && g.Name == "CameraButton").GetComponent<Button>()!;
        Assert.True(button.GameObject.ActiveInHierarchy);

        var seen = new HashSet<Transform?>();
        for (int press = 1; press <= views; press++)
        {
            // Odd presses use the key and even ones the button, so the return to the chase comes
            // by key for the jeep (5) and by button for the truck (6).
            if (press % 2 == 1) { _engine.Input.Virtual.Press(Key.C); Frames(1); _engine.Input.Virtual.Release(Key.C); }
            else button.OnClick.Invoke();
            // Gives the camera 1.2 s to settle before its place and aim are measured.
            Frames(60);
            bool chasing = press == views;
            Assert.Equal(chasing, chase.Enabled);
            Assert.Equal(!chasing, follow.Enabled);
            if (chasing) break;
            // Each view looks at its own spot on the vehicle, from near it.
            Assert.True(seen.Add(follow.target), $"view {press} repeats a target");
            Assert.Same(car.Transform, follow.target!.Parent);
            var eye = main.Transform.Position;
            Assert.InRange(Vector3.Distance(eye, car.Transform.Position), 3f, 18f);
            // A dot product above 0.99 keeps the aim within about 8° of the target.
            Assert.True(Vector3.Dot(Vector3.Normalize(follow.target.Position - eye), main.Transform.Forward) > 0.99f);
        }
        Assert.True(chase.Enabled);

        // A cut scene hides the driving controls: whatever the view, the chase camera comes back.
        _engine.Input.Virtual.Press(Key.C); Frames(1); _engine.Input.Virtual.Release(Key.C);
        Frames(2);
        Assert.True(follow.Enabled);
        Manager.drivingControls!.SetActive(false);
        Frames(2);
        Assert.True(chase.Enabled);
        Assert.False(follow.Enabled);
    }
}
