/*
 * Lists three text alignments; Left comes first, so it is the default value.
 */
namespace RescueStation.Platform;

public enum TextAlign { Left, Center, Right }
