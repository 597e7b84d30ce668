namespace RescueStation.Platform.Tests.Ads;

public class StandInTests
{
    private static GameRuntime Runtime(string settings = "")
    {
        var rt = new GameRuntime();
        var s = new StandInSettings();
        s.Apply(settings);
        rt.StandIns.Configure(s);
        return rt;
    }

    [Theory]
    [InlineData("ads=succeed", true, null)]
    [InlineData("ads=fail", false, "No fill")]
    [InlineData("ads=offline", false, "offline")]
    public void Loads_answer_later_on_the_game_thread_as_the_settings_say(string settings, bool loads, string? error)
    {
        var rt = Runtime(settings);
        InterstitialAd? ad = null;
        AdError? err = null;
        var calls = 0;
        rt.StandIns.Ads.LoadInterstitial("unit", new AdRequest(), (a, e) => { ad = a; err = e; calls++; });
        // No answer may come from inside the call itself: a caller must be able to finish its own
        // work first. The step then brings exactly one.
        Assert.Equal(0, calls);
        rt.Step(1);
        Assert.Equal(1, calls);
        // An ad and an error exclude each other: success gives an ad and a null error, failure a
        // null ad and a message.
        Assert.Equal(loads, ad is not null);
        if (error is null) Assert.Null(err); else Assert.Contains(error, err!.Message);
    }

    [Fact]
    public void Setting_the_stand_ins_offline_takes_the_device_offline_too()
    {
        var rt = Runtime();
        Assert.True(rt.Device.Network.IsReachable);
        // Changes the settings already in use, with no second Configure, so the network has to
        // follow them live in both directions.
        rt.StandIns.Settings.Apply("ads=offline");
        Assert.False(rt.Device.Network.IsReachable);
        rt.StandIns.Settings.Apply("ads=succeed");
        Assert.True(rt.Device.Network.IsReachable);
    }

    [Fact]
    public void A_slow_network_answers_only_after_several_seconds()
    {
        var rt = Runtime("ads=slow");
        var done = false;
        rt.StandIns.Ads.LoadRewarded("unit", new AdRequest(), (_, _) => done = true);
        rt.Step(2);
        Assert.False(done);
        // Six seconds in all: the answer has to come somewhere between the second and the sixth.
        rt.Step(4);
        Assert.True(done);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_after_the_countdown_and_closing_early_grants_nothing()
    {
        var rt = Runtime("countdown=3");
        var ads = new List<RewardedAd>();
        // Two ads are loaded because one is spent once shown: the first is watched to the end, the
        // second closed early.
        rt.StandIns.Ads.LoadRewarded("unit", new AdRequest(), (a, _) => ads.Add(a!));
        rt.StandIns.Ads.LoadRewarded("unit", new AdRequest(), (a, _) => ads.Add(a!));
        rt.Step(1);
        var rewards = 0;
        ads[0].Show(_ => rewards++);
        Assert.Same(ads[0], rt.StandIns.Ads.Showing);
        rt.Step(3.2);
        // The reward comes once the 3 s countdown is over, while the ad is still open; closing it
        // is not what grants it.
        Assert.Equal(1, rewards);
        ads[0].Close();
        Assert.False(ads[0].CanShowAd());

        var closed = 0;
        ads[1].FullScreenClosed += () => closed++;
        ads[1].Show(_ => rewards++);
        rt.Step(1);
        ads[1].Close();
        // With the second already watched this makes six, well past the countdown of three, so a
        // countdown left running after Close would show up as another reward.
        rt.Step(5);
        Assert.Equal(1, rewards);
        Assert.Equal(1, closed);
        Assert.Null(rt.StandIns.Ads.Showing);
    }

    [Fact]
    public void Showing_an_ad_twice_fails_to_open_the_second_time()
    {
        var rt = Runtime();
        InterstitialAd? ad = null;
        rt.StandIns.Ads.LoadInterstitial("unit", new AdRequest(), (a, _) => ad = a);
        rt.Step(1);
        AdError? failed = null;
        // Listens before the first Show, but only the second one, on an ad already used, is
        // expected to report. The two frames below give the event time to arrive.
        ad!.FullScreenFailed += e => failed = e;
        ad.Show();
        ad.Close();
        ad.Show();
        rt.StepFrames(2);
        Assert.NotNull(failed);
    }

    [Fact]
    public void An_answered_consent_form_stays_answered_across_restarts()
    {
        // The folder does not exist yet, so no earlier answer can be found and the status starts
        // as Required.
        var file = Path.Combine(Path.GetTempPath(), "rescue-consent-" + Guid.NewGuid().ToString("N"), "consent.txt");
        var rt = Runtime();
        rt.StandIns.Settings.ConsentFile = file;
        rt.StandIns.Configure(rt.StandIns.Settings);
        Assert.Equal(ConsentStatus.Required, rt.StandIns.Consent.Status);

        ConsentForm? form = null;
        rt.StandIns.Consent.LoadForm((f, _) => form = f);
        rt.Step(1);
        var dismissed = 0;
        form!.Show(_ => dismissed++);
        Assert.Same(form, rt.StandIns.Consent.Showing);
        // Refusing counts as an answer too: the status becomes Obtained, which means answered and
        // not agreed.
        form.Answer(agreed: false);
        rt.StepFrames(1);
        Assert.Equal(1, dismissed);
        Assert.Equal(ConsentStatus.Obtained, rt.StandIns.Consent.Status);

        // A second runtime stands for the restart; the consent file is what the two have in
        // common.
        var again = Runtime();
        again.StandIns.Settings.ConsentFile = file;
        again.StandIns.Configure(again.StandIns.Settings);
        Assert.Equal(ConsentStatus.Obtained, again.StandIns.Consent.Status);
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }

    [Fact]
    public void Bad_settings_are_reported_and_ignored()
    {
        var log = new MemoryLog();
        var s = new StandInSettings();
        // An unknown value and an entry without "=" give one error each, and Ads keeps its
        // default. The good entry between them still applies, despite the space before it.
        s.Apply("ads=sometimes; consent=obtained; nonsense", log);
        Assert.Equal(AdBehaviour.Succeed, s.Ads);
        Assert.Equal(ConsentBehaviour.Obtained, s.Consent);
        Assert.Equal(2, log.Errors.Count());
    }
}

public class CreativeTests
{
    [Fact]
    public void The_player_closes_a_full_screen_ad_and_answers_the_consent_form_by_tapping_them()
    {
        var rt = new GameRuntime();
        InterstitialAd? ad = null;
        rt.StandIns.Ads.LoadInterstitial("unit", new AdRequest(), (a, _) => ad = a);
        rt.Step(1);
        var closed = 0;
        ad!.FullScreenClosed += () => closed++;
        ad.Show();
        // The ad's objects are looked up in the persistent scene after a frame has run.
        rt.StepFrames(1);
        var close = rt.PersistentScene.Find("AdClose")!;
        Assert.True(close.IsShown);
        rt.Tap(rt.ScreenCenterOf(close));
        Assert.Equal(1, closed);
        Assert.Null(rt.StandIns.Ads.Showing);
        // Closing takes the button away too, so nothing is left over the game to catch taps.
        Assert.Null(rt.PersistentScene.Find("AdClose"));

        ConsentForm? form = null;
        rt.StandIns.Consent.LoadForm((f, _) => form = f);
        rt.Step(1);
        form!.Show(_ => { });
        rt.StepFrames(1);
        rt.Tap(rt.ScreenCenterOf(rt.PersistentScene.Find("ConsentAgree")!));
        Assert.Equal(ConsentStatus.Obtained, rt.StandIns.Consent.Status);
        // The answer counts from the tap itself, but the dialog is given one more frame to go.
        rt.StepFrames(1);
        Assert.Null(rt.PersistentScene.Find("ConsentDialog"));
    }

    [Theory]
    [InlineData(AdPosition.Bottom, 0, -335)]
    [InlineData(AdPosition.BottomLeft, -570, -235)]
    [InlineData(AdPosition.TopRight, 550, 335)]
    public void Banners_sit_at_their_anchor(AdPosition position, float x, float y)
    {
        var size = position == AdPosition.BottomLeft ? AdSize.MediumRectangle : AdSize.Banner;
        if (position == AdPosition.TopRight) size = new AdSize(340, 50);
        // Positions are centres, measured from the middle of a 1440 by 720 area. A 300 by 250
        // rectangle at the bottom left gives x = -720 + 150 = -570 and y = -360 + 125 = -235; the
        // 340 by 50 one at the top right gives 720 - 170 = 550 and 360 - 25 = 335.
        var c = SceneAdPresenter.AnchoredCenter(position, size);
        Assert.Equal(x, c.X, 1);
        Assert.Equal(y, c.Y, 1);
    }
}
