/*
 * Tags which kind of JSON value a node holds.
 */
namespace RescueStation.Platform;

internal enum JKind { Object, Array, String, Number, True, False, Null }
