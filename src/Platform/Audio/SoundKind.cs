namespace RescueStation.Platform;

/// <summary>What a sound is, for the player's sound switches: music and ambience (background loops), or an effect.</summary>
public enum SoundKind
{
    /// <summary>Everything that answers what the child does: taps, doors, water, sirens. The default.</summary>
    Effect,

    /// <summary>Music and the ambience of a place (weather, birdsong).</summary>
    Ambience,
}
