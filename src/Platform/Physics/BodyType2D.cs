namespace RescueStation.Platform;

/// <summary>How a <see cref="Body2D"/> moves.</summary>
public enum BodyType2D
{
    /// <summary>Moved by gravity and contacts; drives its object unless its motion is frozen.</summary>
    Dynamic,

    /// <summary>Placed by code: follows its object's transform, pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself: follows its object's transform.</summary>
    Static,
}
