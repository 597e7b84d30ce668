namespace RescueStation.Platform;

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner size in reference pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>An anchored adaptive banner for landscape of the given width: the stand-in keeps the width and picks a height of about a sixth of it (at least 50).</summary>
    public static AdSize AnchoredAdaptiveLandscape(int width) => new(width, Math.Max(50, width / 6));

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>An ad request; the stand-in only counts them.</summary>
public sealed class AdRequest
{
    private static int _next;

    public int Id { get; } = Interlocked.Increment(ref _next);
}

/// <summary>The global request configuration.</summary>
public sealed class AdRequestConfiguration
{
    /// <summary>True when requests are to be treated as directed at children.</summary>
    public bool? TagForChildDirectedTreatment { get; set; }
}

/// <summary>What initialisation hands back.</summary>
public sealed class AdInitStatus
{
    public override string ToString() => "Stand-in ad network ready";
}

/// <summary>An error of a load or a show.</summary>
public sealed class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Information about the response that filled an ad.</summary>
public sealed class AdResponseInfo
{
    public AdResponseInfo(string unitId, int requestId)
    {
        UnitId = unitId;
        RequestId = requestId;
    }

    public string UnitId { get; }
    public int RequestId { get; }

    public override string ToString() => $"{{ \"Adapter\": \"StandIn\", \"AdUnit\": \"{UnitId}\", \"Request\": {RequestId} }}";
}

/// <summary>A paid event's value.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct AdReward(string Type, double Amount);
