using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>A scene measured by the bench in a prepared state (<see cref="GameContent.BenchVariants"/>).</summary>
public sealed record BenchVariant(string Label, string Scene, Action Before, Action<GameRuntime> After);
