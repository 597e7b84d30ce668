using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>Samples the frame rate every frame into a ring of the last <see cref="frameRange"/> frames.</summary>
public sealed class FPSCounter : Component
{
    /// <summary>The average of the samples.</summary>
    public int AverageFPS { get; private set; }

    /// <summary>How many frames the figures cover; raised to 1 when the ring is rebuilt.</summary>
    public int frameRange = 60;

    private int[]? fpsBuffer;
    private int fpsBufferIndex;

    /// <summary>The largest sample.</summary>
    public int HighestFPS { get; private set; }

    /// <summary>The smallest sample.</summary>
    public int LowestFPS { get; private set; }

    protected override void Update()
    {
        if (fpsBuffer == null || fpsBuffer.Length != frameRange) InitializeBuffer();
        UpdateBuffer();
        CalculateFPS();
    }

    private void InitializeBuffer()
    {
        if (frameRange <= 0) frameRange = 1;
        fpsBuffer = new int[frameRange];
        fpsBufferIndex = 0;
    }

    private void UpdateBuffer()
    {
        fpsBuffer![fpsBufferIndex++] = Sample(Time.UnscaledDeltaTime);
        if (fpsBufferIndex >= frameRange) fpsBufferIndex = 0;
    }

    /// <summary>
    /// One over the frame's real duration, truncated toward zero. A frame of no duration gives the smallest int
    /// (the figure an unchecked conversion of infinity has always given here; the display shows it as "00").
    /// </summary>
    internal static int Sample(float unscaledDelta)
    {
        var rate = 1f / unscaledDelta;
        if (float.IsInfinity(rate) || float.IsNaN(rate) || rate >= 2147483648f || rate < -2147483648f) return int.MinValue;
        return (int)rate;
    }

    private void CalculateFPS()
    {
        var sum = 0L;
        var highest = 0;
        var lowest = int.MaxValue;
        for (var i = 0; i < frameRange; i++)
        {
            var fps = fpsBuffer![i];
            sum += fps;
            if (fps > highest) highest = fps;
            if (fps < lowest) lowest = fps;
        }
        AverageFPS = (int)(sum / frameRange);
        HighestFPS = highest;
        LowestFPS = lowest;
    }
}
