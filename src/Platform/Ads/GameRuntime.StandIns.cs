namespace RescueStation.Platform;

/// <summary>
/// The ad and consent stand-ins and the queue their callbacks arrive on; the queue is pumped first thing every frame,
/// so callbacks run on the game thread as the real services' do.
/// </summary>
internal sealed class StandInServices
{
    private readonly GameRuntime _runtime;
    private MainThreadQueue _queue = null!;
    private SceneAdPresenter? _presenter;
    private Action<Exception>? _error;

    public StandInServices(GameRuntime runtime)
    {
        _runtime = runtime;
        Configure(new StandInSettings());
    }

    public AdNetwork Ads { get; private set; } = null!;

    public ConsentService Consent { get; private set; } = null!;

    public StandInSettings Settings { get; private set; } = null!;

    /// <summary>Replaces the stand-ins with fresh ones; presenters set on the old ones carry over.</summary>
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
    public void Pump()
    {
        if (_queue.Pending == 0) return;
        _queue.Pump(_error ??= e => _runtime.ReportException(e, null, "an ad or consent callback"));
    }

    /// <summary>The device's connection as the stand-ins see it: none while they are set offline.</summary>
    public sealed class NetworkStatus(StandInServices standIns) : INetworkStatus
    {
        public bool IsReachable => standIns.Settings.Ads != AdBehaviour.Offline;
    }
}

public sealed partial class GameRuntime
{
    /// <summary>The ad network stand-in.</summary>
    public AdNetwork Ads => _standIns.Ads;

    /// <summary>The user-consent stand-in.</summary>
    public ConsentService Consent => _standIns.Consent;

    /// <summary>Settings shared by both stand-ins.</summary>
    public StandInSettings StandIns => _standIns.Settings;

    /// <summary>Replaces the stand-ins with fresh ones using <paramref name="settings"/> (hosts call this at start-up, scripts to change behaviour).</summary>
    public void ConfigureStandIns(StandInSettings settings) => _standIns.Configure(settings);

    /// <summary>Ad and consent callbacks queued and not yet delivered.</summary>
    internal int PendingStandInCallbacks => _standIns.Pending;
}
