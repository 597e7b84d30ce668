/*
 * Pairs an ad unit with the number of the request made for it, and prints both as one line of
 * JSON-style text.
 */
namespace RescueStation.Platform;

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
