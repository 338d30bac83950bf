using System.Collections;
using Gatehouse.Game.Kit;
using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

/// <summary>Shows an icon ad on its object while it is enabled: 5 seconds shown, 1 second hidden, over and over.</summary>
public sealed class MoreAppsAdIcon : Component
{
    public int sceneIndex;

    private static readonly WaitForSeconds s_shown = new(5f);
    private static readonly WaitForSeconds s_hidden = new(1f);

    protected override void OnEnable()
    {
        QuillonAds.Instance?.ShowAdIcon(GameObject);
        StartCoroutine(IconCycle());
        Log.Info("QuillonIconAd OnEnable");
    }

    private IEnumerator IconCycle()
    {
        // One routine for the whole cycle, not a new one each round.
        while (true)
        {
            yield return s_shown;
            QuillonAds.Instance?.HideAdIcon(GameObject);
            yield return s_hidden;
            QuillonAds.Instance?.ShowAdIcon(GameObject);
        }
    }

    protected override void OnDisable()
    {
        QuillonAds.Instance?.HideAdIcon(GameObject);
        StopAllCoroutines();
        Log.Info("QuillonIconAdOnDisable");
    }
}
