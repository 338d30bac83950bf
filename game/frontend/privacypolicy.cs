using Gatehouse.Game.Kit;
using Gatehouse.Host;
using Gatehouse.Host.UI;

namespace Gatehouse.Game.Frontend;

#pragma warning disable CS8981 // the scene data binds this all-lowercase name
/// <summary>Opens and closes the privacy text; its switch changes the analytics answer.</summary>
public sealed class privacypolicy : Component
{
    public const string ConsentOnLabel = "Analytics: on";
    public const string ConsentOffLabel = "Analytics: off";

    public GameObject? scrollview;
    public GameObject? crossbt;
    public GameObject? privacyButton;
    /// <summary>The analytics switch shown with the text; its label says the current answer.</summary>
    public GameObject? consentSwitch;

    public void OnPrivacyButtonClicked()
    {
        scrollview!.SetActive(true);
        crossbt!.SetActive(true);
        consentSwitch?.SetActive(true);
        privacyButton!.SetActive(false);
        ShowConsent();
    }

    public void OnExitButtonClicked()
    {
        scrollview!.SetActive(false);
        crossbt!.SetActive(false);
        consentSwitch?.SetActive(false);
        privacyButton!.SetActive(true);
    }

    /// <summary>The switch: yes becomes no and anything else becomes yes, stored as the first answer was.</summary>
    public void OnConsentSwitchClicked()
    {
        QuillonConsent.Give(QuillonConsent.Current != QuillonConsent.Answer.Yes);
        ShowConsent();
    }

    private void ShowConsent()
    {
        if (consentSwitch?.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.Content = QuillonConsent.Current == QuillonConsent.Answer.Yes ? ConsentOnLabel : ConsentOffLabel;
    }
}
