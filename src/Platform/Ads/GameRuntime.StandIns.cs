namespace RescueStation.Platform;

public sealed partial class GameRuntime
{
    private MainThreadQueue _platformQueue = null!;
    private SceneAdPresenter? _presenter;

    /// <summary>The ad network stand-in.</summary>
    public AdNetwork Ads { get; private set; } = null!;

    /// <summary>The user-consent stand-in.</summary>
    public ConsentService Consent { get; private set; } = null!;

    /// <summary>Settings shared by both stand-ins.</summary>
    public StandInSettings StandIns { get; private set; } = null!;

    partial void InitStandIns()
    {
        ConfigureStandIns(new StandInSettings());
        Network = new StandInNetworkStatus(this);
    }

    /// <summary>The device's connection as the stand-ins see it: none while they are set offline.</summary>
    private sealed class StandInNetworkStatus(GameRuntime runtime) : INetworkStatus
    {
        public bool IsReachable => runtime.StandIns.Ads != AdBehaviour.Offline;
    }

    /// <summary>Replaces the stand-ins with fresh ones using <paramref name="settings"/> (hosts call this at start-up, scripts to change behaviour).</summary>
    public void ConfigureStandIns(StandInSettings settings)
    {
        StandIns = settings;
        _platformQueue = new MainThreadQueue(() => Time.UnscaledNow);
        _presenter ??= new SceneAdPresenter(this);
        var presenterA = Ads?.Presenter ?? _presenter;
        var presenterC = Consent?.Presenter ?? _presenter;
        Ads = new AdNetwork(settings, _platformQueue, () => settings.Ads != AdBehaviour.Offline) { Presenter = presenterA };
        Consent = new ConsentService(settings, _platformQueue, Log) { Presenter = presenterC };
    }

    private Action<Exception>? _platformError;

    partial void PumpPlatformEvents()
    {
        if (_platformQueue.Pending == 0) return;
        _platformQueue.Pump(_platformError ??= e => ReportException(e, null, "an ad or consent callback"));
    }
}
