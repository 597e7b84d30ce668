/*
 * Drives a loading overlay in small scenes built in code and checks which scene ends up active,
 * which names SceneComing announced, what was logged and whether the overlay is still up. Tests
 * get their game from Room, which returns with the scene "Room" active and the overlay still
 * hidden. Activating the overlay's owner starts its run, so watchers and event handlers are
 * attached before that. Stepping the runtime then moves time on: the load is due at the overlay's
 * wait plus two seconds, and tests stop just short of or just past that moment.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

public class LoadingOverlayTests : GameTestBase
{
    /// <summary>
    /// Sits on the overlay's own object and keeps the bar's fill only when it differs from the last
    /// one kept, so a fill held over many frames counts as one step.
    /// </summary>
    private sealed class BarWatcher : Component
    {
        public UiImage? Bar;
        public readonly List<float> Fills = new();

        protected override void Update()
        {
            // The first update with a bar records its fill whatever it is, even 0, so a test that
            // counts steps has to drop the zeros.
            if (Bar is not null && (Fills.Count == 0 || Fills[^1] != Bar.FillAmount)) Fills.Add(Bar.FillAmount);
        }
    }

    private (GameRuntime rt, LoadingScene overlay, SoundManager sounds) Room(string target = "Next", float wait = 0.5f, bool main = false, bool pacer = true, string[]? scenesThatExist = null, string[]? scenesThatCannotBeBuilt = null)
    {
        LoadingScene? overlay = null;
        SoundManager? sounds = null;
        // The builder runs during LoadSceneNow, not here; that call is what fills the two captured
        // locals, so they may only be read after it.
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            sounds = ShellFixtures.AddSoundManager(s);
            overlay = ShellFixtures.AddOverlay(s, target, wait, main);
            if (pacer) ShellFixtures.AddPacer(s);
        });
        // Null registers "Next" alone, while an empty array registers no scene besides "Room" and
        // so leaves the overlay nowhere to go.
        foreach (var n in scenesThatExist ?? new[] { "Next" }) scenes.Add(n, _ => { });
        // These names are known to the source but throw when built, which is a different failure
        // from a name that was never added.
        foreach (var n in scenesThatCannotBeBuilt ?? Array.Empty<string>()) scenes.Add(n, _ => throw new InvalidDataException($"{n}.json: broken"));
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Room");
        rt.StepFrames(1);
        return (rt, overlay!, sounds!);
    }

    [Fact]
    public void The_overlay_loads_its_scene_wait_plus_two_seconds_after_it_starts_and_fills_in_exactly_20_steps()
    {
        var (rt, overlay, _) = Room(wait: 0.5f);
        var watcher = overlay.Owner.AddComponent<BarWatcher>();
        watcher.Bar = overlay.Progressbar;
        overlay.Owner.SetActive(true);
        // The load is due at 0.5 + 2 = 2.5 s: 2.45 s stops just before it with the bar already
        // full, and the further 0.1 s passes it.
        rt.Step(2.45);
        Assert.Equal("Room", rt.ActiveScene.Name);
        var steps = watcher.Fills.Where(f => f > 0).ToList();
        Assert.Equal(20, steps.Count);
        Assert.Equal(0.05f, steps[0]);
        Assert.True(steps[^1] >= 1f);
        rt.Step(0.1);
        Assert.Equal("Next", rt.ActiveScene.Name);
    }

    [Fact]
    public void The_overlay_names_its_target_once_as_it_starts_and_still_loads_it_wait_plus_two_seconds_later()
    {
        var (rt, overlay, _) = Room(wait: 0.3f);
        var named = new List<(string Scene, string Active)>();
        // Keeps the active scene along with the name, to prove that the announcement comes while
        // "Room" is still running.
        rt.SceneComing += n => named.Add((n, rt.ActiveScene.Name));
        rt.Step(0.2);
        Assert.Empty(named); // a hidden overlay names nothing
        overlay.Owner.SetActive(true);
        rt.StepFrames(1);
        Assert.Equal([("Next", "Room")], named);
        rt.Step(2.25);
        Assert.Equal("Room", rt.ActiveScene.Name); // the timing is the overlay's own: 0.3 s, the bar's second, the held second
        rt.Step(0.1);
        Assert.Equal("Next", rt.ActiveScene.Name);
        Assert.Equal([("Next", "Room")], named); // once: the load itself names nothing again
    }

    [Theory]
    [InlineData("Second", new[] { "First", "Second" })] // changed while the bar filled: named again before the load
    [InlineData("First", new[] { "First" })]
    public void A_target_changed_after_the_overlay_started_is_named_again_before_it_loads(string later, string[] expected)
    {
        var (rt, overlay, _) = Room(target: "First", wait: 0, scenesThatExist: new[] { "First", "Second" });
        var named = new List<string>();
        rt.SceneComing += named.Add;
        overlay.Owner.SetActive(true);
        // One second into a two-second run "First" has been named but not loaded; the next 1.3 s
        // carry the run past its end.
        rt.Step(1);
        overlay.sceneToLoad = later;
        rt.Step(1.3);
        Assert.Equal(later, rt.ActiveScene.Name);
        Assert.Equal(expected, named);
    }

    [Fact]
    public void A_main_overlay_and_a_target_that_is_no_scene_name_nothing()
    {
        var (rt, overlay, _) = Room(main: true);
        var named = new List<string>();
        rt.SceneComing += named.Add;
        overlay.Owner.SetActive(true);
        rt.Step(3);
        var (rt2, overlay2, _) = Room(target: "NoSuchRoom", wait: 0, scenesThatExist: new[] { "Corridor" });
        // Both runtimes write to the same list, so the one check for emptiness at the end covers
        // both cases.
        rt2.SceneComing += named.Add;
        overlay2.Owner.SetActive(true);
        rt2.Step(2.2);
        Assert.Equal("Corridor", rt2.ActiveScene.Name);
        Assert.Empty(named); // the fallback is not named: whoever prepared finds the load is not what was named
    }

    [Fact]
    public void A_main_overlay_hides_itself_never_asks_the_pacer_and_loads_nothing()
    {
        var (rt, overlay, _) = Room(main: true);
        overlay.Owner.SetActive(true);
        rt.Step(5);
        Assert.Equal("Room", rt.ActiveScene.Name);
        Assert.False(overlay.Owner.ActiveSelf);
        Assert.Equal(0f, AdCaller.instance!.timeRemaining, 3); // never asked: the count was not restarted
        // A log line about an interstitial is accepted only if it also says "loaded": fetching an
        // ad ahead is fine, showing one is not.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("interstitial", StringComparison.OrdinalIgnoreCase) && !e.Message.Contains("loaded"));
    }

    [Fact]
    public void A_non_main_overlay_asks_the_pacer_once_right_before_the_load()
    {
        var (rt, overlay, _) = Room(wait: 0);
        rt.Step(0.5);
        overlay.Owner.SetActive(true);
        rt.Step(2.2);
        Assert.Equal("Next", rt.ActiveScene.Name);
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "Showing interstitial ad."));
        // With the load due at 2 s of the 2.2 s stepped, about 0.2 s has run off 30. Asking when
        // the overlay started would leave about 27.8, outside the range.
        Assert.InRange(AdCaller.instance!.timeRemaining, 29.5f, 30f); // restarted, and counting on in the next scene
    }

    [Fact]
    public void Every_looping_sound_stops_when_an_overlay_starts_main_or_not()
    {
        foreach (var main in new[] { false, true })
        {
            // Two games are built within one test, so the statics of the first pass must be
            // cleared before the second.
            GameStatics.ResetAll();
            var (rt, overlay, sounds) = Room(main: main);
            sounds.PlayAlarmSound();
            sounds.tredmil!.Play();
            overlay.Owner.SetActive(true);
            rt.StepFrames(1);
            Assert.False(sounds.alertAlarm!.IsPlaying);
            Assert.False(sounds.tredmil.IsPlaying);
        }
    }

    [Fact]
    public void Two_scene_changes_before_the_load_run_the_overlay_once_and_go_where_the_last_one_said()
    {
        var (rt, overlay, _) = Room(scenesThatExist: new[] { "First", "Second" });
        overlay.sceneToLoad = "First";
        overlay.Owner.SetActive(true);
        rt.Step(1);
        overlay.sceneToLoad = "Second";
        // The owner is already active, so this must not restart the run. Loading is due at 2.5 s
        // and the test ends at 3 s; a restart at 1 s would put it off to 3.5 s.
        overlay.Owner.SetActive(true);
        rt.Step(2);
        Assert.Equal("Second", rt.ActiveScene.Name);
    }

    /// <summary>
    /// The first row offers both fallbacks, which shows that "Corridor" is preferred to
    /// "MainScene".
    /// </summary>
    [Theory]
    [InlineData(new[] { "Corridor", "MainScene" }, "Corridor")]
    [InlineData(new[] { "MainScene" }, "MainScene")]
    public void A_target_that_names_no_scene_is_logged_and_the_overlay_goes_on_to_a_scene_that_exists(string[] existing, string expected)
    {
        var (rt, overlay, _) = Room(target: "NoSuchRoom", wait: 0, scenesThatExist: existing);
        overlay.Owner.SetActive(true);
        rt.Step(2.2);
        Assert.Equal(expected, rt.ActiveScene.Name);
        Assert.Contains(Log.Errors, e => e.Contains("'NoSuchRoom'") && e.Contains(expected));
    }

    [Theory]
    [InlineData(new[] { "Corridor", "MainScene" }, new string[0], "Corridor")]
    [InlineData(new[] { "MainScene" }, new[] { "Corridor" }, "MainScene")]
    [InlineData(new string[0], new[] { "Corridor", "MainScene" }, "Room")]
    public void A_target_whose_file_cannot_be_built_falls_back_like_a_missing_one(string[] existing, string[] broken, string expected)
    {
        // "Broken" joins the unbuildable scenes in each row, so the target exists by name and
        // fails only while being built.
        var (rt, overlay, _) = Room(target: "Broken", wait: 0, scenesThatExist: existing, scenesThatCannotBeBuilt: broken.Append("Broken").ToArray());
        overlay.Owner.SetActive(true);
        rt.Step(2.4);
        Assert.Equal(expected, rt.ActiveScene.Name);
        Assert.Contains(Log.Errors, e => e.Contains("'Broken'"));
        if (expected == "Room") Assert.False(overlay.Owner.ActiveSelf); // never left on screen, blocking every tap
    }

    [Fact]
    public void With_no_scene_to_go_to_the_overlay_hides_itself()
    {
        var (rt, overlay, _) = Room(target: "NoSuchRoom", wait: 0, scenesThatExist: Array.Empty<string>());
        overlay.Owner.SetActive(true);
        rt.Step(2.2);
        Assert.Equal("Room", rt.ActiveScene.Name);
        Assert.False(overlay.Owner.ActiveSelf);
    }

    [Fact]
    public void Without_an_ad_pacer_the_overlay_logs_and_still_loads()
    {
        var (rt, overlay, _) = Room(wait: 0, pacer: false);
        overlay.Owner.SetActive(true);
        rt.Step(2.2);
        Assert.Equal("Next", rt.ActiveScene.Name);
        Assert.Contains(Log.Errors, e => e.Contains("no ad pacing object"));
    }
}
