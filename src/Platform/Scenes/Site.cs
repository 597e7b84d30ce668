namespace RescueStation.Platform;

/// <summary>Where a problem is written: file, line, object path in that file's tree, field.</summary>
internal readonly record struct Site(FileScope Scope, int Line, string ObjectPath, string? Field);
