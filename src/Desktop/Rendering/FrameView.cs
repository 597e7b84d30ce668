using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>Everything besides the draw list that decides a frame's picture.</summary>
public readonly record struct FrameView(Letterbox Box, Vector2 CameraCenter, float OrthoSize, Platform.Color Background, int AtlasVersion);
