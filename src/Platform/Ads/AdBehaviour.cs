namespace RescueStation.Platform;

/// <summary>How the ad stand-in answers.</summary>
public enum AdBehaviour
{
    /// <summary>Every load succeeds after a short delay.</summary>
    Succeed,
    /// <summary>Every load fails with a "no fill" error.</summary>
    Fail,
    /// <summary>No network: loads fail with a network error, and the device reports no connection.</summary>
    Offline,
    /// <summary>Loads succeed, but only after several seconds.</summary>
    Slow,
}
