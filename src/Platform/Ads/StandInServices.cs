namespace RescueStation.Platform;

/// <summary>
/// The ad and consent stand-ins and the queue their callbacks arrive on; the queue is pumped first thing every frame,
/// so callbacks run on the game thread as the real services' do.
/// </summary>
public sealed class StandInServices
{
    private readonly GameRuntime _runtime;
    private MainThreadQueue _queue = null!;
    private SceneAdPresenter? _presenter;
    private Action<Exception>? _error;

    internal StandInServices(GameRuntime runtime)
    {
        _runtime = runtime;
        Configure(new StandInSettings());
    }

    public AdNetwork Ads { get; private set; } = null!;

    public ConsentService Consent { get; private set; } = null!;

    public StandInSettings Settings { get; private set; } = null!;

    /// <summary>Replaces the stand-ins with fresh ones (hosts call this at start-up, scripts to change behaviour); presenters set on the old ones carry over.</summary>
    public void Configure(StandInSettings settings)
    {
        Settings = settings;
        _queue = new MainThreadQueue(() => _runtime.Time.UnscaledNow);
        _presenter ??= new SceneAdPresenter(_runtime);
        var presenterA = Ads?.Presenter ?? _presenter;
        var presenterC = Consent?.Presenter ?? _presenter;
        Ads = new AdNetwork(settings, _queue, () => settings.Ads != AdBehaviour.Offline) { Presenter = presenterA };
        var ads = Ads;
        Consent = new ConsentService(settings, _queue, _runtime.Log) { Presenter = presenterC, AdRequests = () => ads.Requests };
    }

    /// <summary>Callbacks queued and not yet run (due or not).</summary>
    public int Pending => _queue.Pending;

    /// <summary>Runs the stand-ins' callbacks that are due.</summary>
    internal void Pump()
    {
        if (_queue.Pending == 0) return;
        _queue.Pump(_error ??= e => _runtime.ReportException(e, null, "an ad or consent callback"));
    }

    /// <summary>The device's connection as the stand-ins see it: none while they are set offline.</summary>
    internal sealed class NetworkStatus(StandInServices standIns) : INetworkStatus
    {
        public bool IsReachable => standIns.Settings.Ads != AdBehaviour.Offline;
    }
}
