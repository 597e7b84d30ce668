using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Runs the consent flow when its object starts: update the information, load the form, show it while consent is required.
/// The title carries one. When the run starts in another scene, the ad service puts one on its own object and runs it
/// before the first ad of the run is requested (<see cref="AdManager.AskConsentFirst"/>), so the question always comes first.
/// </summary>
public sealed class UmpManager : Component
{
    private ConsentForm? _consentForm;
    private bool _asked;

    protected override void Start()
    {
        if (!_asked) Ask();
    }

    /// <summary>True once this manager's flow has started.</summary>
    internal bool HasAsked => _asked;

    /// <summary>Starts the flow now (once per component): what its start does, for a manager the ad service made.</summary>
    internal void Ask()
    {
        _asked = true;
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
