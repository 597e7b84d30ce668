namespace RescueStation.Platform;

/// <summary>The kinds of content file, each with the largest size the game opens.</summary>
public enum ContentKind
{
    /// <summary>A scene file or a prefab (JSON).</summary>
    Scene,
    /// <summary>A picture (SVG text).</summary>
    Picture,
    /// <summary>A sound (WAV).</summary>
    Sound,
}
