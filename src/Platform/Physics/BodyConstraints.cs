namespace RescueStation.Platform;

/// <summary>What part of a dynamic body's motion is frozen.</summary>
public enum BodyConstraints
{
    None,

    /// <summary>The body keeps the x of its object's transform; it moves only along y.</summary>
    FreezePositionX,

    /// <summary>The body never turns; its rotation is the object's.</summary>
    FreezeRotation,

    /// <summary>No motion at all: the body follows its object's transform (a seated figure moves with its seat).</summary>
    FreezeAll,

    /// <summary>
    /// Both <see cref="FreezePositionX"/> and <see cref="FreezeRotation"/>: the body only falls or rises, upright. Nothing it
    /// overlaps or meets pushes it sideways (a let-go figure drops straight down from the pointer).
    /// </summary>
    FreezePositionXAndRotation,
}
