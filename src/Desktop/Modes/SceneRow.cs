namespace RescueStation.Desktop.Modes;

/// <summary>One scene measured at one window size: its frames, its bare loop's, and what a frame drew.</summary>
internal sealed record SceneRow(int Width, int Height, string Scene, BenchStats Frame, BenchStats Bare, int Quads, int CapturedQuads, double Screens, int Binds, int Items,
    int Unblended, int Aligned, CostRow Cost, string? MovedOnTo)
{
    public string Size => SizeName(Width, Height);

    public static string SizeName(int width, int height) => $"{width} × {height}";
}
