namespace RescueStation.Platform;

public sealed class ConsentRequestParameters
{
    /// <summary>True when the user is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }
    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
