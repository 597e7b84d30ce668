namespace RescueStation.Platform;

/// <summary>The runtime's clock, advanced once per frame by the loop.</summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step, in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Now { get; internal set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledNow { get; internal set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>The physics step's duration (inside FixedUpdate and contact callbacks this is what DeltaTime means there).</summary>
    public float FixedDeltaTime => FixedStep;

    /// <summary>Multiplies frame time; 0 pauses the scaled clock.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    internal double FixedAccumulator;
}
