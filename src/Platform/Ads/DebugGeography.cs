namespace RescueStation.Platform;

/// <summary>Where requests come from for testing: the stand-in records it.</summary>
public enum DebugGeography { Disabled, EEA, NotEEA }
