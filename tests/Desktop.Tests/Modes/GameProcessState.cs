namespace RescueStation.Desktop.Tests.Modes;

/// <summary>Tests that run the game's code share its process-wide state (the game's statics), so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameProcessState
{
    public const string Name = "Game process state";
}
