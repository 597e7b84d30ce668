/*
 * Pairs a message with its level, compared by value, for MemoryLog.
 */
namespace RescueStation.Platform;

public readonly record struct LogEntry(LogLevel Level, string Message);
