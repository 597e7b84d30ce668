namespace RescueStation.Platform;

/// <summary>What a scenario runs on: headless frames of simulated time, or the window.</summary>
public interface IScenarioHost
{
    /// <summary>Runs one frame of 1/60 s of game time (the window also draws it).</summary>
    void RunFrame();

    /// <summary>Saves what the window shows; false when there is no window.</summary>
    bool Screenshot(string path);
}
