using RescueStation.Platform;

namespace RescueStation.Game.Tests.Ads;

public class AdServiceTests : GameTestBase
{
    /// <summary>
    /// Starts a runtime in "Room" and returns its manager and pacer. The standIns text sets how ad
    /// requests end and how long they take. A timeRemaining of 0 with a running timer means the
    /// pacer's first ShowAd goes through. Only one frame has run on return, so tests that need a
    /// loaded ad step further.
    /// </summary>
    private (GameRuntime rt, AdManager ads, AdCaller pacer) Service(string standIns = "delay=0.1", float timeRemaining = 0, bool timerIsRunning = true)
    {
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            // The object is still unwoken here, so the pacer's fields are set before its own
            // start-up code can read them.
            var o = s.CreateObjectUnwoken("Ads");
            Add<AdManager>(o);
            var caller = Add<AdCaller>(o);
            caller.timeRemaining = timeRemaining;
            caller.timerIsRunning = timerIsRunning;
        }).Add("Other", s =>
        {
            // A second "Ads" object of its own, so that loading this scene shows what happens to a
            // duplicate while the first manager is alive.
            var o = s.CreateObjectUnwoken("Ads");
            Add<AdManager>(o);
            Add<AdCaller>(o).timerIsRunning = true;
        });
        var rt = NewRuntime(scenes, standIns);
        rt.LoadSceneNow("Room");
        rt.StepFrames(1);
        return (rt, AdManager.instance!, AdCaller.instance!);
    }

    /// <summary>
    /// Counts entries whose whole message equals the line, whatever their level.
    /// </summary>
    private int Count(string line) => Log.Entries.Count(e => e.Message == line);

    [Fact]
    public void Start_up_initialises_for_children_and_loads_the_rewarded_ad_before_the_interstitial()
    {
        var (rt, _, _) = Service();
        // Half a second leaves room for initialisation and the loads after it, at 0.1 s of delay
        // each.
        rt.Step(0.5);
        Assert.True(rt.StandIns.Ads.RequestConfiguration.TagForChildDirectedTreatment);
        var lines = Log.Entries.Select(e => e.Message).ToList();
        var init = lines.IndexOf("Google Mobile Ads initialization complete.");
        var rewarded = lines.FindIndex(l => l.StartsWith("Rewarded ad loaded with response : ", StringComparison.Ordinal));
        var inter = lines.FindIndex(l => l.StartsWith("Interstitial ad loaded with response : ", StringComparison.Ordinal));
        // A missing line has index -1. Requiring init to be at least 0 and the others to rise from
        // it therefore also proves that all three were written.
        Assert.True(init >= 0 && init < rewarded && rewarded < inter, string.Join("\n", lines));
        Assert.NotNull(AdManager.interstitial);
        Assert.NotNull(AdManager.rewardedAd);
    }

    [Fact]
    public void The_pacer_lets_one_interstitial_through_per_30_seconds_and_logs_when_none_is_loaded()
    {
        // With every load failing, the "not ready" line is the sign that the pacer let a call
        // through to the manager.
        var (rt, _, pacer) = Service("ads=fail;delay=0.1");
        rt.Step(0.5);
        pacer.ShowAd();
        Assert.Equal(1, Count("Interstitial ad is not ready yet."));
        // The call that went through starts the wait again at 30 s, even though no ad could be
        // shown.
        Assert.Equal(30f, pacer.timeRemaining);

        // 20 s are still left, so this call is swallowed and the count stays at 1.
        rt.Step(10);
        pacer.ShowAd();
        Assert.Equal(1, Count("Interstitial ad is not ready yet."));

        // 10 + 20.2 = 30.2 s since the first call, just past the wait, so the next call goes
        // through.
        rt.Step(20.2);
        pacer.ShowAd();
        Assert.Equal(2, Count("Interstitial ad is not ready yet."));
    }

    [Fact]
    public void A_pacer_that_starts_stopped_never_lets_an_ad_through()
    {
        // timeRemaining is 0 here, so it is the stopped timer alone that holds the ad back.
        var (rt, _, pacer) = Service(timerIsRunning: false);
        rt.Step(1);
        pacer.ShowAd();
        Assert.Null(rt.StandIns.Ads.Showing);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("interstitial", StringComparison.OrdinalIgnoreCase) && e.Message.Contains("Showing"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_a_full_screen_ad_writes_the_logger_line_then_the_reload_line_and_loads_a_new_one_of_its_kind(bool rewarded)
    {
        var (rt, ads, pacer) = Service();
        rt.Step(0.5);
        var kind = rewarded ? "Rewarded" : "Interstitial";
        // Kept in a local, because closing the ad leads to a new one taking its place in the
        // static field.
        FullScreenAd shown = rewarded ? AdManager.rewardedAd! : AdManager.interstitial!;
        // Loads made at start-up are already in the counters, so the test compares with these
        // values and not with fixed numbers.
        var interstitialLoads = rt.StandIns.Ads.InterstitialLoads;
        var rewardedLoads = rt.StandIns.Ads.RewardedLoads;
        // The interstitial goes by way of the pacer, whose wait is still 0; the rewarded ad is
        // asked for directly.
        if (rewarded) ads.ShowRewardAd();
        else pacer.ShowAd();
        Assert.Same(shown, rt.StandIns.Ads.Showing);
        shown.Close();

        // No frame is stepped after Close: both lines and the new request must come from within
        // that call.
        var lines = Log.Entries.Select(e => e.Message).ToList();
        var logger = lines.IndexOf(kind + " ad full screen content closed.");
        // This line differs from the one before only in the capital of "Ad". They have to be
        // neighbours in the log, in this order.
        var reload = lines.IndexOf(kind + " Ad full screen content closed.");
        Assert.True(logger >= 0 && reload == logger + 1, string.Join("\n", lines));
        // Only the counter of the closed kind may rise, and by exactly one.
        Assert.Equal(interstitialLoads + (rewarded ? 0 : 1), rt.StandIns.Ads.InterstitialLoads);
        Assert.Equal(rewardedLoads + (rewarded ? 1 : 0), rt.StandIns.Ads.RewardedLoads);

        rt.Step(0.5); // the new load arrives: a fresh ad of the same kind, ready to show
        FullScreenAd? next = rewarded ? AdManager.rewardedAd : AdManager.interstitial;
        Assert.NotNull(next);
        Assert.NotSame(shown, next);
        Assert.True(next.CanShowAd());
    }

    [Fact]
    public void A_failure_to_open_writes_its_error_line_twice_and_loads_again()
    {
        var (rt, _, _) = Service();
        rt.Step(0.5);
        // The test holds on to this ad so that it can show the same, already closed one a second
        // time.
        var ad = AdManager.interstitial!;
        var loads = rt.StandIns.Ads.InterstitialLoads;
        ad.Show();
        ad.Close();
        // An ad that has been shown and closed cannot open again, which brings about the failure.
        ad.Show();
        rt.StepFrames(2);
        Assert.Equal(2, Log.Errors.Count(e => e.StartsWith("Interstitial ad failed to open full screen content with error : ", StringComparison.Ordinal)));
        Assert.True(rt.StandIns.Ads.InterstitialLoads > loads);
    }

    [Fact]
    public void A_failed_load_is_not_retried_and_initialisation_without_network_requests_nothing()
    {
        var (rt, _, _) = Service("ads=fail;delay=0.1");
        // 2 s is twenty times the delay, so a retry would have shown in the counters by now.
        rt.Step(2);
        Assert.Equal(1, rt.StandIns.Ads.InterstitialLoads);
        Assert.Equal(1, rt.StandIns.Ads.RewardedLoads);
        Assert.Contains(Log.Errors, e => e.StartsWith("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));

        // Without this the second runtime would meet the first one's manager in the statics, and
        // the first run's lines would still be in the log.
        GameStatics.ResetAll();
        Log.Clear();
        var (offline, _, _) = Service("ads=offline;delay=0.1");
        offline.Step(2);
        Assert.Contains("Google Mobile Ads initialization failed.", Log.Errors);
        // Loads are requested only after initialisation has succeeded, so here there is not even a
        // failed one.
        Assert.Equal(0, offline.StandIns.Ads.InterstitialLoads);
    }

    /// <summary>
    /// The expected number counts all interstitial requests: with "fail" one failed and one retried
    /// make 2, while with "offline" none was made before the retry, which leaves 1.
    /// </summary>
    [Theory]
    [InlineData("ads=fail;delay=0.1", 2)]
    [InlineData("ads=offline;delay=0.1", 1)]
    public void What_failed_is_tried_again_when_the_next_scene_starts_and_loaded_ads_are_kept(string failing, int loadsAfterRetry)
    {
        var (rt, _, _) = Service(failing);
        rt.Step(1);
        Assert.Null(AdManager.interstitial);
        // Changes the running backend, so the next request would succeed if one were made.
        rt.StandIns.Settings.Apply("ads=succeed");
        rt.Step(1);
        Assert.Null(AdManager.interstitial); // nothing is retried within the scene

        rt.LoadSceneNow("Other");
        rt.Step(1);
        var loaded = AdManager.interstitial;
        Assert.True(loaded is { } a && a.CanShowAd());
        Assert.NotNull(AdManager.rewardedAd);
        Assert.Equal(loadsAfterRetry, rt.StandIns.Ads.InterstitialLoads);

        // A further scene start finds the ads loaded: the same object stays and the counter does
        // not move.
        rt.LoadSceneNow("Room");
        rt.Step(1);
        Assert.Same(loaded, AdManager.interstitial);
        Assert.Equal(loadsAfterRetry, rt.StandIns.Ads.InterstitialLoads);
    }

    [Fact]
    public void The_banner_is_created_once_and_later_scenes_only_show_it_again()
    {
        var (rt, ads, _) = Service();
        ads.bannerShow();
        var banner = AdManager.bannerView;
        rt.Step(0.5);
        Assert.True(banner!.IsOnScreen);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Banner view loaded an ad with response : {", StringComparison.Ordinal));
        // Hiding takes the banner off the screen but keeps the object, which the next scene shows
        // again without another load.
        ads.bannerHide();
        Assert.False(banner.IsOnScreen);

        rt.LoadSceneNow("Other");
        rt.StepFrames(1);
        Assert.Same(ads, AdManager.instance);
        AdManager.instance!.bannerShow();
        Assert.Same(banner, AdManager.bannerView);
        Assert.True(banner.IsOnScreen);
        Assert.Equal(1, rt.StandIns.Ads.BannerLoads);
    }

    [Fact]
    public void One_ad_service_and_pacer_serve_the_whole_run_and_an_interstitial_shown_at_a_scene_change_stays_up()
    {
        var (rt, ads, pacer) = Service();
        rt.Step(0.5);
        // The ad is left open on purpose, to be on screen while the scene changes.
        pacer.ShowAd();
        var shown = rt.StandIns.Ads.Showing;
        Assert.NotNull(shown);
        var loads = rt.StandIns.Ads.InterstitialLoads;

        rt.LoadSceneNow("Other");
        rt.Step(2);
        Assert.Same(ads, AdManager.instance);
        Assert.Same(pacer, AdCaller.instance);
        Assert.Same(shown, rt.StandIns.Ads.Showing);
        Assert.False(shown!.IsDestroyed);
        Assert.Equal(loads, rt.StandIns.Ads.InterstitialLoads);
        Assert.Equal(1, Count("Google Mobile Ads initialization complete."));
        // The pacer's wait began at 30 and runs on through the scene change: 2 s later about 28
        // are left. A new pacer would not hold this value.
        Assert.InRange(pacer.timeRemaining, 27.5f, 28.5f);
        // The second scene brought its own "Ads" object, which must be gone by now.
        Assert.DoesNotContain(rt.ActiveScene.Roots, o => o.Name == "Ads");
    }

    [Fact]
    public void A_call_bound_to_a_later_scenes_own_ad_service_reaches_the_one_that_is_kept()
    {
        Binding? bound = null;
        var scenes = new CodeSceneSource()
            .Add("First", s => Add<AdManager>(s.CreateObjectUnwoken("Ads")))
            .Add("Second", s => bound = new Binding(Add<AdManager>(s.CreateObjectUnwoken("Ads")), nameof(AdManager.ShowRewardAd)));
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("First");
        rt.Step(0.5);
        rt.LoadSceneNow("Second");
        // Gives the duplicate time to be removed, so that the binding's target is gone when it is
        // invoked.
        rt.StepFrames(2);
        Assert.DoesNotContain(rt.ActiveScene.Roots, o => o.Name == "Ads");
        bound!.Invoke();
        Assert.IsType<RewardedAd>(rt.StandIns.Ads.Showing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_load_never_destroys_the_full_screen_ad_on_screen(bool rewarded)
    {
        var (rt, ads, _) = Service();
        rt.Step(0.5);
        FullScreenAd shown = rewarded ? AdManager.rewardedAd! : AdManager.interstitial!;
        if (rewarded) ads.ShowRewardAd(); else ads.ShowInterstialAd();
        Assert.Same(shown, rt.StandIns.Ads.Showing);
        // Asks for another ad of the same kind while the first is still open; the half second
        // after it is enough for that load to arrive.
        if (rewarded) ads.RequesRewardAd(); else ads.RequestInterstitial();
        rt.Step(0.5);
        Assert.Same(shown, rt.StandIns.Ads.Showing);
        Assert.False(shown.IsDestroyed);
        shown.Close();
        rt.Step(0.5);
        var next = rewarded ? (FullScreenAd?)AdManager.rewardedAd : AdManager.interstitial;
        // Once the first ad is closed, a different one that can be shown must be waiting.
        Assert.True(next is { } n && n != shown && n.CanShowAd());
    }

    [Fact]
    public void A_second_ad_service_in_the_same_scene_removes_its_own_object_and_never_starts()
    {
        var scenes = new CodeSceneSource().Add("Twice", s =>
        {
            // A is created first and becomes the instance; B finds it taken.
            Add<AdManager>(s.CreateObjectUnwoken("A"));
            Add<AdManager>(s.CreateObjectUnwoken("B"));
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Twice");
        rt.Step(1);
        Assert.Equal("A", AdManager.instance!.Owner.Name);
        // The scene ends up with no roots at all: A has moved to the persistent scene and B's
        // whole object is removed.
        Assert.Empty(rt.ActiveScene.Roots);
        Assert.Contains(AdManager.instance.Owner, rt.PersistentScene.Roots);
        // A single line shows that B never began an initialisation of its own.
        Assert.Equal(1, Count("Google Mobile Ads initialization complete."));
    }
}
