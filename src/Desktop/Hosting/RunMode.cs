namespace RescueStation.Desktop.Hosting;

/// <summary>What the executable is asked to do.</summary>
public enum RunMode
{
    /// <summary>Play the game (in a window, or headless).</summary>
    Play,
    /// <summary>Check every scene and prefab and print the problems.</summary>
    Check,
    /// <summary>Run a scenario script.</summary>
    Script,
    /// <summary>Tap, hold and drag at random until something goes wrong.</summary>
    Monkey,
    /// <summary>Measure frame times in the window.</summary>
    Bench,
    /// <summary>Internal: a bare raylib window that reports when its first frame is presented (the bench runs it as a child process).</summary>
    BareWindow,
    /// <summary>Internal: the game in a window that reports when its first frame is presented, then exits (the bench's child process).</summary>
    FirstFrameProbe,
    /// <summary>Internal: the game in a window at the frame cap, reporting the process CPU it used over <see cref="HostOptions.Frames"/> frames of a scene (the bench's child process).</summary>
    StillProbe,
    /// <summary>Internal: the game in a window of <see cref="HostOptions.WindowSize"/> that visits every scene, then switches scenes <see cref="HostOptions.Switches"/> times, and reports its resident memory after each (the bench's child process).</summary>
    MemoryProbe,
    /// <summary>Write the station's icon at the desktops' sizes into <see cref="HostOptions.IconsDirectory"/> (tools/publish.sh).</summary>
    Icons,
}
