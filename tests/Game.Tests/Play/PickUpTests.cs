/*
 * Checks how a placed figure is released from its prop when it is picked up, and how it behaves in
 * the hand. The usual path is DropOn to place a figure, PickUp to take it to a point with the
 * pointer still down, and sometimes CarryTo for a further move. Some character flags, such as
 * HasSat and HasSlept, stay set after leaving, so a former user rechecks the props on later moves;
 * others, such as checkweight and leftPlayer, are cleared. The tests therefore also cover figures
 * that left long ago, and count landings and sound plays to catch a prop that was freed for only a
 * moment.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>Picking a placed figure up again undoes what its prop did, at the pick-up or at the first drag move.</summary>
public class PickUpTests : StationTestBase
{
    /// <summary>
    /// A carry target inside the play area, which reaches 9 units to either side and 2.5 up and
    /// down, so the figure ends exactly at this point without being stopped at an edge.
    /// </summary>
    private static readonly Vector2 MidAir = new(0.75f, 1.5f);

    [Fact]
    public void Picking_a_figure_off_a_sofa_frees_the_sofa_at_the_first_move()
    {
        var st = NewStation();
        var f = st.Fireman;
        st.DropOn(f, st.Seat0);
        Assert.False(Station.ColliderOn(st.Seat0));

        st.PickUp(f, MidAir);
        Assert.False(f.Layers.sitIn);
        Assert.Equal("Idle", f.Animator.CurrentState);
        // Seated figures have every constraint frozen; in the hand only rotation stays frozen, so
        // the figure can be moved but not tipped over.
        Assert.Equal(BodyConstraints.FreezeRotation, f.Body.Constraints);
        Assert.Equal(BodyType2D.Kinematic, f.Body.BodyType);
        Assert.True(Station.ColliderOn(st.Seat0));
        Assert.True(f.Character.HasSat); // never cleared
    }

    [Fact]
    public void A_figure_that_once_sat_rechecks_both_sofas_on_every_later_move()
    {
        // The order builds the case: the sofa sets HasSat, the vehicle takes the fireman without
        // clearing it, and the medic then occupies the other sofa.
        var st = NewStation();
        st.DropOn(st.Fireman, st.Seat0);
        st.DropOn(st.Fireman, st.Prop("body")); // picked off the sofa, seated in the vehicle
        st.DropOn(st.Medic, st.Seat1);
        Assert.False(Station.ColliderOn(st.Seat1));

        // A sofa switched off by some other path, with nobody on it, is freed the next time the old sitter is carried;
        // the sofa the medic sits on stays taken (freed even for a moment, the medic would land on it again).
        st.Seat0.GetComponent<Collider2D>()!.Enabled = false;
        // The count is taken before the carry because the collider check alone would miss a sofa
        // that was freed and taken again between two frames.
        var medicLandings = Station.Landings(st.Seat1);
        st.PickUp(st.Fireman, MidAir);
        st.CarryTo(MidAir + new Vector2(1, 0));
        Assert.True(Station.ColliderOn(st.Seat0));
        Assert.False(Station.ColliderOn(st.Seat1));
        Assert.Equal(medicLandings, Station.Landings(st.Seat1));
    }

    [Fact]
    public void Without_a_live_upstairs_controller_the_old_sitter_frees_the_control_room_stools()
    {
        // The upstairs quarters were visited first: their controller is still published, but its scene is gone.
        var scenes = new CodeSceneSource().Add("Upstairs", s =>
        {
            ShellFixtures.AddPacer(s);
            s.CreateObjectUnwoken("Upstairs").AddComponentDeferred(new UpstairManager());
        });
        var st = NewStation(upstairs: false, scenes: scenes, first: "Upstairs");
        // The two checks state the precondition: the static reference is not null, yet the object
        // behind it is dead. Code that tested only for null would go on to use the upstairs
        // controller.
        Assert.NotNull(UpstairManager.instance);
        Assert.False(UpstairManager.instance.IsAlive());

        st.DropOn(st.Fireman, st.Seat0);
        // Downstairs the same seats are stools, so this confirms that the fireman is on a control
        // room seat before the release is tested.
        Assert.Equal("stoolup", st.Fireman.Root.Parent!.Name);
        st.DropOn(st.Medic, st.Seat1);
        Assert.False(Station.ColliderOn(st.Seat0));
        Assert.False(Station.ColliderOn(st.Seat1));

        st.PickUp(st.Fireman, MidAir);
        // Only the stool the fireman left is freed. The medic's stays off although the fireman's
        // carry checks both.
        Assert.True(Station.ColliderOn(st.Seat0));
        Assert.False(Station.ColliderOn(st.Seat1));
    }

    [Fact]
    public void A_sleeper_picked_up_comes_back_full_size_animated_and_upright_and_frees_only_an_empty_bed()
    {
        var st = NewStation();
        st.DropOn(st.Fireman, st.Bed0);
        st.DropOn(st.Medic, st.Bed1);
        Assert.False(Station.ColliderOn(st.Bed0));
        Assert.False(Station.ColliderOn(st.Bed1));

        var f = st.Fireman;
        var medicLandings = Station.Landings(st.Bed1);
        // Two moves are made so that the recheck of the beds runs again after the fireman has
        // already left his own.
        st.PickUp(f, MidAir);
        st.CarryTo(MidAir + new Vector2(1, 0));
        Assert.Equal(medicLandings, Station.Landings(st.Bed1));
        Assert.Same(st.Backdrop, f.Root.Parent);
        Assert.Equal(Vector3.One, f.Root.LocalScale);
        Assert.True(f.Animator.Enabled);
        Assert.Equal("Idle", f.Animator.CurrentState);
        // On the bed the figure was turned by its anchor; in the hand it must be exactly upright,
        // with scale and animator restored as well.
        Assert.Equal(0f, f.Root.Rotation);
        // Whether a bed is empty is told by its child count. The anchor is a permanent child, so
        // one child means free and two means taken.
        Assert.True(Station.ColliderOn(st.Bed0));   // only its anchor left
        Assert.False(Station.ColliderOn(st.Bed1));  // anchor and the medic
        Assert.True(f.Character.HasSlept);
    }

    [Fact]
    public void Racket_places_hand_out_the_rackets_and_enable_the_buttons_only_with_both_players()
    {
        var st = NewStation();
        var gym = st.Gym;
        var left = gym.racketLeft!.GetComponent<Button>()!;
        var right = gym.racketRight!.GetComponent<Button>()!;
        var startLeft = gym.racketLeft.Position;
        // The start positions must match the ones the gym stored, since a returned racket is put
        // back at those.
        Assert.Equal(startLeft, gym.posleft);
        Assert.Equal(gym.racketRight.Position, gym.posRight);

        st.DropOn(st.Fireman, gym.racketLeftCol!);
        Assert.Same(st.Fireman.LeftHand, gym.racketLeft.Parent);
        // One player is not enough, so both buttons must be off here. The matching check after the
        // second drop requires both to be on.
        Assert.False(left.Enabled || right.Enabled);

        st.DropOn(st.Medic, gym.racketRightCol!);
        Assert.Same(st.Medic.RightHand, gym.racketRight.Parent);
        Assert.True(left.Enabled && right.Enabled);

        // A rally is under way when the left player leaves.
        gym.ball!.SetActive(true);
        st.PickUp(st.Fireman, MidAir);
        // Only the left side is undone: racket, place and flag. The medic keeps the right racket,
        // but both buttons go off because a game needs two players.
        Assert.Same(gym.table, gym.racketLeft.Parent);
        Assert.Equal(startLeft.X, gym.racketLeft.Position.X, 4);
        Assert.Equal(startLeft.Y, gym.racketLeft.Position.Y, 4);
        Assert.True(Station.ColliderOn(gym.racketLeftCol!));
        Assert.False(left.Enabled || right.Enabled);
        Assert.False(gym.ball.ActiveSelf);
        Assert.False(st.Fireman.Character.leftPlayer);
        Assert.Same(st.Medic.RightHand, gym.racketRight.Parent);
    }

    [Fact]
    public void The_right_player_leaving_returns_the_right_racket_to_its_own_place()
    {
        var st = NewStation();
        var gym = st.Gym;
        st.DropOn(st.Medic, gym.racketRightCol!);
        st.PickUp(st.Medic, MidAir);
        Assert.Same(gym.table, gym.racketRight!.Parent);
        // Mirrors the left side with a single player, so the return does not depend on the other
        // place ever having been taken.
        Assert.Equal(gym.posRight.X, gym.racketRight.Position.X, 4);
        Assert.True(Station.ColliderOn(gym.racketRightCol!));
        Assert.False(st.Medic.Character.rightPlayer);
    }

    [Fact]
    public void Leaving_the_weighing_machine_plays_the_needle_back_and_frees_the_machine_once()
    {
        var st = NewStation();
        var needle = st.Gym.needle!;
        var tween = needle.GetComponent<PresetTween>()!;
        st.DropOn(st.Fireman, st.Prop("weightMachine"));
        Assert.True(st.Fireman.Character.checkweight);

        st.PickUp(st.Fireman, MidAir);
        Assert.False(st.Fireman.Character.checkweight);
        // The return swing has just begun at this point, so the tween must be both backwards and
        // still playing. It reaches 0 only after the second stepped below.
        Assert.True(tween.IsBackwards && tween.IsPlaying);
        Assert.True(Station.ColliderOn(needle.Parent!));
        st.Rt.Release();
        st.Rt.Step(1);
        Assert.Equal(0f, needle.LocalRotation, 3);

        // The flag was cleared: a later carry leaves a machine that was switched off by other means alone.
        needle.Parent!.GetComponent<Collider2D>()!.Enabled = false;
        st.PickUp(st.Fireman, MidAir);
        Assert.False(Station.ColliderOn(needle.Parent));
    }

    [Fact]
    public void The_only_runner_leaving_stops_belt_timer_and_sound_and_frees_the_screen()
    {
        var st = NewStation();
        var tween = st.Belt.GetComponent<PresetTween>()!;
        var timer = st.Belt.GetComponent<Tredmil>()!;
        st.DropOn(st.Fireman, st.Screen);
        Assert.False(Station.ColliderOn(st.Screen));

        st.PickUp(st.Fireman, MidAir);
        Assert.False(tween.IsPlaying);
        Assert.False(timer.Enabled);
        // Stopping also resets the display to "0", so the next runner does not start from the old
        // figure's count.
        Assert.Equal("0", timer.runText!.Text);
        Assert.False(st.Sounds.tredmil!.IsPlaying);
        Assert.True(Station.ColliderOn(st.Screen));
    }

    [Fact]
    public void A_former_runner_carried_while_another_runs_leaves_the_treadmill_running_until_the_runner_itself_leaves()
    {
        var st = NewStation();
        var tween = st.Belt.GetComponent<PresetTween>()!;
        var timer = st.Belt.GetComponent<Tredmil>()!;
        // The fireman runs first and then moves to the vehicle, which leaves him marked as a
        // former runner while the screen is free for the medic.
        st.DropOn(st.Fireman, st.Screen);
        st.DropOn(st.Fireman, st.Prop("body"));
        st.DropOn(st.Medic, st.Screen);
        Assert.Equal(2, st.Screen.ChildCount); // its display and the medic
        Assert.True(tween.IsPlaying && timer.Enabled && st.Sounds.tredmil!.IsPlaying);

        // The fireman has run before, so every move of his checks the screen: two children, so it stays taken and
        // nothing restarts (freed even for a moment, the medic would land again and start the sound anew).
        var sounds = (SilentSoundBackend)st.Rt.Device.Sound;
        // Counts starts of the belt sound by clip. IsPlaying would still be true after a restart,
        // so only the number of plays can reveal one.
        int TredmilPlays() => sounds.Plays.Count(p => p.Clip == "test-loop-tredmil");
        var plays = TredmilPlays();
        var landings = Station.Landings(st.Screen);
        st.PickUp(st.Fireman, MidAir);
        st.CarryTo(MidAir + new Vector2(1, 0));
        Assert.False(Station.ColliderOn(st.Screen));
        Assert.True(tween.IsPlaying && timer.Enabled && st.Sounds.tredmil.IsPlaying);
        Assert.Equal(plays, TredmilPlays());
        Assert.Equal(landings, Station.Landings(st.Screen));
        // Puts the fireman down before the medic is picked up, since one pointer carries both in
        // turn. The vehicle is used because it keeps taking figures.
        st.DropOn(st.Fireman, st.Prop("body"));

        st.PickUp(st.Medic, MidAir);
        // With the medic gone only the display is left under the screen, so this time the child
        // count allows the belt, timer and sound to stop.
        Assert.True(Station.ColliderOn(st.Screen));
        Assert.False(tween.IsPlaying || timer.Enabled || st.Sounds.tredmil.IsPlaying);
    }

    [Fact]
    public void A_figure_taken_from_the_panel_closes_it_while_the_corridor_still_counts_the_panel_open()
    {
        var st = NewStation();
        st.Corridor.OnCharacterIcon();
        Assert.Equal("gridOpen", st.Panel.CurrentState);
        st.Rt.Step(0.5);

        // The panel had half a second to open before the figure is taken out of it.
        var f = st.PanelFigure;
        st.PickUp(f, MidAir);
        Assert.Equal("gridClose", st.Panel.CurrentState);
        Assert.False(f.Character.inGrid);
        Assert.Same(st.Backdrop, f.Root.Parent);
        // World scale is checked here, so a size inherited from the panel would show up even if
        // the local scale were right.
        Assert.Equal(Vector3.One, f.Root.LossyScale);
        st.Rt.Release();
        st.Rt.Step(0.5);

        // The corridor's own toggle still says open: the next press closes (already closed), the one after opens.
        st.Corridor.OnCharacterIcon();
        Assert.Equal("gridClose", st.Panel.CurrentState);
        st.Corridor.OnCharacterIcon();
        Assert.Equal("gridOpen", st.Panel.CurrentState);

        // The panel is closed only once: a second pick-up of the same figure leaves it alone.
        st.PickUp(f, MidAir + new Vector2(1, 0));
        Assert.Equal("gridOpen", st.Panel.CurrentState);
    }

    /// <summary>
    /// The two axes are limited separately, x to ±9 and y to ±2.5. A pointer at (9.5, 3) leaves the
    /// figure at (9, 2.5), one at (0, 4.5) changes only y to 2.5, and (3, 1) passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 9f, 0f)]
    [InlineData(-12f, 0f, -9f, 0f)]
    [InlineData(0f, 4.5f, 0f, 2.5f)]
    [InlineData(0f, -4.8f, 0f, -2.5f)]
    [InlineData(9.5f, 3f, 9f, 2.5f)]
    [InlineData(-9.7f, -3f, -9f, -2.5f)]
    [InlineData(3f, 1f, 3f, 1f)]
    public void A_carried_figure_stops_at_the_edge_of_the_play_area_and_follows_again_inside(float px, float py, float ex, float ey)
    {
        var st = NewStation();
        var f = st.Fireman;
        st.PickUp(f, new Vector2(px, py));
        Assert.Equal(ex, f.World.X, 4);
        Assert.Equal(ey, f.World.Y, 4);
        Assert.Equal(0f, f.Root.Position.Z);

        // The same grip continues without a new press, so stopping at an edge must leave no offset
        // between figure and pointer.
        st.CarryTo(new Vector2(-2f, 1.25f));
        Assert.Equal(-2f, f.World.X, 4);
        Assert.Equal(1.25f, f.World.Y, 4);
    }

    [Fact]
    public void A_carried_figure_jumps_to_the_pointer_upright_and_falls_with_double_gravity_when_let_go()
    {
        var st = NewStation();
        var f = st.Fireman;
        // The figure is tilted on purpose, so that the upright check after the pick-up has
        // something to undo.
        f.Root.LocalRotation = 30f;
        st.PickUp(f, new Vector2(-4f, 2f));
        // The figure's position equals the pointer exactly; the distance between the grip point
        // and its centre is not kept.
        Assert.Equal(new Vector2(-4f, 2f), f.World);
        Assert.Equal(0f, f.Root.Rotation);

        st.Rt.Release();
        Assert.Equal(BodyType2D.Dynamic, f.Body.BodyType);
        Assert.Equal(2f, f.Body.GravityScale);
        st.Rt.StepFrames(15); // about a quarter of a second of falling at 2 × 9.81
        // After about 0.25 s at 19.62 the speed is near -4.9, and the range of -5.9 to -3.9 allows
        // for the frame timing. The fall so far is about 0.6, which takes the figure from 2 to
        // roughly 1.4, below the 1.8 asked for next.
        Assert.InRange(f.Body.Velocity.Y, -19.62f * 0.3f, -19.62f * 0.2f);
        Assert.True(f.World.Y < 1.8f);
        Assert.Equal(-4f, f.World.X, 4);
        Assert.Equal(0f, f.Root.Rotation);
    }
}
