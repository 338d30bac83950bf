/*
 * Moves two buttons to a shared resting height when the component is enabled, and parks them at
 * opposite ends, one above and one below, when it is disabled. Both halves act only while the
 * active scene is the menu scene named in Tweening. Each disable sets the start positions for the
 * next entrance, and both array slots must be filled.
 */
using Gatehouse.Host;
using Gatehouse.Host.Tweening;

namespace Gatehouse.Game.Frontend;

/// <summary>Slides a pair of buttons in, the second 0.7 s after the first, each time its panel opens in "GUI".</summary>
public sealed class Tweening1 : Component
{
    public const float RestY = -45f;
    public const float AboveY = 619f;
    public const float BelowY = -619f;

    public GameObject[] Buttons = new GameObject[2];

    protected override void OnEnable()
    {
        if (SceneManager.ActiveSceneName != Tweening.MenuScene) return;
        Tween.MoveTo(Buttons[0], TweenArgs.Hash("y", RestY, "time", 0.5f, "islocal", true, "easeType", "easeOutElastic"));
        Tween.MoveTo(Buttons[1], TweenArgs.Hash("y", RestY, "time", 0.5f, "islocal", true, "easeType", "easeOutElastic", "delay", 0.7f));
        Log.Info("enable");
    }

    protected override void OnDisable()
    {
        if (SceneManager.ActiveSceneName != Tweening.MenuScene) return;
        // Stopped before being placed, so a tween still running or waiting out its 0.7 s delay
        // can't pull a parked button back towards RestY.
        Tween.Stop(Buttons[0]);
        Tween.Stop(Buttons[1]);
        var a = Buttons[0].Transform;
        a.LocalPosition = new Vector3(a.LocalPosition.X, AboveY, 0);
        var b = Buttons[1].Transform;
        b.LocalPosition = new Vector3(b.LocalPosition.X, BelowY, 0);
        Log.Info("disable");
    }
}
