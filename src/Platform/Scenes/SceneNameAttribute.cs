namespace RescueStation.Platform;

/// <summary>
/// Marks a string field or property, or a method parameter, that names a scene. The scene checker reports a value
/// written in scene data (a field's value, a binding's argument) that names no scene file, with the nearest name.
/// An empty value is left to the component's own check.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class SceneNameAttribute : Attribute;
