/*
 * Lets MemoryLog pick out errors and forward lines by kind.
 */
namespace RescueStation.Platform;

public enum LogLevel { Info, Error }
