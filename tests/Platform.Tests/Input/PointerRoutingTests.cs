/*
 * Drives the pointer through a scene built in code and checks which object hears which event, and
 * in what order. Each test builds its own PointerScene, puts recorders on some objects, sends
 * presses, moves and releases at screen points, and compares the trace with an exact list. The
 * recorders write into the scene's one Log, so the list fixes the order across objects and also
 * shows that no other recorder heard anything. Tap, Drag, Press, MoveTo and Release have routed
 * their events by the time they return, whereas tests that set ManualInput must step a frame
 * before anything is routed.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Input;

public class PointerRoutingTests
{
    /// <summary>
    /// Screen point (720, 360). With the default camera it is both the canvas origin and the world
    /// origin, so UI images and sprites placed at zero overlap there.
    /// </summary>
    private static readonly Vector2 Centre = PointerScene.UiToScreen(0, 0);

    // ---------------------------------------------------------------- what the press hits

    /// <summary>Two overlapping things under the screen centre; the case says which is on top.</summary>
    [Theory]
    [InlineData("later sibling over earlier", "B")]
    [InlineData("higher sorting order over later sibling", "A")]
    [InlineData("canvas sorting order over world sprite", "A")]
    [InlineData("world sprite sorting order over canvas", "B")]
    [InlineData("child over parent", "B")]
    [InlineData("earlier sibling's child under later sibling", "B")]
    [InlineData("persistent object over active scene at the same order", "B")]
    [InlineData("text label on top takes nothing", "A")]
    [InlineData("image without raycast target lets the press through", "A")]
    [InlineData("transparent image still takes the press", "B")]
    [InlineData("hidden image takes nothing", "A")]
    [InlineData("image under a hidden parent takes nothing", "A")]
    [InlineData("disabled image takes nothing", "A")]
    public void The_press_goes_to_the_topmost_drawn_object_that_takes_input(string layout, string expected)
    {
        // The objects must be named "A" and "B", because the expected trace is built from the
        // winner's name.
        var s = new PointerScene();
        var size = new Vector2(100, 100);
        SceneObject a, b;
        switch (layout)
        {
            case "later sibling over earlier":
                a = s.Ui("A", Vector2.Zero, size);
                // Shifted by 20, B spans x from -30 to 70 and still covers the centre, so both
                // images are candidates.
                b = s.Ui("B", new Vector2(20, 0), size);
                break;
            case "higher sorting order over later sibling":
                // A is created first and would lose on creation order alone, so only its order 3
                // against 2 can put it on top.
                a = s.Sprite("A", Vector2.Zero, Vector2.One, sortingOrder: 3);
                b = s.Sprite("B", Vector2.Zero, Vector2.One, sortingOrder: 2);
                break;
            case "canvas sorting order over world sprite":
                // Order 10 on the canvas lifts the images in it above a sprite of order 5,
                // although the sprite is created later.
                s.Canvas.GetComponent<Canvas>()!.sortingOrder = 10;
                a = s.Ui("A", Vector2.Zero, size);
                b = s.Sprite("B", Vector2.Zero, Vector2.One, sortingOrder: 5);
                break;
            case "world sprite sorting order over canvas":
                a = s.Ui("A", Vector2.Zero, size);
                // The canvas keeps its default order here, and a sprite order of 1 is enough to
                // rise above it.
                b = s.Sprite("B", Vector2.Zero, Vector2.One, sortingOrder: 1);
                break;
            case "child over parent":
                a = s.Ui("A", Vector2.Zero, size);
                // The child is only 10 × 10 but the centre lies in both rectangles, so the parent
                // is a real rival.
                b = s.Ui("B", Vector2.Zero, new Vector2(10, 10), parent: a);
                break;
            case "earlier sibling's child under later sibling":
                var first = s.Ui("First", new Vector2(-300, 0), size);
                // Positions add up: -300 from First plus 300 gives A the canvas centre, while
                // First itself spans -350 to -250 and is out of the way. B must win because it
                // comes after First and everything below First, even though A is nested deeper.
                a = s.Ui("A", new Vector2(300, 0), size, parent: first);
                b = s.Ui("B", Vector2.Zero, size);
                break;
            case "persistent object over active scene at the same order":
                // B is created before A, so creation order would favour A. Only being persistent
                // can make B win.
                b = s.Sprite("B", Vector2.Zero, Vector2.One);
                s.Rt.MakePersistent(b);
                a = s.Sprite("A", Vector2.Zero, Vector2.One);
                break;
            case "text label on top takes nothing":
                a = s.Ui("A", Vector2.Zero, size);
                // The label gets a size that covers the centre but no UiImage, so the press has to
                // fall through to A.
                b = s.Rt.CreateObject("B", s.Canvas);
                b.Size = size;
                b.AddComponent<TextLabel>().Text = "hello";
                break;
            case "image without raycast target lets the press through":
                a = s.Ui("A", Vector2.Zero, size);
                b = s.Ui("B", Vector2.Zero, size);
                b.GetComponent<UiImage>()!.RaycastTarget = false;
                break;
            case "transparent image still takes the press":
                a = s.Ui("A", Vector2.Zero, size);
                b = s.Ui("B", Vector2.Zero, size);
                // Alpha affects the look only: an invisible image still blocks what lies under it,
                // unlike one with RaycastTarget off.
                b.GetComponent<UiImage>()!.Alpha = 0;
                break;
            case "hidden image takes nothing":
                a = s.Ui("A", Vector2.Zero, size);
                b = s.Ui("B", Vector2.Zero, size);
                b.SetActive(false);
                break;
            case "image under a hidden parent takes nothing":
                a = s.Ui("A", Vector2.Zero, size);
                // B stays active itself and is hidden only through its parent, so the hit test has
                // to respect the state of ancestors.
                var group = s.Rt.CreateObject("Group", s.Canvas);
                b = s.Ui("B", Vector2.Zero, size, parent: group);
                group.SetActive(false);
                break;
            case "disabled image takes nothing":
                a = s.Ui("A", Vector2.Zero, size);
                b = s.Ui("B", Vector2.Zero, size);
                b.GetComponent<UiImage>()!.Enabled = false;
                break;
            default:
                throw new ArgumentException(layout);
        }
        // Both objects record, so a press that reaches the wrong one shows up under its name
        // instead of just being absent.
        s.Record(a);
        s.Record(b);

        s.Rt.Tap(Centre);

        Assert.Equal(new[] { $"{expected}:Press", $"{expected}:Release", $"{expected}:Click" }, s.Log);
        // The direct query must agree with the routed tap. Asking afterwards is fine because
        // recording changes nothing in the layout.
        Assert.Equal(expected == "A" ? a : b, s.Rt.Pointer.HitTest(Centre));
    }

    /// <summary>A rectangle of 200 × 50 with its pivot at the bottom-left corner, placed at the canvas centre.</summary>
    [Theory]
    [InlineData(0f, false, 190f, 40f, true)]
    [InlineData(0f, false, -5f, 10f, false)]
    [InlineData(0f, false, 100f, 55f, false)]
    [InlineData(90f, false, -40f, 190f, true)] // turned a quarter counter-clockwise: it now stands up, left of the pivot
    [InlineData(90f, false, 40f, 190f, false)]
    [InlineData(0f, true, -190f, 40f, true)]   // mirrored sprite: the rectangle lies left of the pivot
    [InlineData(0f, true, 190f, 40f, false)]
    public void Hit_tests_use_the_objects_rotation_pivot_and_mirroring(float rotation, bool flipX, float x, float y, bool hit)
    {
        var s = new PointerScene();
        // A world sprite in canvas-sized units: 1 unit = 1 reference pixel by scaling the parent.
        var holder = s.Rt.CreateObject("Holder");
        // World units are 72 pixels each, so a parent scale of 1/72 makes the sprite's 200 × 50
        // units cover 200 × 50 screen pixels, and the test points can be given as canvas points.
        holder.LocalScale = new Vector3(1 / 72f, 1 / 72f, 1);
        var o = s.Sprite("Target", Vector2.Zero, new Vector2(200, 50), parent: holder);
        // With the pivot at zero the unturned rectangle spans x 0 to 200 and y 0 to 50, which is
        // why (190, 40) hits while (-5, 10) and (100, 55) miss.
        o.Pivot = Vector2.Zero;
        // A quarter turn takes (x, y) to (-y, x), so the rectangle then spans x -50 to 0 and y 0
        // to 200: (-40, 190) is inside, (40, 190) is not.
        o.LocalRotation = rotation;
        // Mirroring happens about the pivot, not about the middle of the picture, so the span
        // becomes x -200 to 0.
        o.GetComponent<SpriteView>()!.FlipX = flipX;

        // A miss must give null, as nothing else is in the scene.
        Assert.Equal(hit ? o : null, s.Rt.Pointer.HitTest(PointerScene.UiToScreen(x, y)));
    }

    // ---------------------------------------------------------------- where each event goes

    [Fact]
    public void A_handler_on_an_ancestor_receives_the_events_of_a_hit_child()
    {
        var s = new PointerScene();
        // Neither Panel nor Inner has an image, so only Icon can be hit. The search for a handler
        // then climbs past Inner, which has none, up to Panel.
        var panel = s.Rt.CreateObject("Panel", s.Canvas);
        var inner = s.Rt.CreateObject("Inner", panel);
        var icon = s.Ui("Icon", Vector2.Zero, new Vector2(100, 100), parent: inner);
        var rec = s.Record(panel);

        s.Rt.Tap(Centre);

        Assert.Equal(new[] { "Panel:Press", "Panel:Release", "Panel:Click" }, s.Log);
        Assert.All(rec.Events, e =>
        {
            // An event names both ends of that climb: HitObject is what lay under the pointer,
            // Target is the object whose handler was called.
            Assert.Same(icon, e.HitObject);
            Assert.Same(panel, e.Target);
        });
    }

    [Fact]
    public void Each_kind_of_event_goes_to_the_nearest_handler_of_that_kind()
    {
        var s = new PointerScene();
        var figure = s.Ui("Figure", Vector2.Zero, new Vector2(200, 200));
        var badge = s.Ui("Badge", Vector2.Zero, new Vector2(100, 100), parent: figure);
        s.Record(figure);
        // The badge handles clicks alone, so the search is made anew for each kind: its press
        // climbs to the figure, its click stops at the badge although the figure could take it
        // too.
        var click = badge.AddComponent<ClickOnly>();
        click.Trace = s.Log;

        s.Rt.Tap(Centre);
        Assert.Equal(new[] { "Figure:Press", "Figure:Release", "Badge:Click" }, s.Log);

        s.Log.Clear();
        s.Rt.Drag(Centre, Centre + new Vector2(60, 0), frames: 3);
        // Three moving frames give three moves, with the begin just before the first. Release
        // comes before DragEnd, and the badge gets no click because the press became a drag on the
        // figure.
        Assert.Equal(new[] { "Figure:Press", "Figure:DragBegin", "Figure:DragMove", "Figure:DragMove", "Figure:DragMove", "Figure:Release", "Figure:DragEnd" }, s.Log);
    }

    [Fact]
    public void Every_handler_on_the_nearest_object_receives_the_event_and_a_disabled_one_is_skipped()
    {
        var s = new PointerScene();
        var o = s.Ui("Pedal", Vector2.Zero, new Vector2(100, 100));
        var first = s.Record(o);
        var second = s.Record(o);
        var off = s.Record(o);
        off.Enabled = false;
        // The canvas is an ancestor with handlers of its own. It would hear the events if they
        // went on upwards after the nearest object was served.
        var parent = s.Record(s.Canvas);

        s.Rt.Tap(Centre);

        // Three events are the press, release and click of one tap. Both enabled recorders get the
        // full set, so the first handler does not use an event up.
        Assert.Equal(3, first.Events.Count);
        Assert.Equal(3, second.Events.Count);
        Assert.Empty(off.Events);
        Assert.Empty(parent.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_press_goes_on()
    {
        var s = new PointerScene();
        var o = s.Ui("Prop", Vector2.Zero, new Vector2(100, 100));
        // Added before the recorder, so that the recorder's Press entry shows the handlers after
        // the exception still being called.
        var thrower = o.AddComponent<ThrowOnPress>();
        s.Record(o);

        s.Rt.Tap(Centre);

        Assert.Equal(new[] { "Prop:Press", "Prop:Release", "Prop:Click" }, s.Log);
        // The error has to name both the exception type and the handler method.
        Assert.Contains(s.RuntimeLog.Errors, e => e.Contains("InvalidOperationException") && e.Contains("OnPress"));
        // Throwing does not switch the component off, so it would be called again at the next
        // press.
        Assert.True(thrower.Enabled);
    }

    private sealed class ThrowOnPress : Component, IPressHandler
    {
        public void OnPress(PointerEvent e) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void The_release_goes_to_the_pressed_object_even_when_the_pointer_has_left_it()
    {
        var s = new PointerScene();
        var pedal = s.Ui("Pedal", Vector2.Zero, new Vector2(100, 100));
        var other = s.Ui("Other", new Vector2(400, 0), new Vector2(100, 100));
        s.Record(pedal);
        // Other records as well, so a release sent to whatever lies under the pointer would appear
        // in the trace.
        s.Record(other);

        s.Rt.Press(Centre);
        // One jump of 400 pixels passes the drag threshold, which is why a begin and a move come
        // before the release.
        s.Rt.MoveTo(PointerScene.UiToScreen(400, 0));
        s.Rt.Release();

        Assert.Equal(new[] { "Pedal:Press", "Pedal:DragBegin", "Pedal:DragMove", "Pedal:Release", "Pedal:DragEnd" }, s.Log);
    }

    // ---------------------------------------------------------------- clicks and drags

    [Theory]
    [InlineData(0f, false)]
    [InlineData(6f, false)]
    [InlineData(8f, false)]  // exactly the threshold is still a tap
    [InlineData(9f, true)]
    [InlineData(40f, true)]
    public void A_press_that_moves_no_further_than_the_threshold_is_a_click_not_a_drag(float distance, bool drag)
    {
        var s = new PointerScene();
        // The figure reaches 100 pixels from the centre, so even the 40 pixel move ends on it. A
        // missing click is therefore due to the drag and not to leaving the object.
        s.Record(s.Ui("Figure", Vector2.Zero, new Vector2(200, 200)));

        // The distance is spread over four frames, so 9 pixels exceed the threshold only when
        // measured from the press point and not from frame to frame.
        s.Rt.Drag(Centre, Centre + new Vector2(0, distance), frames: 4);

        Assert.Equal(!drag, s.Log.Contains("Figure:Click"));
        Assert.Equal(drag, s.Log.Contains("Figure:DragBegin"));
        Assert.Equal(drag, s.Log.Contains("Figure:DragEnd"));
        Assert.Equal(drag, s.Log.Contains("Figure:DragMove"));
    }

    [Fact]
    public void A_drag_gives_begin_then_a_move_per_moving_frame_then_end_and_no_click()
    {
        var s = new PointerScene();
        var rec = s.Record(s.Ui("Figure", Vector2.Zero, new Vector2(100, 100)));

        s.Rt.Press(Centre);
        s.Rt.MoveTo(Centre + new Vector2(5, 0));   // within the threshold: nothing yet
        s.Rt.MoveTo(Centre + new Vector2(20, 0));  // past it: begin and the first move
        s.Rt.StepFrames(3);                        // held still: no moves
        s.Rt.MoveTo(Centre + new Vector2(600, 0)); // far off the figure: still its drag
        s.Rt.MoveTo(Centre + new Vector2(600, 100));
        s.Rt.Release();

        Assert.Equal(new[] { "Figure:Press", "Figure:DragBegin", "Figure:DragMove", "Figure:DragMove", "Figure:DragMove", "Figure:Release", "Figure:DragEnd" }, s.Log);
        // Index 0 is the press and 1 the begin. The begin carries the point where the threshold
        // was passed, while PressPosition keeps the point where the button went down.
        var begin = rec.Events[1];
        Assert.Equal(Centre + new Vector2(20, 0), begin.Position);
        Assert.Equal(Centre, begin.PressPosition);
        // Index 4 is the third and last move. Its Delta counts from the move before it, (600, 0)
        // to (600, 100), and not from the press.
        var lastMove = rec.Events[4];
        Assert.Equal(Centre + new Vector2(600, 100), lastMove.Position);
        Assert.Equal(new Vector2(0, 100), lastMove.Delta);
        // The offset from the screen centre divided by 72 pixels per unit, with y negated because
        // screen y grows downwards and world y upwards.
        Assert.Equal(new Vector2(600 / 72f, -100 / 72f), lastMove.WorldPosition);
        Assert.False(s.Rt.Pointer.IsDragging);
    }

    [Fact]
    public void Moving_past_the_threshold_over_an_object_without_drag_handlers_still_clicks_on_release_over_it()
    {
        var s = new PointerScene();
        var o = s.Ui("Big", Vector2.Zero, new Vector2(300, 300));
        var click = o.AddComponent<ClickOnly>();
        click.Trace = s.Log;

        // The image reaches 150 pixels to the right, so the release at 100 is still over it. With
        // no drag handler to find, no drag starts and the long move does not cost the click.
        s.Rt.Drag(Centre, Centre + new Vector2(100, 0), frames: 5);

        Assert.Equal(new[] { "Big:Click" }, s.Log);
    }

    [Fact]
    public void Press_or_release_outside_the_clicked_object_gives_no_click()
    {
        var s = new PointerScene();
        var o = s.Ui("Door", Vector2.Zero, new Vector2(100, 100));
        var click = o.AddComponent<ClickOnly>();
        click.Trace = s.Log;
        // The door ends 50 pixels from its centre, so 300 is well outside.
        var outside = PointerScene.UiToScreen(300, 0);

        // Three tries, of which only the last may count: pressed inside and released outside,
        // pressed outside and released inside, then a proper tap. ClickOnly takes no drags, so the
        // first try fails because of where it ended, not because it became a drag.
        s.Rt.Press(Centre);
        s.Rt.Release(outside);
        s.Rt.Press(outside);
        s.Rt.Release(Centre);
        s.Rt.Tap(Centre);

        Assert.Equal(new[] { "Door:Click" }, s.Log);
    }

    // ---------------------------------------------------------------- targets that go away

    [Theory]
    [InlineData("destroy")]
    [InlineData("hide")]
    [InlineData("disable handler")]
    public void A_drag_target_that_goes_away_mid_drag_gets_no_more_events(string how)
    {
        var s = new PointerScene();
        var figure = s.Ui("Figure", Vector2.Zero, new Vector2(100, 100));
        var rec = s.Record(figure);
        var exceptions = new List<Exception>();
        // Exceptions are collected as well as errors in the log, so a call into a target that has
        // gone cannot pass unnoticed.
        s.Rt.ExceptionCaught += (e, _, _) => exceptions.Add(e);

        s.Rt.Press(Centre);
        s.Rt.MoveTo(Centre + new Vector2(30, 0));
        // The drag has to be running before the target goes away; these three entries are also the
        // count checked at the end.
        Assert.Equal(new[] { "Figure:Press", "Figure:DragBegin", "Figure:DragMove" }, s.Log);

        switch (how)
        {
            case "destroy": s.Rt.Destroy(figure); break;
            case "hide": figure.SetActive(false); break;
            case "disable handler": rec.Enabled = false; break;
        }
        s.Rt.MoveTo(Centre + new Vector2(60, 0));
        s.Rt.MoveTo(Centre + new Vector2(90, 0));
        s.Rt.Release();
        // A hidden figure or disabled recorder is brought back only after the release, to show
        // that a missed Release or DragEnd is not delivered late. A destroyed figure has nothing
        // to bring back.
        if (how != "destroy")
        {
            figure.SetActive(true);
            rec.Enabled = true;
        }
        s.Rt.StepFrames(2);

        // Still the three entries from before: neither further moves nor a Release or DragEnd
        // arrived.
        Assert.Equal(3, s.Log.Count);
        Assert.Empty(exceptions);
        Assert.Empty(s.RuntimeLog.Errors);
    }

    [Fact]
    public void A_scene_load_during_a_press_ends_it_quietly()
    {
        var scenes = new CodeSceneSource();
        var s = new PointerScene();
        s.Rt.Scenes = scenes;
        // The next scene builds nothing, so no new object can take the release.
        scenes.Add("Next", _ => { });
        s.Record(s.Ui("Button", Vector2.Zero, new Vector2(100, 100)));

        s.Rt.Press(Centre);
        s.Rt.LoadScene("Next");
        // The frame between load and release lets the scene change while the button is still down.
        s.Rt.StepFrames(1);
        s.Rt.Release();

        // The press stays without a partner: no Release and no Click follow once its object has
        // gone with the old scene.
        Assert.Equal(new[] { "Button:Press" }, s.Log);
        Assert.Empty(s.RuntimeLog.Errors);
    }

    // ---------------------------------------------------------------- coordinates

    [Fact]
    public void Screen_points_map_to_the_world_through_the_moved_main_camera()
    {
        var s = new PointerScene();
        var cam = s.Rt.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        // The camera looks at (3, -2), so the screen point one unit right of the middle, (792,
        // 360), shows world point (4, -2), where Target stands.
        cam.LocalPosition = new Vector3(3, -2, -10);
        var atTarget = s.Sprite("Target", new Vector2(4, -2), Vector2.One);
        // Stands where the same screen point would lead if the camera's position were ignored.
        var whereUnmoved = s.Sprite("Decoy", new Vector2(1, 0), Vector2.One);
        s.Record(atTarget);
        s.Record(whereUnmoved);
        var screen = PointerScene.WorldToScreen(1, 0); // one unit right of the view's centre

        // Only the position is set, so this frame checks hovering: the world position is kept up
        // to date without a press.
        s.Rt.Pointer.ManualInput!.Position = screen;
        s.Rt.StepFrames(1);
        Assert.Equal(screen, s.Rt.Pointer.PointerPosition);
        Assert.Equal(new Vector2(4, -2), s.Rt.Pointer.PointerWorldPosition);
        Assert.False(s.Rt.Pointer.IsPointerDown);

        s.Rt.Tap(screen);
        Assert.Equal(new[] { "Target:Press", "Target:Release", "Target:Click" }, s.Log);
        Assert.Equal(new Vector2(4, -2), atTarget.GetComponent<Recorder>()!.Events[0].WorldPosition);
    }

    [Fact]
    public void A_canvas_fitted_to_a_moved_camera_is_hit_at_its_screen_position()
    {
        var s = new PointerScene();
        var cam = s.Rt.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.LocalPosition = new Vector3(-6, 4, -10);
        // Canvas points count from the middle of the view, so (-600, 300) is screen point (120,
        // 60) wherever the camera stands.
        var button = s.Ui("Button", new Vector2(-600, 300), new Vector2(100, 100));
        s.Record(button);

        s.Rt.Tap(PointerScene.UiToScreen(-600, 300));

        Assert.Equal(new[] { "Button:Press", "Button:Release", "Button:Click" }, s.Log);
        var centre = s.Rt.ScreenCenterOf(button);
        // ScreenCenterOf goes the opposite way, from object to screen. The tolerance of 0.01 pixel
        // allows for float rounding.
        Assert.Equal(PointerScene.UiToScreen(-600, 300).X, centre.X, 0.01f);
        Assert.Equal(PointerScene.UiToScreen(-600, 300).Y, centre.Y, 0.01f);
    }

    // ---------------------------------------------------------------- changes between two frames

    /// <summary>
    /// The pointer goes down and up (and maybe down again) before one frame runs, as a quick tap, a touchpad tap or a
    /// slow machine gives it: every change still becomes its events, in order, in that one frame.
    /// </summary>
    [Theory]
    [InlineData("down up", "A:Press A:Release A:Click", false)]
    [InlineData("down up down", "A:Press A:Release A:Click A:Press", true)]
    [InlineData("down up down up", "A:Press A:Release A:Click A:Press A:Release A:Click", false)]
    [InlineData("down", "A:Press", true)]
    public void Button_changes_between_two_frames_are_all_routed_in_the_next_frame(string changes, string expected, bool downAfter)
    {
        var s = new PointerScene();
        s.Record(s.Ui("A", Vector2.Zero, new Vector2(100, 100)));
        var p = s.Rt.Pointer.ManualInput!;
        p.Position = Centre;
        // A frame with the button up puts the pointer over A first, so the next frame has nothing
        // but button changes to route.
        s.Rt.StepFrames(1);

        // Each assignment has to be kept as a change of its own. After "down up" the value is the
        // same as before, so reading only the final state would lose the whole tap.
        foreach (var c in changes.Split(' ')) p.Down = c == "down";
        s.Rt.StepFrames(1);

        Assert.Equal(expected.Split(' '), s.Log);
        Assert.Equal(downAfter, s.Rt.Pointer.IsPointerDown);
    }

    [Fact]
    public void A_quick_tap_goes_where_the_pointer_was_when_it_went_down_and_a_second_one_sees_what_the_first_changed()
    {
        var s = new PointerScene();
        var under = s.Ui("Under", new Vector2(200, 0), new Vector2(100, 100));
        // Created after Under with the same rectangle, so it hides Under completely until its
        // first click.
        var cover = s.Ui("Cover", new Vector2(200, 0), new Vector2(100, 100));
        s.Record(under);
        // HideOnClick takes only clicks, so the cover's press and release leave no trace and the
        // list below starts with its click.
        cover.AddComponent<HideOnClick>().Trace = s.Log;
        var other = s.Ui("Other", Vector2.Zero, new Vector2(100, 100));
        s.Record(other);
        var p = s.Rt.Pointer.ManualInput!;

        // A tap on Other, then the pointer moves away before the frame: the tap is Other's.
        p.Position = Centre;
        p.Down = true;
        p.Down = false;
        // The position is tied to each button change at the moment it is made, so this later move
        // cannot redirect the tap.
        p.Position = PointerScene.UiToScreen(-500, 0);
        s.Rt.StepFrames(1);
        Assert.Equal(new[] { "Other:Press", "Other:Release", "Other:Click" }, s.Log);

        // Two taps on the cover in one frame; the first click hides it, so the second one reaches what lies under it.
        s.Log.Clear();
        p.Position = PointerScene.UiToScreen(200, 0);
        p.Down = true;
        p.Down = false;
        p.Down = true;
        p.Down = false;
        s.Rt.StepFrames(1);
        // The second press is hit-tested only after the first click has run. Testing both taps up
        // front would give Cover two clicks and Under nothing.
        Assert.Equal(new[] { "Cover:Click", "Under:Press", "Under:Release", "Under:Click" }, s.Log);
    }
}
