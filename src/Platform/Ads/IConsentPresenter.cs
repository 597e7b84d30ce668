namespace RescueStation.Platform;

/// <summary>Draws the consent dialog.</summary>
public interface IConsentPresenter
{
    void ShowForm(ConsentForm form);
    void HideForm(ConsentForm form);
}
