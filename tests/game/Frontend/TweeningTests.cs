/*
 * Checks the entrance animations of menu panels: a row of five buttons, a pair, and a single
 * element. Load builds a closed panel in a scene of the given name, and the tests open it with
 * SetActive, which starts the entrance. The scene name matters, because the row moves in "GUI" but
 * not in "GamePlay". Run advances the tweens in fixed 0.01 s frames, so positions can be checked
 * just before and after each delay.
 */
using Gatehouse.Game.Frontend;
using Gatehouse.Host;
using Gatehouse.Host.Tweening;

namespace Gatehouse.Game.Tests.Frontend;

public sealed class TweeningTests : IDisposable
{
    private const float Dt = 0.01f;
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false });
    private GameObject _panel = null!;
    private GameObject[] _buttons = [];

    public void Dispose() => _engine.Dispose();

    private void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) _engine.RunFrame(Dt); }

    /// <summary>
    /// Start heights alternate above and below the resting line. Closing the panel must bring back
    /// exactly these values, as they are compared without tolerance.
    /// </summary>
    private static readonly float[] s_rowStart = [590.9999f, -604f, 590.9999f, -604f, 590.9999f];

    /// <summary>A closed panel with a row of buttons placed where the entrance starts.</summary>
    private void Load(string scene, int count)
    {
        _engine.Scenes.Register(scene, 1, _ =>
        {
            _panel = new GameObject("Panel");
            // Closed before the tween component is added, so that the entrance begins when the
            // test opens the panel and not while the scene is being built.
            _panel.SetActive(false);
            _buttons = Enumerable.Range(0, count).Select(k =>
            {
                var b = new GameObject("Button" + k, _panel);
                // The count picks both the start heights and the component: five buttons use
                // s_rowStart and Tweening, otherwise the first starts at 619, the rest at -619,
                // and Tweening1 drives them.
                b.Transform.LocalPosition = new Vector3(-200 + 100 * k, count == 5 ? s_rowStart[k] : (k == 0 ? 619 : -619), 0);
                return b;
            }).ToArray();
            if (count == 5) _panel.AddComponent<Tweening>().Buttons = _buttons;
            else _panel.AddComponent<Tweening1>().Buttons = _buttons;
        });
        _engine.Scenes.LoadImmediately(scene);
        _engine.RunFrame(Dt);
    }

    private float Y(int k) => _buttons[k].Transform.LocalPosition.Y;

    [Fact]
    public void FiveButtons_SlideInOneAfterAnother_AndRestAtMinus114()
    {
        Load("GUI", 5);
        _panel.SetActive(true);
        Assert.Equal(1, _engine.Log.Count("enable"));
        // each button rests once its delay + 0.5 s are over, and not before its delay has started it
        float[] restsBy = [0.5f, 1.2f, 1.7f, 2.2f, 2.7f];
        float now = 0;
        for (int k = 0; k < 5; k++)
        {
            // Stops 0.02 s after this button's delay. For k = 1 the delay is 1.2 - 0.5 = 0.7 s and
            // 0.52 s have passed, so it runs 0.2 s more to 0.72 s; the next half second ends at
            // 1.22 s, just past the rest time.
            Run(restsBy[k] - 0.5f - now + 0.02f);
            now = restsBy[k] - 0.5f + 0.02f;
            if (k > 0) Assert.NotEqual(-114f, Y(k));
            Run(0.5f);
            now += 0.5f;
            Assert.Equal(-114f, Y(k), 3);
        }
        Assert.Equal(-200f, _buttons[0].Transform.LocalPosition.X);
        Assert.All(_buttons, b => Assert.Equal(-114f, b.Transform.LocalPosition.Y, 3));
    }

    [Fact]
    public void ClosingMidEntrance_StopsTheTweens_AndPutsTheRowBackOffScreen_AndReopeningReplays()
    {
        Load("GUI", 5);
        _panel.SetActive(true);
        // At 1 s the first button rests, the second is on its way (0.7 to 1.2 s) and the others
        // still wait, so closing has to deal with all three states.
        Run(1f);
        _panel.SetActive(false);
        Assert.Equal(1, _engine.Log.Count("disable"));
        for (int k = 0; k < 5; k++)
        {
            // A delayed tween left alive here would later move a button of the closed row.
            Assert.Equal(0, Tween.Count(_buttons[k]));
            Assert.Equal(new Vector3(-200 + 100 * k, s_rowStart[k], 0), _buttons[k].Transform.LocalPosition);
        }
        _panel.SetActive(true);
        Run(3f);
        Assert.All(_buttons, b => Assert.Equal(-114f, b.Transform.LocalPosition.Y, 3));
        Assert.Equal(2, _engine.Log.Count("enable"));
    }

    [Fact]
    public void OutsideTheMenu_NothingMoves_NothingIsLogged_AndClosingDoesNotReset()
    {
        Load("GamePlay", 5);
        // Moved off its start height so that a reset on closing would show; the -604 of button 1
        // shows that no entrance ran.
        _buttons[2].Transform.LocalPosition = new Vector3(0, 40, 0);
        _panel.SetActive(true);
        Run(3f);
        _panel.SetActive(false);
        Assert.Equal(40f, Y(2));
        Assert.Equal(-604f, Y(1));
        Assert.Equal(0, _engine.Log.Count("enable") + _engine.Log.Count("disable"));
    }

    [Fact]
    public void Pair_SlidesToMinus45_SecondAfterPointSeven_AndResetsToPlusMinus619()
    {
        Load("GUI", 2);
        _panel.SetActive(true);
        Run(0.55f);
        Assert.Equal(-45f, Y(0), 3);
        // The second button's delay is 0.7 s, so at 0.55 s it has not moved at all; at 1.25 s it
        // is past its end at 1.2 s.
        Assert.Equal(-619f, Y(1));
        Run(0.7f);
        Assert.Equal(-45f, Y(1), 3);
        _panel.SetActive(false);
        Assert.Equal((619f, -619f), (Y(0), Y(1)));
        Assert.Equal(1, _engine.Log.Count("disable"));
    }

    [Fact]
    public void SingleElement_DropsToZero_InAnyScene_AndGoesBackTo161WhenDisabled()
    {
        // The scene name is deliberately not "GUI": this component, unlike the row, plays
        // anywhere.
        _engine.Scenes.Register("Other", 1, _ =>
        {
            var go = new GameObject("Badge");
            go.SetActive(false);
            // The 12 in X must come through both the drop and the reset, as only the height is
            // animated.
            go.Transform.LocalPosition = new Vector3(12, 161, 0);
            go.AddComponent<tweenButtons>();
        });
        _engine.Scenes.LoadImmediately("Other");
        var badge = GameObject.FindIncludingInactive("Badge")!;
        badge.SetActive(true);
        Run(0.6f);
        Assert.Equal(new Vector3(12, 0, 0), badge.Transform.LocalPosition);
        badge.SetActive(false);
        Assert.Equal(new Vector3(12, 161, 0), badge.Transform.LocalPosition);
    }
}
