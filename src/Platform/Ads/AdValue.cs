namespace RescueStation.Platform;

/// <summary>A paid event's value.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
