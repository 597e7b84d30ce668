namespace RescueStation.Desktop.Modes;

/// <summary>What the bench's figures are held against: its table marks each figure against these, and sums them up at the top.</summary>
internal static class BenchGoals
{
    /// <summary>A scene left alone but awake: at most this share of a bare window's CPU at the same cap.</summary>
    public const double Awake = 0.5;

    /// <summary>A scene's 99th-percentile frame: at most this times its bare loop's.</summary>
    public const double P99 = 1.1;

    /// <summary>A window size's median frame against the 1440 × 720 frame, for the sizes that have a goal.</summary>
    public static double? SizeRatio(int width, int height) => (width, height) switch
    {
        (1920, 1080) => 2.2,
        (3840, 2160) => 9,
        _ => null,
    };

    /// <summary>The game's resident memory against a bare window's of the same size.</summary>
    public static double? Memory(int width, int height) => (width, height) switch
    {
        (1440, 720) or (1920, 1080) => 3,
        (3840, 2160) => 5,
        _ => null,
    };

    /// <summary>A start against a bare window's first frame: cold (empty caches) and warm.</summary>
    public const double StartCold = 4;

    public const double StartWarm = 2.5;

    /// <summary>A warm scene switch (load + first frame): at most this long, and at most this many managed MiB allocated.</summary>
    public const double SwitchMs = 50;

    public const double SwitchMiB = 5;
}
