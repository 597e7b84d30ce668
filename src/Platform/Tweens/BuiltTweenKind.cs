/*
 * Selects the value BuiltTween.Advance writes, on Object or on Image.
 */
namespace RescueStation.Platform;

internal enum BuiltTweenKind { MoveLocal, FadeAlpha, Fill }
