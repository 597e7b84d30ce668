using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// One thing the scanning can mark: the object whose handler a press reaches, where the press lands (screen reference
/// pixels) and the screen rectangle of its pictures.
/// </summary>
public readonly record struct TouchTarget(SceneObject Object, TouchKind Kind, Vector2 Point, Vector2 Min, Vector2 Max);
