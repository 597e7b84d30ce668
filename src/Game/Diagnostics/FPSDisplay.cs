/*
 * Shows the figures of the FPSCounter on the same object as text and colour, once per frame. Awake
 * caches the counter; Update then hands each figure to Display, which takes its text from a table
 * built once, so no number is formatted per frame. Update uses the counter and labels without
 * testing them, and CheckSceneData reports any that are missing.
 */
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>Writes the counter's highest, average and lowest rate into three labels, coloured by threshold.</summary>
public sealed class FPSDisplay : Component, ISceneDataCheck
{
    public FPSColor[] coloring = Array.Empty<FPSColor>();
    public TextLabel? highestFPSLabel;
    public TextLabel? averageFPSLabel;
    public TextLabel? lowestFPSLabel;

    private FPSCounter? fpsCounter;

    /// <summary>"00" … "99", then "100" … "1000".</summary>
    internal static readonly string[] stringsFrom00To999 = BuildStrings();

    private static string[] BuildStrings()
    {
        var s = new string[1001];
        for (var i = 0; i < s.Length; i++)
            s[i] = i < 100 ? i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    protected override void Awake() => fpsCounter = GetComponent<FPSCounter>();

    protected override void Update()
    {
        Display(highestFPSLabel!, fpsCounter!.HighestFPS);
        Display(averageFPSLabel!, fpsCounter.AverageFPS);
        Display(lowestFPSLabel!, fpsCounter.LowestFPS);
    }

    private void Display(TextLabel label, int fps)
    {
        // Clamping keeps the index inside the table: 1500 shows as "999", a negative rate as "00".
        label.Text = stringsFrom00To999[Math.Clamp(fps, 0, 999)];
        // The first entry whose minimum is met wins, so order entries from highest minimum to
        // lowest: with 60, 30, 0, a rate of 45 takes the second. When none matches, the label
        // keeps its colour.
        foreach (var c in coloring)
        {
            if (c.minimumFPS <= fps)
            {
                label.Color = c.color;
                break;
            }
        }
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (Owner.GetComponent<FPSCounter>() is null) context.Report(Owner, null, "the frame-rate display needs an FPSCounter on the same object");
        if (highestFPSLabel is null || averageFPSLabel is null || lowestFPSLabel is null) context.Report(Owner, null, "the frame-rate display needs its three labels");
    }
}
