using Gatehouse.Host;
using Gatehouse.Host.Tweening;

namespace Gatehouse.Game.Frontend;

/// <summary>
/// Slides a row of five menu buttons in from alternating sides, one after another, each time its
/// panel opens in "GUI"; closing the panel puts them back off screen for the next entrance.
/// </summary>
public sealed class Tweening : Component
{
    public const string MenuScene = "GUI";
    public const float RestY = -114f;
    public const float AboveY = 590.9999f;
    public const float BelowY = -604f;
    private static readonly float[] s_delays = [0f, 0.7f, 1.2f, 1.7f, 2.2f];

    public GameObject[] Buttons = new GameObject[5];

    protected override void OnEnable()
    {
        if (SceneManager.ActiveSceneName != MenuScene) return;
        for (int k = 0; k <= 4; k++)
        {
            var args = TweenArgs.Hash("y", RestY, "time", 0.5f, "islocal", true, "easeType", "easeOutElastic");
            if (k > 0) args.Add("delay", s_delays[k]);
            Tween.MoveTo(Buttons[k], args);
        }
        Log.Info("enable");
    }

    protected override void OnDisable()
    {
        if (SceneManager.ActiveSceneName != MenuScene) return;
        for (int k = 0; k <= 4; k++) Tween.Stop(Buttons[k]);
        for (int k = 0; k <= 4; k++)
        {
            var t = Buttons[k].Transform;
            t.LocalPosition = new Vector3(t.LocalPosition.X, k % 2 == 0 ? AboveY : BelowY, 0);
        }
        Log.Info("disable");
    }

    protected override void Update() { }

    public void next() { }
}
