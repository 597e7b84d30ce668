/*
 * Splits draw items into two kinds; a default DrawItem is Sprite.
 */
namespace RescueStation.Platform;

public enum DrawKind { Sprite, Text }
