using Gatehouse.Host;

namespace Gatehouse.Game.Frontend;

#pragma warning disable CS8981 // the scene data binds this all-lowercase name
/// <summary>Opens and closes the privacy text.</summary>
public sealed class privacypolicy : Component
{
    public GameObject? scrollview;
    public GameObject? crossbt;
    public GameObject? privacyButton;

    public void OnPrivacyButtonClicked()
    {
        scrollview!.SetActive(true);
        crossbt!.SetActive(true);
        privacyButton!.SetActive(false);
    }

    public void OnExitButtonClicked()
    {
        scrollview!.SetActive(false);
        crossbt!.SetActive(false);
        privacyButton!.SetActive(true);
    }
}
