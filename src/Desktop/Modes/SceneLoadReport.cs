using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>One scene load: which scene, whether it was built (false: the file is missing or not JSON, and the previous scene stays), and what was wrong in it.</summary>
public sealed record SceneLoadReport(string Scene, bool Built, IReadOnlyList<SceneProblem> Problems);
