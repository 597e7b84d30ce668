/*
 * Runs the monkey over small scenes built in code, under a headless host, and checks what its
 * result says. Make builds a fresh runtime, log and drag counter, and its parameters each plant
 * one kind of trouble. Run and RunFrom create the monkey, load the start scene and play a number
 * of events drawn from a seed, and the tests then read the MonkeyResult. Which buttons get hit
 * depends on the seed and on the scenes, so moving or adding a box can change the outcome of tests
 * that expect a certain target.
 */
using System.Numerics;
using RescueStation.Desktop.Modes;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

[Collection(GameProcessState.Name)]
public class MonkeyTests
{
    /// <summary>How many drags the crates received, over all loads of their scene.</summary>
    private sealed class DragCount
    {
        /// <summary>
        /// One counter is shared by the crates of successive loads, since the scene's builder hands
        /// each new DragMe the same object.
        /// </summary>
        public int Drags;
    }

    /// <summary>Counts the drags it receives.</summary>
    private sealed class DragMe(DragCount count) : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
    {
        /// <summary>
        /// Counting at the beginning alone makes a drag count once, however many moves follow.
        /// </summary>
        public void OnDragBegin(PointerEvent e) => count.Drags++;
        public void OnDragMove(PointerEvent e) { }
        public void OnDragEnd(PointerEvent e) { }
    }

    /// <summary>Asks for consent when it starts, then shows an interstitial once the form is answered.</summary>
    private sealed class ConsentThenAd : Component
    {
        /// <summary>
        /// Each step sits in the callback of the one before, so the ad is not even loaded until the
        /// form has been answered.
        /// </summary>
        protected internal override void Start() =>
            Runtime.StandIns.Consent.LoadForm((form, _) => form!.Show(_ =>
                Runtime.StandIns.Ads.LoadInterstitial("unit", new AdRequest(), (ad, _) => ad!.Show())));
    }

    /// <summary>Shows an interstitial when it starts, then asks for consent, whose dialog opens over the ad.</summary>
    private sealed class AdThenConsent : Component
    {
        protected internal override void Start() =>
            Runtime.StandIns.Ads.LoadInterstitial("unit", new AdRequest(), (ad, _) =>
            {
                // The ad is shown before the form is requested, which is what puts the dialog on
                // top of an ad already open.
                ad!.Show();
                Runtime.StandIns.Consent.LoadForm((form, _) => form!.Show(_ => { }));
            });
    }

    /// <summary>Logs an error when it wakes (a scene with a content gap).</summary>
    private sealed class Complainer : Component
    {
        protected internal override void Awake() => Log.Error("no sound 'ding' for the bell");
    }

    /// <summary>Logs an error a while after it is lit, as a loading overlay that fails at its end does; it lives across scenes.</summary>
    private sealed class FuseBox : Component
    {
        /// <summary>
        /// The wait runs as a routine on this component, so its object must outlive the scene whose
        /// button lit it; Make marks that object persistent.
        /// </summary>
        public void Light(double seconds, string message) => StartRoutine(Burn(seconds, message));

        private System.Collections.IEnumerator Burn(double seconds, string message)
        {
            // The error is logged when the routine resumes, not during the tap, so other events
            // can fall in between.
            yield return Wait.Seconds(seconds);
            Log.Error(message);
        }
    }

    /// <summary>Counts the seconds its pedal is held and, after <see cref="Seconds"/> of holding, loads "Yard": a drive that only its pedal ends.</summary>
    private sealed class Pedal : Component
    {
        public PointerRelay? Relay;
        public float Seconds;
        /// <summary>
        /// Adds up over separate presses, because letting go of the pedal does not reset it.
        /// </summary>
        private float held;

        protected internal override void Update()
        {
            // The pattern fails for a missing relay as well as for one that is not held.
            if (Relay is not { IsHeld: true }) return;
            held += Time.DeltaTime;
            // Dropping to float.MinValue makes the load happen once: adding a frame's time to so
            // large a negative number leaves it unchanged, so the limit is not reached again while
            // the pedal stays down.
            if (held >= Seconds) { held = float.MinValue; Runtime.LoadScene("Yard"); }
        }
    }

    /// <summary>
    /// What a test needs after the run: the runtime for its clock and open dialogs, the log to
    /// plant errors in, and the count of drags.
    /// </summary>
    private sealed record Playground(GameRuntime Runtime, MemoryLog Log, DragCount Drag);

    /// <summary>
    /// Two scenes of large buttons: "Yard" has a door to "Shed" and a draggable crate; "Shed" has a way back.
    /// <paramref name="trap"/> adds a button in the shed that throws; <paramref name="complaint"/> one that logs an error.
    /// </summary>
    /// <paramref name="fuseSeconds"/> adds a "Fuse" button to the yard whose tap logs an error that many seconds later;
    /// <paramref name="lateErrorSeconds"/> logs one that many seconds after the start, whatever the monkey does.
    private static Playground Make(bool trap = false, bool complaint = false, bool consentThenAd = false, bool adThenConsent = false, bool complainAtStart = false,
        double? fuseSeconds = null, double? lateErrorSeconds = null)
    {
        var log = new MemoryLog();
        var scenes = new CodeSceneSource();
        var drag = new DragCount();
        // The click handlers below capture these two variables before they are set. That works
        // because a click can only come once Make has assigned both.
        GameRuntime? rt = null;
        FuseBox? fuse = null;
        scenes.Add("Yard", s =>
        {
            var canvas = Canvas(s);
            Box(s, canvas, "Door", new Vector2(-400, 0), () => rt!.LoadScene("Shed"));
            Box(s, canvas, "Bell", new Vector2(0, 200), () => { });
            // No click action means no Button on the crate, which leaves dragging as its only use.
            var crate = Box(s, canvas, "Crate", new Vector2(300, -150), null);
            crate.AddComponentDeferred(new DragMe(drag));
            if (consentThenAd) s.CreateObjectUnwoken("Asker").AddComponentDeferred(new ConsentThenAd());
            if (adThenConsent) s.CreateObjectUnwoken("Asker").AddComponentDeferred(new AdThenConsent());
            if (complainAtStart) s.CreateObjectUnwoken("Gap").AddComponentDeferred(new Complainer());
            // The fuse's centre is 250 below or above the door's and boxes are 160 high, so the
            // two do not overlap.
            if (fuseSeconds is { } delay) Box(s, canvas, "Fuse", new Vector2(-400, -250), () => fuse!.Light(delay, "the fuse blew"));
        });
        scenes.Add("Road", s =>
        {
            // Nothing to tap: only a pedal to hold, as on the game's drives.
            var canvas = Canvas(s);
            var pedal = Box(s, canvas, "Pedal", new Vector2(560, -200), null);
            var relay = new PointerRelay();
            pedal.AddComponentDeferred(relay);
            // The pedal must get the very relay that was added to its object, or it would never
            // see a press. Four seconds of holding end the drive.
            pedal.AddComponentDeferred(new Pedal { Relay = relay, Seconds = 4 });
        });
        scenes.Add("Shed", s =>
        {
            var canvas = Canvas(s);
            Box(s, canvas, "Back", new Vector2(400, 0), () => rt!.LoadScene("Yard"));
            // Trap and Squeak take the same place in the middle, so a playground should ask for
            // only one of them.
            if (trap) Box(s, canvas, "Trap", new Vector2(0, 0), () => throw new InvalidOperationException("the trap sprang"));
            if (complaint) Box(s, canvas, "Squeak", new Vector2(0, 0), () => rt!.Log.Error("known gap: no sound 'squeak'"));
        });
        rt = new GameRuntime(scenes, log);
        var box = rt.CreateObject("FuseBox");
        // The fuse box is created before the start scene loads and has to survive that load and
        // later scene changes.
        rt.MakePersistent(box);
        fuse = box.AddComponent<FuseBox>();
        // Lit before any scene is loaded, so the delay counts from the start of the runtime's
        // clock: with 6, the error is due at about second 6.
        if (lateErrorSeconds is { } late) fuse.Light(late, "the overlay never finished");
        return new Playground(rt, log, drag);
    }

    /// <summary>
    /// The name "Canvas" is part of the target paths that the tests compare, such as
    /// "/Canvas/Door".
    /// </summary>
    private static SceneObject Canvas(Scene s)
    {
        s.CreateObjectUnwoken("Main Camera").AddComponentDeferred(new Camera());
        var canvas = s.CreateObjectUnwoken("Canvas");
        canvas.AddComponentDeferred(new Canvas());
        return canvas;
    }

    /// <summary>
    /// The given name ends the target path, and a null click makes a box with an image but no
    /// button.
    /// </summary>
    private static SceneObject Box(Scene s, SceneObject canvas, string name, Vector2 at, Action? click)
    {
        var o = s.CreateObjectUnwoken(name, canvas);
        o.LocalPosition = new Vector3(at, 0);
        o.Size = new Vector2(200, 160);
        o.AddComponentDeferred(new UiImage());
        if (click is not null)
        {
            var b = new Button();
            b.Clicked += _ => click();
            o.AddComponentDeferred(b);
        }
        return o;
    }

    /// <summary>Starts the monkey, loads the start scene "Yard" (as the monkey mode does, watched) and runs it.</summary>
    private static MonkeyResult Run(Playground p, int seed, int events, params string[] allowed) => RunFrom("Yard", p, seed, events, allowed);

    private static MonkeyResult RunFrom(string start, Playground p, int seed, int events, params string[] allowed)
    {
        // The monkey exists before the start scene loads, so that what components log as they wake
        // is charged to event 0. With no allowed texts, any error line ends the run.
        var monkey = new Monkey(p.Runtime, p.Log, new HeadlessHost(p.Runtime), seed, allowed);
        p.Runtime.LoadSceneNow(start);
        return monkey.Run(events);
    }

    [Fact]
    public void A_clean_game_survives_the_monkey_which_taps_buttons_drags_objects_and_changes_scenes_through_them()
    {
        // Seed 11 and 150 events have to produce a door tap, a visit to the shed, a hold, a tap on
        // no object and a drag. A change to the scenes or to the way events are drawn may call for
        // another seed or a longer run.
        var p = Make();
        var result = Run(p, seed: 11, events: 150);
        Assert.True(result.Passed, result.Failure);
        Assert.Equal(150, result.EventsRun);
        Assert.Contains(result.Events, e => e.Kind == "tap" && e.Target == "/Canvas/Door");
        Assert.Contains(result.Events, e => e.Scene == "Shed");
        Assert.Contains(result.Events, e => e.Kind == "hold");
        Assert.Contains(result.Events, e => e.Kind == "tap" && e.Target is null); // a random point
        Assert.True(p.Drag.Drags > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_press_and_hold_control_is_pressed_and_held_like_a_button_so_a_drive_that_only_a_pedal_ends_is_left(int seed)
    {
        var p = Make();
        // The road has nothing but the pedal, so reaching "Yard" proves that the holds within 60
        // events added up to 4 seconds. Three seeds keep this from resting on one lucky draw.
        var result = RunFrom("Road", p, seed, events: 60);
        Assert.True(result.Passed, result.Failure);
        Assert.Contains(result.Events, e => e.Kind == "hold" && e.Target == "/Canvas/Pedal");
        Assert.Contains(result.Events, e => e.Scene == "Yard");
    }

    [Fact]
    public void A_long_run_keeps_only_the_latest_events_so_its_memory_does_not_grow_with_its_length()
    {
        // With 300 events more than the history holds, the first 300 must be dropped.
        var events = Monkey.HistoryLimit + 300;
        var result = Run(Make(), seed: 5, events: events);

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(events, result.EventsRun);
        Assert.Equal(Monkey.HistoryLimit, result.Events.Count);
        // Event numbers start at 1, so the oldest event kept is 301 and the newest equals the
        // length of the run.
        Assert.Equal(Enumerable.Range(events - Monkey.HistoryLimit + 1, Monkey.HistoryLimit), result.Events.Select(e => e.Number));
    }

    [Fact]
    public void The_same_seed_makes_the_same_events_and_another_seed_others()
    {
        // Each run gets its own playground, since one already played would start from a different
        // state and clock.
        var first = Run(Make(), seed: 3, events: 40).Events;
        var again = Run(Make(), seed: 3, events: 40).Events;
        var other = Run(Make(), seed: 4, events: 40).Events;
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void The_monkey_stops_at_the_first_exception_and_names_the_event_that_caused_it()
    {
        // 500 is only an upper bound: the run ends at the first tap on the trap.
        var result = Run(Make(trap: true), seed: 11, events: 500);
        Assert.False(result.Passed);
        var culprit = result.Culprit!;
        Assert.Equal(result.Events[^1], culprit);
        // The failing event is itself counted and is the last in the list.
        Assert.Equal(result.EventsRun, culprit.Number);
        Assert.Equal("Shed", culprit.Scene);
        Assert.Equal("/Canvas/Trap", culprit.Target);
        Assert.StartsWith("exception InvalidOperationException", result.Failure);
        Assert.Contains("the trap sprang", result.Failure);
        // Either a tap or a hold may spring the trap, as both end in a click; the point's
        // coordinates are whole and not negative.
        Assert.Matches(@"^event \d+: (tap|hold) at \(\d+,\d+\) on /Canvas/Trap in scene 'Shed'$", culprit.ToString());
    }

    [Fact]
    public void An_error_line_stops_the_monkey_unless_an_allowed_text_matches_it()
    {
        var stopped = Run(Make(complaint: true), seed: 11, events: 300);
        Assert.Equal("/Canvas/Squeak", stopped.Culprit!.Target);
        Assert.Equal("error: known gap: no sound 'squeak'", stopped.Failure);

        // The same seed leads to the same button, but now the error contains "known gap", a part
        // of the message being enough, and the run goes on past it.
        var allowed = Run(Make(complaint: true), seed: 11, events: 300, "known gap");
        Assert.True(allowed.Passed, allowed.Failure);
        Assert.Contains(allowed.Events, e => e.Target == "/Canvas/Squeak");
    }

    [Fact]
    public void Errors_while_the_start_scene_loads_are_blamed_on_the_start()
    {
        // The error is logged while the scene loads, before the first of the 10 events, so the
        // list of events stays empty.
        var result = Run(Make(complainAtStart: true), seed: 1, events: 10);
        Assert.Equal(0, result.Culprit!.Number);
        Assert.Equal("event 0 (the start) in scene 'Yard'", result.Culprit.ToString());
        Assert.Empty(result.Events);
    }

    [Fact]
    public void Errors_logged_while_the_game_was_set_up_count_too_unless_allowed()
    {
        var p = Make();
        // Written to the log before the monkey is even created, yet it must still be found and
        // charged to the start.
        p.Log.Error("Sound folder /x/sounds does not exist; no sounds are known.");
        Assert.Equal(0, Run(p, seed: 1, events: 5).Culprit!.Number);

        var allowed = Make();
        allowed.Log.Error("Sound folder /x/sounds does not exist; no sounds are known.");
        Assert.True(Run(allowed, seed: 1, events: 5, "Sound folder").Passed);
    }

    [Fact]
    public void The_consent_dialog_is_answered_and_a_full_screen_ad_closed_as_a_child_would()
    {
        var p = Make(consentThenAd: true);
        var result = Run(p, seed: 8, events: 30);
        Assert.True(result.Passed, result.Failure);
        var kinds = result.Events.Select(e => e.Kind).ToList();
        var answered = kinds.IndexOf("answer consent");
        var closed = kinds.IndexOf("close the ad");
        // IndexOf gives -1 for a kind that did not occur, so the two conditions together demand
        // that both happened, and in this order.
        Assert.True(answered >= 0 && closed > answered, string.Join(", ", kinds));
        // The seed decides between agreeing and declining, so both buttons are accepted.
        Assert.Matches("^/StandInCreatives/ConsentDialog/ConsentCard/Consent(Agree|Decline)$", result.Events[answered].Target);
        Assert.Equal("/StandInCreatives/AdFullScreen/AdClose", result.Events[closed].Target);
        Assert.Null(p.Runtime.StandIns.Consent.Showing);
        Assert.Null(p.Runtime.StandIns.Ads.Showing);
    }

    [Fact]
    public void A_consent_dialog_over_a_full_screen_ad_is_answered_first_and_then_the_ad_closed()
    {
        var p = Make(adThenConsent: true);
        var result = Run(p, seed: 8, events: 30);
        Assert.True(result.Passed, result.Failure);
        var kinds = result.Events.Select(e => e.Kind).ToList();
        var answered = kinds.IndexOf("answer consent");
        var closed = kinds.IndexOf("close the ad");
        // Zipping the list with itself shifted by one pairs each event with its successor: a, b, c
        // gives (a, b) and (b, c).
        Assert.True(answered >= 0 && closed > answered, string.Join(", ", kinds));
        // Pressing the cross under the dialog again and again (which reached the dialog, not the ad) is what went wrong.
        Assert.DoesNotContain(kinds.Zip(kinds.Skip(1)), pair => pair is ("close the ad", "close the ad"));
        Assert.Null(p.Runtime.StandIns.Consent.Showing);
        Assert.Null(p.Runtime.StandIns.Ads.Showing);
    }

    [Fact]
    public void A_run_whose_events_are_over_waits_out_the_pending_work_and_reports_an_error_still_on_its_way()
    {
        // The single event is over well before second 6, so the error can only arrive while the
        // monkey waits for pending work. The last event is still named as the culprit.
        var result = Run(Make(lateErrorSeconds: 6), seed: 1, events: 1);

        Assert.False(result.Passed);
        Assert.True(result.WhileSettling, "the error was meant to come after the last event");
        Assert.Equal("error: the overlay never finished", result.Failure);
        Assert.Equal(1, result.Culprit!.Number);
        // Compared to one decimal place, since the error falls on a frame and not exactly on the
        // second.
        Assert.Equal(6, result.FailedAt, 1);
        Assert.Contains(MonkeyMode.Report(result), l => l.Contains("after the last event, while the game's pending work finished"));
    }

    [Fact]
    public void A_clean_run_stops_waiting_as_soon_as_nothing_is_pending()
    {
        var p = Make();
        var result = Run(p, seed: 11, events: 3);
        Assert.True(result.Passed, result.Failure);
        // Eight seconds lies below the full wait of ten, so a run that sat it out would fail here.
        Assert.True(p.Runtime.Time.UnscaledNow - result.Events[^1].Time < 8, "no ten-second wait when nothing is pending");
    }

    [Fact]
    public void An_error_that_comes_seconds_after_the_tap_that_began_it_is_reported_with_the_events_before_it()
    {
        var result = Run(Make(fuseSeconds: 1.5), seed: 11, events: 300);

        Assert.Equal("error: the fuse blew", result.Failure);
        // The culprit is merely the latest event before the error, which need not be the tap on
        // the fuse; that is looked up by its time instead.
        Assert.Same(result.Culprit, result.LastEvents[^1]);
        Assert.True(result.LastEvents.Count >= 3);
        // The tap that lit the fuse is named, one and a half seconds before the error, whichever event came last.
        Assert.Contains(result.LastEvents, e => e.Target == "/Canvas/Fuse" && Math.Abs(result.FailedAt - e.Time - 1.5) < 0.1);
        // Made into a list because the report is searched and then indexed from its end, where the
        // failure itself stands.
        var report = MonkeyMode.Report(result).ToList();
        Assert.Contains(report, l => l.Contains("s before: event") && l.Contains("on /Canvas/Fuse"));
        Assert.Equal("  error: the fuse blew", report[^1]);
    }
}
