using System.Collections;
using Gatehouse.Host;

namespace Gatehouse.Game.Kit;

/// <summary>
/// The first scene's flow: the splash for a moment, then the analytics question the first time,
/// then the menu (build index 1). Runs on unscaled time so a frozen clock cannot hold it.
/// </summary>
public sealed class QuillonSplash : Component
{
    public const int MenuBuildIndex = 1;

    public GameObject? splashPanel;
    public GameObject? consentPanel;
    public float splashSeconds = 2.5f;

    public bool Asking { get; private set; }
    private bool _leaving;

    protected override void Start()
    {
        consentPanel?.SetActive(false);
        splashPanel?.SetActive(true);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(splashSeconds);
        if (QuillonConsent.Current == QuillonConsent.Answer.NotAsked && consentPanel is not null)
        {
            Asking = true;
            consentPanel.SetActive(true);
            yield break;
        }
        Leave();
    }

    /// <summary>The consent panel's Yes.</summary>
    public void ConsentYes() => Answer(true);

    /// <summary>The consent panel's No.</summary>
    public void ConsentNo() => Answer(false);

    private void Answer(bool yes)
    {
        if (!Asking) return;
        Asking = false;
        QuillonConsent.Give(yes);
        consentPanel?.SetActive(false);
        Leave();
    }

    private void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadScene(MenuBuildIndex);
    }
}
