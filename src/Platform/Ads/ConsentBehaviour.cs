namespace RescueStation.Platform;

/// <summary>How the consent stand-in answers.</summary>
public enum ConsentBehaviour
{
    /// <summary>Consent is required until the form is answered; the answer is remembered.</summary>
    Required,
    /// <summary>Consent was given already.</summary>
    Obtained,
    /// <summary>Consent is not required here.</summary>
    NotRequired,
    /// <summary>The consent information update fails.</summary>
    Fail,
}
