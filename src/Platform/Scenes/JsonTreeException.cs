using System.Text.Json;

namespace RescueStation.Platform;

/// <summary>Malformed JSON, with the 1-based line where the reader gave up.</summary>
internal sealed class JsonTreeException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
