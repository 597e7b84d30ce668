/*
 * Checks that a player can work the whole scene from keys: scanning marks one target at a time,
 * and choosing it acts through the ordinary pointer. Each test builds a Fixture with a button, a
 * tappable prop, a held relay and a carried piece, sends keys or lets time pass, then compares the
 * marked name and the events the components received. Keys take effect only when a frame runs, so
 * a key change is followed by stepped frames before anything is asserted.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Input;

/// <summary>A dragged piece that follows the pointer (as the game's figures do) and names its places.</summary>
internal sealed class Piece : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IScanPlaces
{
    public List<string> Trace = new();
    public List<SceneObject> Places = new();
    /// <summary>
    /// Screen position taken from the drag end event, kept to check where the piece was let go.
    /// </summary>
    public Vector2 DroppedAt;

    public void OnDragBegin(PointerEvent e) => Trace.Add($"{Owner.Name}:DragBegin");

    /// <summary>
    /// Moves the piece's centre to the pointer but writes no trace entry, so the trace holds just
    /// begin and end however many frames a carry takes.
    /// </summary>
    public void OnDragMove(PointerEvent e)
    {
        var w = Runtime.Pointer.PointerWorldPosition;
        Owner.Position = new Vector3(w, 0);
    }

    public void OnDragEnd(PointerEvent e)
    {
        DroppedAt = e.Position;
        Trace.Add($"{Owner.Name}:DragEnd");
    }

    /// <summary>
    /// Appends to the caller's list without clearing it; the order of Places is the order in which
    /// they are offered.
    /// </summary>
    public void CollectPlaces(List<SceneObject> into) => into.AddRange(Places);
}

/// <summary>A prop that is pressed, released and clicked (no drag).</summary>
internal sealed class Tappable : Component, IPressHandler, IReleaseHandler, IClickHandler
{
    public List<string> Trace = new();
    public void OnPress(PointerEvent e) => Trace.Add($"{Owner.Name}:Press");
    public void OnRelease(PointerEvent e) => Trace.Add($"{Owner.Name}:Release");
    public void OnClick(PointerEvent e) => Trace.Add($"{Owner.Name}:Click");
}

public class SwitchAccessTests
{
    /// <summary>
    /// The fixture: a button top left, a prop to tap in the middle of the top row, a held control top right (a relay),
    /// a piece to carry bottom left, and two places for it bottom right.
    /// </summary>
    private sealed class Fixture
    {
        public readonly PointerScene S = new();
        public readonly SceneObject Button, Prop, Pedal, PieceObj, PlaceA, PlaceB;
        public readonly Piece Piece;
        public readonly PointerRelay Relay;
        /// <summary>
        /// Kept apart from the scene's Log, since the relay reports through its events and not
        /// through a Trace.
        /// </summary>
        public readonly List<string> Held = new();
        public int Clicks;

        public Fixture()
        {
            Button = S.Ui("Button", new Vector2(-500, 250), new Vector2(120, 120));
            var b = Button.AddComponent<Button>();
            b.Clicked += _ => Clicks++;
            Prop = S.Ui("Prop", new Vector2(0, 250), new Vector2(150, 150));
            Prop.AddComponent<Tappable>().Trace = S.Log;
            Pedal = S.Ui("Pedal", new Vector2(500, 250), new Vector2(120, 120));
            Relay = Pedal.AddComponent<PointerRelay>();
            Relay.Pressed += _ => Held.Add("down");
            Relay.Released += _ => Held.Add("up");
            PieceObj = S.Ui("Piece", new Vector2(-500, -200), new Vector2(100, 100));
            Piece = PieceObj.AddComponent<Piece>();
            Piece.Trace = S.Log;
            // The places have a size but no image or handler. They become targets only because the
            // piece names them while it is carried.
            PlaceA = S.Rt.CreateObject("PlaceA", S.Canvas);
            PlaceA.LocalPosition = new Vector3(200, -200, 0);
            PlaceA.Size = new Vector2(160, 100);
            PlaceB = S.Rt.CreateObject("PlaceB", S.Canvas);
            PlaceB.LocalPosition = new Vector3(500, -200, 0);
            PlaceB.Size = new Vector2(160, 100);
            Piece.Places.AddRange([PlaceA, PlaceB]);
            // Runs once everything is in place, so each test starts from a scene that has already
            // had a frame.
            S.Rt.StepFrames(1);
        }

        public SwitchAccess Access => S.Rt.Access;

        /// <summary>
        /// Null while nothing is marked, as before scanning is turned on.
        /// </summary>
        public string? Marked => Access.Current?.Object.Name;

        /// <summary>A key down for <paramref name="frames"/> frames, then up for one, as the script's <c>key</c> does.</summary>
        public void Key(string name, int frames = 1)
        {
            S.Rt.SetKeyDown(name, true);
            S.Rt.StepFrames(frames);
            // The frame with the key up ends the press, so the next call with the same key counts
            // as a new one.
            S.Rt.SetKeyDown(name, false);
            S.Rt.StepFrames(1);
        }

        public string[] Targets() => Access.Targets.Select(t => t.Object.Name).ToArray();
    }

    [Theory]
    [InlineData("Space", true)]
    [InlineData("Enter", true)]
    [InlineData("Tab", true)]
    [InlineData("Left", true)]
    [InlineData("Down", true)]
    [InlineData("A", false)]
    [InlineData("F3", false)]
    public void The_scanning_is_off_until_a_scanning_key_and_that_first_press_only_marks(string key, bool turnsOn)
    {
        var f = new Fixture();
        Assert.False(f.Access.Enabled);

        f.Key(key);

        Assert.Equal(turnsOn, f.Access.Enabled);
        Assert.Equal(turnsOn ? "Button" : null, f.Marked);
        // The key that turns scanning on is used up by that: Button is marked, yet nothing is
        // tapped.
        Assert.Empty(f.S.Log);
        Assert.Equal(0, f.Clicks);
        // Highlight may be null while scanning has never been on, which counts as not shown.
        Assert.Equal(turnsOn, f.Access.Highlight?.IsShown ?? false);
    }

    [Fact]
    public void Buttons_come_first_then_what_is_tapped_or_held_then_what_is_carried_in_reading_order()
    {
        var f = new Fixture();
        f.Key("Space");
        Assert.Equal(["Button", "Prop", "Pedal", "Piece"], f.Targets());

        var marks = new List<string?>();
        // Five steps over four targets, so the last two show the scan wrapping from Piece back to
        // Button and on to Prop.
        for (var i = 0; i < 5; i++)
        {
            f.Key("Space");
            marks.Add(f.Marked);
        }
        Assert.Equal(["Prop", "Pedal", "Piece", "Button", "Prop"], marks);
        // Shift is held around the whole Tab press, because Key handles one key only. It turns the
        // step round, from Prop back to Button.
        f.S.Rt.SetKeyDown("LeftShift", true);
        f.Key("Tab");
        f.S.Rt.SetKeyDown("LeftShift", false);
        Assert.Equal("Button", f.Marked);
    }

    [Theory]
    [InlineData("Button", "Right", "Prop")]
    [InlineData("Prop", "Right", "Pedal")]
    [InlineData("Pedal", "Left", "Prop")]
    [InlineData("Button", "Down", "Piece")]
    [InlineData("Piece", "Up", "Button")]
    [InlineData("Button", "Up", "Button")] // nothing above: the highlight stays
    [InlineData("Button", "Left", "Button")]
    public void Arrow_keys_move_to_the_nearest_target_that_way(string from, string arrow, string to)
    {
        var f = new Fixture();
        // This press only marks Button. The Tabs after it go round until the wanted start is
        // reached, so that name must be one of the four targets.
        f.Key("Space");
        while (f.Marked != from) f.Key("Tab");

        f.Key(arrow);

        Assert.Equal(to, f.Marked);
    }

    [Fact]
    public void Choosing_is_a_tap_through_the_pointer_press_release_and_click()
    {
        var f = new Fixture();
        f.Key("Space");
        f.Key("Space");
        Assert.Equal("Prop", f.Marked);

        f.Key("Enter");
        // One more frame, so the release and click have been routed before the trace is read.
        f.S.Rt.StepFrames(1);

        Assert.Equal(["Prop:Press", "Prop:Release", "Prop:Click"], f.S.Log);
        // Three steps from Prop pass Pedal and Piece and wrap to Button.
        f.Key("Tab", 1);
        f.Key("Tab", 1);
        f.Key("Tab", 1);
        Assert.Equal("Button", f.Marked);
        f.Key("Enter");
        Assert.Equal(1, f.Clicks);
        // Once the release has been routed, the window's pointer is the pointer again.
        f.S.Rt.StepFrames(1);
        Assert.False(f.Access.DrivesPointer(out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(90)]
    public void A_held_control_holds_while_the_choosing_key_is_held(int frames)
    {
        var f = new Fixture();
        f.Key("Space");
        f.Key("Tab");
        f.Key("Tab");
        Assert.Equal("Pedal", f.Marked);

        f.S.Rt.SetKeyDown("Enter", true);
        f.S.Rt.StepFrames(frames);
        // One "down" whether the key is held for 1 frame or 90: a key that stays down does not
        // choose again.
        Assert.Equal(["down"], f.Held);
        Assert.True(f.Relay.IsHeld);

        // Letting the key go releases the relay within a single frame.
        f.S.Rt.SetKeyDown("Enter", false);
        f.S.Rt.StepFrames(1);
        Assert.Equal(["down", "up"], f.Held);
        Assert.False(f.Relay.IsHeld);
    }

    [Fact]
    public void A_carried_piece_moves_over_its_places_and_the_spot_it_came_from_and_lands_through_the_drag_end()
    {
        var f = new Fixture();
        f.Key("Space");
        while (f.Marked != "Piece") f.Key("Tab");
        var start = f.S.Rt.ScreenCenterOf(f.PieceObj);

        f.Key("Enter");
        // Leaves time for the pointer to glide to the first place, with two frames to spare.
        f.S.Rt.StepFrames(SwitchAccess.GlideFrames + 2);

        Assert.Equal(["Piece:DragBegin"], f.S.Log);
        Assert.Equal("Piece", f.Access.Carried?.Name);
        // While carrying, the targets are the piece's places, then the piece itself, which stands
        // for the spot it was picked up from.
        Assert.Equal(["PlaceA", "PlaceB", "Piece"], f.Targets());
        Assert.Equal("PlaceA", f.Marked);
        // Carried along to the marked place.
        Assert.Equal(PointerScene.UiToScreen(200, -200), f.S.Rt.Pointer.PointerPosition);

        f.Key("Space");
        Assert.Equal("PlaceB", f.Marked);
        f.Key("Space");
        Assert.Equal("Piece", f.Marked); // back where it came from (just above it, where the pick-up lifted it)
        f.Key("Space");
        Assert.Equal("PlaceA", f.Marked);
        // The scan has gone once round to PlaceA; this step marks PlaceB, so Enter drops the piece
        // at canvas point (500, -200), screen point (1220, 560).
        f.Key("Space");
        f.Key("Enter");
        f.S.Rt.StepFrames(SwitchAccess.GlideFrames + 2);

        Assert.Equal(["Piece:DragBegin", "Piece:DragEnd"], f.S.Log);
        Assert.Equal(PointerScene.UiToScreen(500, -200), f.Piece.DroppedAt);
        Assert.Null(f.Access.Carried);
        Assert.Equal("Piece", f.Marked); // the highlight stays with what was put down
        Assert.NotEqual(start, f.S.Rt.ScreenCenterOf(f.PieceObj));
    }

    [Fact]
    public void Something_covered_by_another_picture_is_not_marked()
    {
        var f = new Fixture();
        // Created last, so it lies on top. It spans x -200 to 200 and covers the prop, while the
        // button ends at -440 and stays free.
        var cover = f.S.Ui("Cover", new Vector2(0, 250), new Vector2(400, 400));
        _ = cover;
        f.Key("Space");

        Assert.DoesNotContain("Prop", f.Targets());
        Assert.Contains("Button", f.Targets());
    }

    [Fact]
    public void The_ads_banner_is_never_marked()
    {
        var f = new Fixture();
        var banner = f.S.Ui("AdBanner", new Vector2(0, -320), new Vector2(320, 50));
        // The banner has a Button and overlaps nothing, so neither a missing handler nor a cover
        // explains its absence from the targets.
        banner.AddComponent<Button>();
        f.Key("Space");

        Assert.DoesNotContain("AdBanner", f.Targets());
    }

    [Fact]
    public void One_switch_steps_by_itself_any_key_chooses_and_a_held_control_toggles()
    {
        var f = new Fixture();
        f.Access.Enabled = true;
        f.Access.Mode = ScanMode.OneSwitch;
        f.Access.StepSeconds = 1.0;
        // No key is sent: in this mode the first mark appears by itself once scanning is enabled.
        f.S.Rt.StepFrames(2);
        Assert.Equal("Button", f.Marked);

        f.S.Rt.Step(1.0);
        Assert.Equal("Prop", f.Marked);
        f.S.Rt.Step(1.0);
        Assert.Equal("Pedal", f.Marked);

        f.Key("J");
        // Two and a half step times pass, which would move the mark twice if the held control did
        // not pause the stepping.
        f.S.Rt.Step(2.5);
        Assert.Equal(["down"], f.Held);
        Assert.Equal("Pedal", f.Marked); // it waits on the held control
        // The first J pressed and this one releases, so a control can be held without keeping the
        // key down.
        f.Key("J");
        Assert.Equal(["down", "up"], f.Held);

        // Space is any key here: it chooses, it does not move.
        while (f.Marked != "Button") f.S.Rt.StepFrames(1);
        f.Key("Space");
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Turned_off_it_lets_go_of_a_held_control_and_hides_the_highlight()
    {
        var f = new Fixture();
        f.Key("Space");
        f.Key("Tab");
        f.Key("Tab");
        f.S.Rt.SetKeyDown("Enter", true);
        f.S.Rt.StepFrames(3);
        Assert.True(f.Relay.IsHeld);

        // Enter is still down here, so the release has to come from turning scanning off and not
        // from the key.
        f.Access.Enabled = false;
        f.S.Rt.StepFrames(2);

        Assert.False(f.Relay.IsHeld);
        Assert.False(f.Access.Highlight!.IsShown);
        f.S.Rt.SetKeyDown("Enter", false);
    }

    [Fact]
    public void Keys_count_as_input_for_the_idle_clock()
    {
        var f = new Fixture();
        // Five seconds without input build up the idle time; 4.9 leaves room for rounding to whole
        // frames.
        f.S.Rt.Step(5);
        Assert.True(f.S.Rt.Pointer.IdleSeconds > 4.9);
        // A is not a scanning key, so plain keys reset the clock too. The limit of 0.1 allows for
        // the frames that Key itself runs.
        f.Key("A");
        Assert.True(f.S.Rt.Pointer.IdleSeconds < 0.1);
        Assert.False(f.S.Rt.IsKeyDown("A"));
    }
}
