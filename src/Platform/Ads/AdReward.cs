namespace RescueStation.Platform;

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);
