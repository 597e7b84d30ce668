using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// One runtime set up to play the game's content: the scene source (content plus the built-in demo), the sound catalog,
/// preferences and the ad and consent stand-ins. <see cref="ForPlayer"/> uses the player's own preferences and consent
/// answer; <see cref="Isolated"/> (scripts, the monkey, the bench) starts as a fresh install would and touches nothing of
/// the player's. Dispose at exit: it saves the preferences and removes an isolated session's scratch folder.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The file name of the remembered consent answer, beside the preferences.</summary>
    public const string ConsentFileName = "consent.txt";

    private readonly string? _scratch;

    /// <summary>The seed of the grown-ups' gate's questions in an isolated session (the player's own draw a random one).</summary>
    public const int IsolatedGateSeed = 1;

    private GameSession(string contentDirectory, ILog log, IPreferences? preferences, StandInSettings standIns, string? scratch)
    {
        _scratch = scratch;
        ContentDirectory = contentDirectory;
        Sounds = SoundLibrary.Load(Path.Combine(contentDirectory, "sounds"), log);
        GameRuntime? runtime = null;
        Scenes = new GameScenes(GameContent.CreateSceneSource(contentDirectory), new RuntimeInputPointer(() => runtime));
        runtime = new GameRuntime(Scenes, log);
        Runtime = runtime;
        Runtime.Device.Preferences = preferences ?? new FilePreferences(log: runtime.Log);
        if (preferences is null && standIns.ConsentFile is null && Runtime.Device.Preferences is FilePreferences { FilePath: { Length: > 0 } path })
            standIns.ConsentFile = Path.Combine(Path.GetDirectoryName(path)!, ConsentFileName);
        Runtime.StandIns.Configure(standIns);
        GameContent.Attach(Runtime);
    }

    public string ContentDirectory { get; }

    public GameRuntime Runtime { get; }

    public GameScenes Scenes { get; }

    /// <summary>The content's sound files, read at start (their lengths are known from here on).</summary>
    public SoundLibrary Sounds { get; }

    /// <summary>
    /// The player's game: preferences in the user's data folder, the stand-ins as <c>RESCUE_STANDINS</c> sets them,
    /// and the consent answer remembered beside the preferences.
    /// </summary>
    public static GameSession ForPlayer(string contentDirectory, ILog log)
    {
        // A test of the real window passes the gate knowing its questions; a player's game draws them at random.
        if (int.TryParse(Environment.GetEnvironmentVariable(GateSeedVariable), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var seed))
            ParentalGate.SeedQuestions(seed);
        // The player is asked for consent before the first ad in whatever scene the game starts (RESCUE_STANDINS may say otherwise).
        var standIns = new StandInSettings { AskConsentFirst = true };
        if (Environment.GetEnvironmentVariable(StandInSettings.EnvironmentVariable) is { Length: > 0 } text) standIns.Apply(text, log);
        return new(contentDirectory, log, null, standIns, null);
    }

    /// <summary>The environment variable that fixes the seed of the player's gate questions (for tests of the real window).</summary>
    public const string GateSeedVariable = "RESCUE_GATE_SEED";

    /// <summary>
    /// A session that starts as a fresh process on a fresh install: the game's process-wide state reset, empty preferences
    /// in memory, a consent file of its own in a scratch folder, the given stand-in settings (default: the stand-ins'
    /// defaults, not the environment), and the invariant UI culture (the grown-ups' corner in English on every machine).
    /// </summary>
    public static GameSession Isolated(string contentDirectory, ILog log, StandInSettings? standIns = null)
    {
        GameContent.ResetProcessState();
        ParentalGate.SeedQuestions(IsolatedGateSeed); // a script and a recorded session's replay meet the same questions
        // The same on every machine: the grown-ups' words in English, whatever the system's language.
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        var scratch = ScratchFolder.Create();
        var settings = standIns ?? new StandInSettings();
        settings.ConsentFile = Path.Combine(scratch, ConsentFileName);
        return new GameSession(contentDirectory, log, new MemoryPreferences(), settings, scratch);
    }

    /// <summary>
    /// Loads the start scene (see <see cref="GameScenes.StartScene"/>). True when it was loaded; false when it could not
    /// be, having logged why and loaded the demo instead.
    /// </summary>
    public bool LoadStartScene(string? requested)
    {
        var name = Scenes.StartScene(requested, GameContent.FirstScene);
        if (Runtime.LoadSceneNow(name)) return true;
        if (name == DemoScene.Name) return false;
        Runtime.Log.Error($"Starting the demo scene instead of '{name}'.");
        Runtime.LoadSceneNow(DemoScene.Name);
        return false;
    }

    /// <summary>Saves the preferences (a write that failed during play is tried once more), then removes the scratch folder.</summary>
    public void Dispose()
    {
        Runtime.Device.Preferences.Save();
        if (_scratch is null) return;
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
