using RescueStation.Platform;

namespace RescueStation.Game.Tests.Ads;

public class LargeBannerTests : GameTestBase
{
    private (GameRuntime rt, SceneObject holder) Scene()
    {
        var scenes = new CodeSceneSource().Add("Title", s =>
        {
            var ads = s.CreateObjectUnwoken("Ads");
            Add<AdManager>(ads);
            Add<BigBanner>(ads);
            var holder = s.CreateObjectUnwoken("ParentsPanel");
            // Hidden before the scene starts, so that the test's own SetActive(true) is the first
            // time the holder is shown.
            holder.SetActive(false);
            Add<BigBannerHandler>(holder);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Title");
        rt.Step(0.5);
        return (rt, rt.Find("ParentsPanel")!);
    }

    [Fact]
    public void The_large_banner_is_made_hidden_and_replaces_the_bottom_banner_while_its_holder_is_shown()
    {
        var (rt, holder) = Scene();
        var big = BigBanner.bannerView!;
        Assert.True(big.IsLoaded);
        Assert.False(big.IsOnScreen);
        // No bottom banner exists yet: it is the holder's closing that brings one, as the later
        // steps check.
        Assert.Null(AdManager.bannerView);

        holder.SetActive(true);
        Assert.True(big.IsOnScreen);
        Assert.Contains("Showing Big banner view.", Log.Entries.Select(e => e.Message));

        holder.SetActive(false);
        Assert.False(big.IsOnScreen);
        var bottom = AdManager.bannerView;
        Assert.NotNull(bottom);
        // The bottom view is there as soon as the holder closes, but it is expected on screen only
        // after some time has passed.
        rt.Step(0.5);
        Assert.True(bottom!.IsOnScreen);

        holder.SetActive(true);
        Assert.False(bottom.IsOnScreen);
        Assert.True(big.IsOnScreen);
    }

    [Fact]
    public void A_show_request_that_finds_no_large_banner_makes_one_hidden_and_logs_nothing()
    {
        var (rt, _) = Scene();
        // Emptying the static view makes the next request find nothing. The log is cleared too, so
        // that the message check covers that request alone.
        BigBanner.bannerView = null;
        Log.Clear();
        BigBanner.instance!.bannerBigBannerShow();
        rt.Step(0.5);
        Assert.NotNull(BigBanner.bannerView);
        Assert.False(BigBanner.bannerView!.IsOnScreen);
        Assert.DoesNotContain("Showing Big banner view.", Log.Entries.Select(e => e.Message));
        // The second request finds the view the first one made, and must show it at once, without
        // a step.
        BigBanner.instance.bannerBigBannerShow();
        Assert.True(BigBanner.bannerView.IsOnScreen);
    }
}

public class RewardedLockTests : GameTestBase, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so tests never share saved locks, while two Room
    /// calls within one test use the same file and can play a restart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rescue-locks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string PrefsFile => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// Builds one item per lock name with the lock as its child. The lock's object name is also its
    /// preference key, and equal names are allowed: two "LockHeli" get the parents Item0 and Item1.
    /// </summary>
    private GameRuntime Room(string standIns = "delay=0.1;countdown=1", params string[] locks)
    {
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            Add<AdManager>(s.CreateObjectUnwoken("Ads"));
            var i = 0;
            foreach (var name in locks)
            {
                var item = s.CreateObjectUnwoken("Item" + i++);
                Add<RewardedVideoAdCaller>(s.CreateObjectUnwoken(name, item));
            }
        }).Add("Empty", _ => { });
        var rt = NewRuntime(scenes, standIns);
        // Must be set before the room loads, because an already opened lock hides itself from its
        // saved entry during loading.
        rt.Device.Preferences = new FilePreferences(PrefsFile, Log);
        rt.LoadSceneNow("Room");
        rt.Step(0.5);
        return rt;
    }

    /// <summary>
    /// Records the lock first, since the reward opens whichever lock was recorded last. The step of
    /// 1.2 is longer than delay and countdown together (0.1 + 1) in the default settings.
    /// </summary>
    private static void WatchFor(GameRuntime rt, SceneObject lockObj)
    {
        lockObj.GetComponent<RewardedVideoAdCaller>()!.WatchRewardedVideo();
        AdManager.instance!.ShowRewardAd();
        rt.Step(1.2);
        rt.StandIns.Ads.Showing?.Close();
        rt.Step(0.5);
    }

    [Fact]
    public void A_watched_lock_stays_open_after_a_scene_change_and_a_restart()
    {
        var rt = Room(locks: "LockFireTruck");
        var lockObj = rt.Find("LockFireTruck")!;
        WatchFor(rt, lockObj);
        Assert.False(lockObj.ActiveSelf);
        Assert.Equal(1, rt.Device.Preferences.GetInt("LockFireTruck"));
        Assert.Contains("Video watched", Log.Entries.Select(e => e.Message));

        rt.LoadSceneNow("Empty");
        rt.LoadSceneNow("Room");
        Assert.False(rt.Find("LockFireTruck")!.ActiveSelf);

        // Only the file outlives this reset. With the log cleared as well, the "Video watched"
        // found below must come from the restarted room.
        GameStatics.ResetAll();
        Log.Clear();
        var restarted = Room(locks: "LockFireTruck");
        Assert.False(restarted.Find("LockFireTruck")!.ActiveSelf);
        Assert.Contains("Video watched", Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_shown_lock_keeps_its_item_from_answering_until_it_opens()
    {
        var rt = Room(locks: "LockFireTruck");
        var lockObj = rt.Find("LockFireTruck")!;
        var item = lockObj.Parent!;
        var taken = 0;
        var button = item.AddComponent<Button>();
        button.Clicked += _ => taken++;
        // The button was added after the room had loaded, so the item is hidden and shown again
        // for the lock to take hold of it.
        item.SetActive(false);
        item.SetActive(true); // the lock's item shown, as the garage shows its take button
        button.Click();
        Assert.Equal(0, taken);

        WatchFor(rt, lockObj);
        Assert.False(lockObj.ActiveSelf);
        button.Click();
        Assert.Equal(1, taken);

        GameStatics.ResetAll();
        var again = Room(locks: "LockFireTruck"); // opened before: the item answers from the start
        var itemAgain = again.Find("LockFireTruck")!.Parent!;
        var b2 = itemAgain.AddComponent<Button>();
        b2.Clicked += _ => taken++;
        itemAgain.SetActive(false);
        itemAgain.SetActive(true);
        b2.Click();
        Assert.Equal(2, taken);
    }

    [Fact]
    public void A_lock_that_names_its_item_blocks_that_item_only_while_the_lock_is_shown()
    {
        var rt = Room(locks: "LockHelicopter");
        var lockObj = rt.Find("LockHelicopter")!;
        var screen = lockObj.Parent!;
        var dome = rt.CreateObject("Dome");
        var launched = 0;
        var button = dome.AddComponent<Button>();
        button.Clicked += _ => launched++;
        // The dome is not the lock's parent, so hiding the screen leaves it active, and only the
        // lock's block can stop its clicks. The expected count runs 1, 1, 2, 3: free, blocked,
        // free, opened.
        lockObj.GetComponent<RewardedVideoAdCaller>()!.lockedItem = dome;

        screen.SetActive(false);
        button.Click();
        Assert.Equal(1, launched); // another screen is shown: the dome answers

        screen.SetActive(true); // the locked screen comes up
        button.Click();
        Assert.Equal(1, launched);

        screen.SetActive(false);
        button.Click();
        Assert.Equal(2, launched);

        screen.SetActive(true);
        WatchFor(rt, lockObj);
        Assert.False(lockObj.ActiveSelf);
        button.Click();
        Assert.Equal(3, launched);
    }

    [Fact]
    public void Two_locks_of_one_name_share_the_entry()
    {
        var rt = Room(locks: new[] { "LockHeli", "LockHeli" });
        var locks = rt.ActiveScene.AllObjects().Where(o => o.Name == "LockHeli").ToList();
        WatchFor(rt, locks[0]);
        Assert.False(locks[0].ActiveSelf);
        Assert.True(locks[1].ActiveSelf);
        // Opening one lock does not touch its twin on screen. The twin reads the shared entry only
        // when its parent is shown again.
        locks[1].Parent!.SetActive(false);
        locks[1].Parent!.SetActive(true);
        Assert.False(locks[1].ActiveSelf);
    }

    [Fact]
    public void An_offline_press_records_nothing_and_the_reward_opens_the_lock_recorded_before()
    {
        var rt = Room(locks: new[] { "LockA", "LockB" });
        var a = rt.Find("LockA")!;
        var b = rt.Find("LockB")!;
        a.GetComponent<RewardedVideoAdCaller>()!.WatchRewardedVideo();
        // The network goes away after A was recorded, so B's press must leave A in place as the
        // lock to open.
        rt.Device.Network = new FixedNetworkStatus { IsReachable = false };
        b.GetComponent<RewardedVideoAdCaller>()!.WatchRewardedVideo();
        Assert.Same(a, RewardedVideoAdCaller.callBackAdmob);

        AdManager.instance!.ShowRewardAd();
        // Unlike WatchFor, nothing closes the ad here: the lock must be open by the end of this
        // step.
        rt.Step(1.2);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.Equal(0, rt.Device.Preferences.GetInt("LockB"));
    }

    [Fact]
    public void A_reward_without_a_recorded_lock_opens_nothing()
    {
        var rt = Room(locks: "LockA");
        // Shown without WatchRewardedVideo, so the reward arrives with no lock chosen.
        AdManager.instance!.ShowRewardAd();
        rt.Step(1.5);
        Assert.True(rt.Find("LockA")!.ActiveSelf);
        Assert.DoesNotContain("Video watched", Log.Entries.Select(e => e.Message));
    }
}

public class ConsentFlowTests : GameTestBase
{
    private GameRuntime Start(string standIns)
    {
        var scenes = new CodeSceneSource().Add("Title", s => Add<UmpManager>(s.CreateObjectUnwoken("Consent")));
        var rt = NewRuntime(scenes, standIns);
        rt.LoadSceneNow("Title");
        rt.Step(0.5);
        return rt;
    }

    [Fact]
    public void The_form_is_asked_for_children_in_the_test_region_and_comes_back_while_consent_is_required()
    {
        var rt = Start("consent=required;delay=0.1");
        Assert.True(rt.StandIns.Consent.LastParameters!.TagForUnderAgeOfConsent);
        Assert.Equal(DebugGeography.EEA, rt.StandIns.Consent.LastParameters.ConsentDebugSettings!.DebugGeography);
        Assert.Equal(new[] { "" }, rt.StandIns.Consent.LastParameters.ConsentDebugSettings.TestDeviceHashedIds);
        var form = rt.StandIns.Consent.Showing;
        Assert.NotNull(form);

        rt.StandIns.Consent.Settings.Consent = ConsentBehaviour.Required;
        form!.Answer(agreed: true);
        rt.Step(0.5);
        // An answer obtains consent: the flow loads the form once more and shows nothing.
        Assert.Null(rt.StandIns.Consent.Showing);
        // One load comes from the start and one from the flow's second pass after the answer,
        // which finds consent obtained and so adds no show.
        Assert.Equal(2, rt.StandIns.Consent.FormLoads);
        Assert.Equal(1, rt.StandIns.Consent.FormShows);
    }

    [Fact]
    public void A_dismissed_form_is_shown_again_while_the_status_stays_required()
    {
        var rt = Start("consent=required;delay=0.1");
        rt.StandIns.Consent.Showing!.Answer(agreed: false);
        rt.StandIns.Consent.Reset();
        rt.Step(0.5);
        Assert.NotNull(rt.StandIns.Consent.Showing);
        Assert.Equal(2, rt.StandIns.Consent.FormShows);
    }

    /// <summary>
    /// Obtained consent still loads the form once without showing it; when consent is not required,
    /// the flow stops before loading.
    /// </summary>
    [Theory]
    [InlineData("consent=obtained", 1, 0)]
    [InlineData("consent=notrequired", 0, 0)]
    public void Without_a_required_consent_nothing_is_shown(string settings, int loads, int shows)
    {
        var rt = Start(settings + ";delay=0.1");
        rt.Step(1);
        Assert.Equal(loads, rt.StandIns.Consent.FormLoads);
        Assert.Equal(shows, rt.StandIns.Consent.FormShows);
    }

    [Fact]
    public void A_failed_update_is_logged_once_and_the_flow_ends()
    {
        var rt = Start("consent=fail;delay=0.1");
        // Extra time in which a retry would show up as a second error or a form load.
        rt.Step(1);
        Assert.Single(Log.Errors);
        Assert.Equal(0, rt.StandIns.Consent.FormLoads);
    }
}
