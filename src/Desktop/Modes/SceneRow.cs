namespace RescueStation.Desktop.Modes;

/// <summary>One scene measured at one window size: its frames, its bare loop's, and what a frame drew.</summary>
internal sealed record SceneRow(string Size, string Scene, BenchStats Frame, BenchStats Bare, int Quads, int CapturedQuads, double Screens, int Binds, int Items,
    int Unblended, int Aligned, CostRow Cost, string? MovedOnTo);
