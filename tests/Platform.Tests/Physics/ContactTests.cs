/*
 * Checks which colliders raise contact and trigger events, how often, on which objects and in
 * which step. Tests build objects through a PhysicsScene, attach recorders with Record, advance
 * with Run or RunUntil, and then compare the recorded events and the body's height. The ground's
 * top is at y = 0.5, so a box one unit high comes to rest with its centre at y = 1, and a height
 * well below that means it fell through. Small components at the end of the class throw or disable
 * a collider from inside a callback, to test delivery itself.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_falling_body_lands_on_a_static_collider_with_exactly_one_contact_begin_on_each_side()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = s.Record(ground);
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 4), new Vector2(1, 1));
        var boxLog = s.Record(box);

        s.Run(150); // falls, lands, then rests for well over a second

        Assert.Equal(1, boxLog.Count("begin", "ground"));
        Assert.Equal(1, groundLog.Count("begin", "box"));
        Assert.Equal(0, boxLog.Count("end") + groundLog.Count("end"));
        Assert.Equal(1f, box.Position.Y, 0.02f); // resting on the ground's top at y = 0.5

        var onBox = boxLog.Infos.Single();
        Assert.Same(ground, onBox.Other);
        Assert.Same(ground.GetComponent<BoxCollider2D>(), onBox.OtherCollider);
        // Each side gets the normal pointing from itself to the other, so the box sees it down and
        // the ground sees it up.
        Assert.True(onBox.Normal.Y < -0.9f, $"normal from the box towards the ground points down, was {onBox.Normal}");
        Assert.Equal(0.5f, onBox.Point.Y, 0.05f);
        Assert.True(groundLog.Infos.Single().Normal.Y > 0.9f);
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("box")]
    public void A_disabled_collider_takes_no_contact_and_takes_contacts_again_once_enabled(string disabledSide)
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var (box, body, _) = s.BodyBox("box", new Vector2(0, 3), new Vector2(1, 1));
        var boxLog = s.Record(box);
        // Disabling either side must be enough, so the theory runs once with the ground off and
        // once with the box off.
        var disabled = (disabledSide == "ground" ? ground : box).GetComponent<BoxCollider2D>()!;

        disabled.Enabled = false;
        s.Run(60);
        Assert.True(box.Position.Y < -1f, $"the box fell through, y = {box.Position.Y}");
        Assert.Empty(boxLog.Events);

        // The box is put back with its falling speed cleared, so the second drop starts from rest
        // like the first.
        box.Position = new Vector3(0, 3, 0);
        body.Velocity = Vector2.Zero;
        disabled.Enabled = true;
        s.Run(60);
        Assert.Equal(1f, box.Position.Y, 0.02f);
        // The log still covers both drops, so a single begin also shows that the disabled phase
        // left nothing behind.
        Assert.Equal(new[] { "begin" }, boxLog.Events.Select(e => e.Event));
    }

    /// <summary>
    /// Bit n of a mask lets in layer n, and -1 has every bit set. In the fourth row the ground's
    /// mask 0b100 accepts the box on layer 2, but the box's mask 0b1 accepts only layer 0 and the
    /// ground is on layer 1, so they do not meet. Mask 0b10 in the last row has that bit.
    /// </summary>
    [Theory]
    //          box layer, box mask, ground layer, ground mask, lands
    [InlineData(0, -1, 0, -1, true)]        // defaults: everything meets
    [InlineData(0, -1, 1, 0b100, false)]    // the ground takes only layer 2: the box falls through
    [InlineData(2, -1, 1, 0b100, true)]
    [InlineData(2, 0b1, 1, 0b100, false)]   // both masks must let the other in
    [InlineData(2, 0b10, 1, 0b100, true)]
    public void Colliders_meet_only_where_each_ones_mask_has_the_others_layer(int boxLayer, int boxMask, int groundLayer, int groundMask, bool lands)
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 3), new Vector2(1, 1));
        var boxLog = s.Record(box);
        var g = ground.GetComponent<BoxCollider2D>()!;
        var b = box.GetComponent<BoxCollider2D>()!;
        g.CollisionLayer = groundLayer;
        g.CollisionMask = groundMask;
        b.CollisionLayer = boxLayer;
        b.CollisionMask = boxMask;
        // Asked before any step, so the rule itself and the simulation below are both held to the
        // same expectation.
        Assert.Equal(lands, b.MeetsLayerOf(g));

        s.Run(60);
        Assert.Equal(lands ? 1 : 0, boxLog.Count("begin", "ground"));
        Assert.Equal(lands, box.Position.Y > 0.9f);
    }

    [Fact]
    public void Changing_a_mask_mid_contact_ends_the_contact_and_the_body_falls_through()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 2), new Vector2(1, 1));
        var boxLog = s.Record(box);
        s.Run(60);
        Assert.Equal(1, boxLog.Count("begin", "ground"));

        // A mask of zero lets in no layer, and one refusing side is enough to end the contact,
        // although the box's own mask is unchanged.
        ground.GetComponent<BoxCollider2D>()!.CollisionMask = 0;
        s.Run(60);
        Assert.Equal(1, boxLog.Count("end", "ground"));
        Assert.True(box.Position.Y < -1f);
    }

    [Fact]
    public void Disabling_a_collider_mid_contact_ends_the_contact_once_and_the_body_falls()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = s.Record(ground);
        var (box, _, boxCollider) = s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1));
        var boxLog = s.Record(box);
        s.Run(30);
        Assert.Equal(1, boxLog.Count("begin"));

        ground.GetComponent<BoxCollider2D>()!.Enabled = false;
        s.Run(30);

        Assert.Equal(1, boxLog.Count("end", "ground"));
        Assert.Equal(1, groundLog.Count("end", "box"));
        Assert.True(box.Position.Y < 0f);
        // Only the ground's collider was disabled; the box's collider has to stay in the
        // simulation after losing its contact.
        Assert.True(boxCollider.IsInSimulation);
    }

    [Fact]
    public void A_trigger_raises_enter_once_stay_on_every_step_while_a_body_is_inside_and_exit_after()
    {
        var s = new PhysicsScene();
        var area = s.Object("area", new Vector2(0, 0), new Vector2(4, 4));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var areaLog = s.Record(area);
        // A body placed by code: dynamic with all motion frozen, so it takes contacts but follows its transform.
        var (visitor, _, _) = s.BodyBox("visitor", new Vector2(10, 0), new Vector2(1, 1), constraints: BodyConstraints.FreezeAll);
        var visitorLog = s.Record(visitor);
        // The visitor's near edge is at x = 9.5 and the area ends at x = 2, so these steps must
        // record nothing.
        s.Run(5);
        Assert.Empty(areaLog.Events);

        // Moving the transform puts the visitor wholly inside the area for exactly the counted
        // steps, with no flight through the edge to blur the count.
        visitor.Position = new Vector3(0.5f, 0, 0);
        const int inside = 7;
        s.Run(inside);
        visitor.Position = new Vector3(10, 0, 0);
        s.Run(5);

        // The area and the visitor must see the same sequence, and no begin, since a trigger
        // raises only trigger events.
        foreach (var log in new[] { areaLog, visitorLog })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(inside, log.Count("stay"));
            Assert.Equal(1, log.Count("exit"));
            Assert.Equal(0, log.Count("begin"));
            var stays = log.Events.Where(e => e.Event == "stay").Select(e => e.Step).ToArray();
            Assert.Equal(Enumerable.Range(stays[0], inside), stays); // one per step, none skipped
            Assert.Equal(log.Events.First(e => e.Event == "enter").Step, stays[0]); // the step of entering counts
        }
        Assert.Equal("visitor", areaLog.Events[0].Other);
        Assert.Equal("area", visitorLog.Events[0].Other);
        // A trigger event carries a zero normal, unlike a solid contact.
        Assert.Equal(Vector2.Zero, areaLog.Infos[0].Normal);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_is_not_stopped_and_gets_stays_while_inside()
    {
        var s = new PhysicsScene();
        var area = s.Object("area", new Vector2(0, 0), new Vector2(4, 1));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var areaLog = s.Record(area);
        var (ball, _, _) = s.BodyBox("ball", new Vector2(0, 2), new Vector2(0.5f, 0.5f));

        s.Run(80);

        // The ball overlaps the area only while its centre is between y = 0.75 and -0.75. Being
        // far below afterwards shows that the trigger did not hold it up.
        Assert.True(ball.Position.Y < -3f);
        Assert.Equal(1, areaLog.Count("enter"));
        Assert.Equal(1, areaLog.Count("exit"));
        // The number of stays depends on the falling speed, so only a loose range is checked.
        Assert.InRange(areaLog.Count("stay"), 2, 40);
    }

    [Fact]
    public void A_contact_routine_is_started_once_per_contact_event_and_runs_on_its_own()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var onGround = ground.AddComponent<RoutineOnContact>();
        var area = s.Object("area", new Vector2(0, 3), new Vector2(4, 1));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var onArea = area.AddComponent<RoutineOnContact>();
        // On its way down the box passes the trigger area, which spans y = 2.5 to 3.5, and then
        // lands on the ground. It therefore starts one enter routine and one begin routine.
        var (box, body, _) = s.BodyBox("box", new Vector2(0, 5), new Vector2(1, 1));
        var onBox = box.AddComponent<RoutineOnContact>();

        s.Run(100);
        Assert.Equal(1, onGround.BeginRoutinesStarted);
        Assert.Equal(1, onBox.BeginRoutinesStarted);
        Assert.Equal(1, onArea.EnterRoutinesStarted);
        Assert.Equal(1, onBox.EnterRoutinesStarted);
        // Both of the box's routines have run to their end, one from the trigger and one from the
        // landing.
        Assert.Equal(2, onBox.Finished);

        // Lift and drop again: a second contact event starts a second routine.
        box.Position = new Vector3(0, 1.6f, 0);
        body.Velocity = Vector2.Zero;
        s.Run(60);
        Assert.Equal(2, onGround.BeginRoutinesStarted);
        Assert.Equal(2, onBox.BeginRoutinesStarted);
        Assert.Equal(1, onArea.EnterRoutinesStarted);
        Assert.Equal(3, onBox.Finished);
        // Nothing may be left in the runtime's routine list once every started routine has
        // finished.
        Assert.Equal(0, s.Runtime.Routines.Count);
    }

    [Fact]
    public void Contact_routines_are_started_under_their_method_name_so_code_can_stop_them()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var onGround = ground.AddComponent<RoutineOnContact>();
        s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1));

        // Stopping at the step in which the routine starts leaves it unfinished, so there is still
        // something for StopRoutine to stop.
        s.RunUntil(() => onGround.BeginRoutinesStarted == 1);
        onGround.StopRoutine(nameof(Component.ContactBeginRoutine));
        s.Run(20);

        // Twenty more steps pass without the routine finishing, which shows that the name found
        // the running routine.
        Assert.Equal(0, onGround.Finished);
    }

    [Fact]
    public void Events_of_a_collider_below_its_body_go_to_the_collider_object_and_to_the_body_object()
    {
        var s = new PhysicsScene();
        s.Ground();
        // The figure carries the body but no collider, and the child carries the collider but no
        // body. Contacts therefore belong to two objects at once, and each one gets a recorder.
        var figure = s.Object("figure", new Vector2(0, 3), new Vector2(1, 2));
        figure.AddComponent<Body2D>();
        var figureLog = s.Record(figure);
        var feet = s.Object("feet", new Vector2(0, 2.25f), new Vector2(1, 0.5f), parent: figure);
        feet.AddComponent<BoxCollider2D>();
        var feetLog = s.Record(feet);
        var groundLog = s.Record(s.Runtime.Find("ground")!);

        s.Run(100);

        // One landing is reported to the body's object and to the collider's object, once each.
        Assert.Equal(1, figureLog.Count("begin", "ground"));
        Assert.Equal(1, feetLog.Count("begin", "ground"));
        Assert.Equal(1, groundLog.Count("begin", "feet")); // the other side names the collider's object
        Assert.Equal(1.5f, figure.Position.Y, 0.03f); // feet 0.5 high, centred 0.75 below the figure, rest on y = 0.5
    }

    [Fact]
    public void Only_enabled_components_of_a_shown_object_receive_events()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        // Two recorders sit on the same object and differ only in Enabled, so the object itself
        // does get the event and only the disabled component misses it.
        var on = s.Record(ground);
        var off = s.Record(ground);
        off.Enabled = false;
        s.BodyBox("box", new Vector2(0, 1.5f), new Vector2(1, 1));

        s.Run(40);

        Assert.Equal(1, on.Count("begin"));
        Assert.Empty(off.Events);
    }

    /// <summary>
    /// Fails on every contact begin, to show that one bad callback does not stop the delivery to
    /// others.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnContactBegin(ContactInfo contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_logged_and_the_other_side_still_gets_its_event()
    {
        var log = new MemoryLog();
        // The runtime is built by hand so that its errors go to a log the test can read.
        var s = new PhysicsScene(new GameRuntime(log: log));
        var ground = s.Ground();
        // The throwing component shares the ground with a recorder, so both that recorder and the
        // one on the box must still get their begin.
        ground.AddComponent<Thrower>();
        var groundLog = s.Record(ground);
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 1.5f), new Vector2(1, 1));
        var boxLog = s.Record(box);

        s.Run(40);

        // The log entry has to name both the exception's message and the callback it came from.
        Assert.Contains(log.Errors, e => e.Contains("boom") && e.Contains("OnContactBegin"));
        Assert.Equal(1, groundLog.Count("begin"));
        Assert.Equal(1, boxLog.Count("begin"));
    }

    /// <summary>
    /// Switches off the other side's collider while the contact is still being delivered. A contact
    /// without an other collider is left alone.
    /// </summary>
    private sealed class DisableOtherOnBegin : Component
    {
        protected internal override void OnContactBegin(ContactInfo contact)
        {
            if (contact.OtherCollider is { } c) c.Enabled = false;
        }
    }

    [Fact]
    public void A_callback_that_disables_the_other_collider_ends_the_contact_in_the_same_delivery()
    {
        var s = new PhysicsScene();
        var seat = s.Ground("seat");
        seat.AddComponent<DisableOtherOnBegin>();
        var seatLog = s.Record(seat);
        var (box, _, boxCollider) = s.BodyBox("box", new Vector2(0, 1.5f), new Vector2(1, 1));
        var boxLog = s.Record(box);

        // Stops after the step that delivers the begin, so no later step can supply the end
        // checked below.
        s.RunUntil(() => seatLog.Count("begin") == 1);

        Assert.False(boxCollider.Enabled);
        Assert.Equal(new[] { "begin", "end" }, boxLog.Events.Select(e => e.Event));
        Assert.Equal(new[] { "begin", "end" }, seatLog.Events.Select(e => e.Event));
        // Begin and end carry the same step number, which shows that the end was not put off to
        // the next step.
        Assert.All(boxLog.Events, e => Assert.Equal(boxLog.Events[0].Step, e.Step));
    }

    [Fact]
    public void A_kinematic_body_let_go_while_it_overlaps_a_prop_begins_the_contact_at_once()
    {
        var s = new PhysicsScene();
        var sofaLog = s.Record(s.Ground("sofa"));
        // At y = 0.8 the bottom of the figure is at 0.3, which is 0.2 below the sofa's top, so the
        // two overlap from the start.
        var (figure, body, _) = s.BodyBox("figure", new Vector2(0, 0.8f), new Vector2(1, 1), BodyType2D.Kinematic, BodyConstraints.FreezeRotation);
        var log = s.Record(figure);
        s.Run(10);
        Assert.Empty(log.Events); // carried into the sofa: kinematic and static do not meet

        // The overlap is already there when the body turns dynamic, so the begin has to come from
        // the change of type and not from a new approach.
        body.BodyType = BodyType2D.Dynamic;
        body.GravityScale = 2f;
        s.Run(2);

        // Comparing the whole list also rules out a second begin or an early end while the figure
        // is pushed out of the sofa.
        Assert.Equal(new[] { ("begin", "sofa") }, log.Events.Select(e => (e.Event, e.Other)));
        Assert.Equal(new[] { ("begin", "figure") }, sofaLog.Events.Select(e => (e.Event, e.Other)));
    }

    [Theory]
    // a carried figure is kinematic: the simulation pairs it only with dynamic bodies
    [InlineData(BodyType2D.Kinematic, BodyConstraints.None, "static", false)]
    [InlineData(BodyType2D.Kinematic, BodyConstraints.None, "kinematic", false)]
    [InlineData(BodyType2D.Kinematic, BodyConstraints.None, "dynamic", true)]
    [InlineData(BodyType2D.Static, BodyConstraints.None, "static", false)]
    // a seated figure stays dynamic with all motion frozen: it still meets static props
    [InlineData(BodyType2D.Dynamic, BodyConstraints.FreezeAll, "static", true)]
    [InlineData(BodyType2D.Dynamic, BodyConstraints.FreezeAll, "kinematic", true)]
    public void Which_pairs_of_body_types_raise_contacts(BodyType2D type, BodyConstraints constraints, string other, bool expectContact)
    {
        // Solid and trigger props must follow the same pairing rule, so each row runs once with
        // each.
        foreach (var trigger in new[] { false, true })
        {
            var s = new PhysicsScene();
            var prop = s.Object("prop", new Vector2(0, 0), new Vector2(2, 2));
            // A collider with no Body2D counts as static, so the static case adds no body to the
            // prop.
            if (other != "static")
            {
                var b = prop.AddComponent<Body2D>();
                b.BodyType = other == "kinematic" ? BodyType2D.Kinematic : BodyType2D.Dynamic;
                // Without gravity a dynamic prop stays at the origin, where the mover is about to
                // be placed.
                b.GravityScale = 0f;
            }
            prop.AddComponent<BoxCollider2D>().IsTrigger = trigger;
            var propLog = s.Record(prop);
            // The mover starts at x = 5, clear of the prop's edge at x = 1, so an overlap can only
            // come from the later placement.
            var (mover, _, _) = s.BodyBox("mover", new Vector2(5, 0), new Vector2(1, 1), type, constraints);
            s.Run(2);

            // At x = 1.2 the mover's left edge is at 0.7, which is 0.3 inside the prop.
            mover.Position = new Vector3(1.2f, 0, 0); // placed by code so that it overlaps the prop
            s.Run(3);

            Assert.Equal(expectContact ? 1 : 0, propLog.Count(trigger ? "enter" : "begin"));
        }
    }
}
