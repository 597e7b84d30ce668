namespace RescueStation.Platform;

/// <summary>A parsed file: its tree, or why it could not be parsed.</summary>
internal sealed record ParsedFile(string Path, JNode? Root, string? Error, int ErrorLine, DateTime Stamp, long Length);
