using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>Runs the consent flow when its object starts: update the information, load the form, show it while consent is required.</summary>
public sealed class UmpManager : Component
{
    private ConsentForm? _consentForm;

    protected override void Start()
    {
        var debugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = new List<string> { "" },
        };
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = true,
            ConsentDebugSettings = debugSettings,
        };
        Runtime.StandIns.Consent.Update(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (Runtime.StandIns.Consent.IsConsentFormAvailable) LoadForm();
    }

    private void LoadForm() => Runtime.StandIns.Consent.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentForm? consentForm, ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        _consentForm = consentForm;
        if (Runtime.StandIns.Consent.Status == ConsentStatus.Required) _consentForm!.Show(OnShowForm);
    }

    private void OnShowForm(ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(error.ToString());
            return;
        }
        LoadForm();
    }
}
