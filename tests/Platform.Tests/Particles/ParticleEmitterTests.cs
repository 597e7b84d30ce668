/*
 * Checks how a ParticleEmitter bears, moves, ages, draws and stops its particles. Make puts a
 * configured emitter on an object in a fresh GameRuntime; a test then advances time with Step or
 * StepFrames and reads ParticleCount, or the draw items that ItemsOf picks out. Position, size and
 * colour are seen only through those items, so these tests cover simulation and drawing together.
 * The parent-scale test builds its own object tree, and the allocation test calls Simulate and
 * EmitDraw directly. Tests share no state, since each one creates its own runtime.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// The setup callback runs before AddComponent, so settings such as Burst, Seed and PlayOnStart
    /// are in place when the emitter joins the object. The defaults keep the arithmetic simple: 20
    /// births a second, a lifetime of 10 s that outlasts the short runs, and a cone of zero so that
    /// particles fly straight along the local up.
    /// </summary>
    private static (GameRuntime rt, SceneObject obj, ParticleEmitter fx) Make(Action<ParticleEmitter>? setup = null, Vector3? at = null)
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("fire");
        obj.LocalPosition = at ?? Vector3.Zero;
        var fx = new ParticleEmitter { EmissionRate = 20f, StartLifetime = 10f, StartSpeed = 1f, ConeAngle = 0f };
        setup?.Invoke(fx);
        obj.AddComponent(fx);
        return (rt, obj, fx);
    }

    /// <summary>
    /// Builds the draw list of the whole runtime and keeps only the items whose Source is this
    /// emitter, so other objects in the scene cannot disturb a count.
    /// </summary>
    private static DrawItem[] ItemsOf(GameRuntime rt, ParticleEmitter fx)
    {
        var list = new DrawList();
        rt.BuildDrawList(list);
        return list.Items.ToArray().Where(i => i.Source == fx).ToArray();
    }

    [Fact]
    public void Particles_are_born_at_the_emission_rate_plus_the_burst_and_never_beyond_the_maximum()
    {
        var (rt, _, fx) = Make(f => f.Burst = 5);
        rt.Step(3);
        // Three seconds at 20 a second give 60 births on top of the burst of 5. The range allows
        // one birth fewer, for a fraction still pending after the last step.
        Assert.InRange(fx.ParticleCount, 5 + 59, 5 + 60);

        // Without the limit another 3 s would bring the count to about 125, so an exact 70 shows
        // that the maximum holds births back.
        fx.MaxParticles = 70;
        rt.Step(3);
        Assert.Equal(70, fx.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_so_the_count_settles_at_rate_times_lifetime()
    {
        var (rt, _, fx) = Make(f => f.StartLifetime = 0.5f);
        rt.Step(3);
        // 20 births a second times 0.5 s of life is 10 living particles, with one either way for
        // step rounding.
        Assert.InRange(fx.ParticleCount, 9, 11);
    }

    [Fact]
    public void Stop_ends_emission_and_the_living_particles_die_out()
    {
        var (rt, _, fx) = Make(f => f.StartLifetime = 1f);
        rt.Step(0.5);
        var living = fx.ParticleCount;
        Assert.True(living > 0);

        fx.Stop();
        rt.Step(0.5);
        Assert.False(fx.IsPlaying);
        // The youngest particles are only about half their 1 s lifetime old, so some must remain,
        // while a count above the earlier one would mean that births went on.
        Assert.InRange(fx.ParticleCount, 1, living);
        // Now 1.05 s have passed since Stop, longer than the 1 s lifetime, so even the last one
        // born is gone.
        rt.Step(0.55);
        Assert.Equal(0, fx.ParticleCount);
        Assert.Empty(ItemsOf(rt, fx));

        fx.Play();
        rt.Step(0.5);
        Assert.True(fx.ParticleCount > 0);
    }

    [Fact]
    public void Writing_the_start_colour_changes_the_particles_born_after_it_and_reads_back_with_its_alpha()
    {
        var red = new Color(1, 0, 0, 1);
        var fadedBlue = new Color(0, 0, 1, 0.25f);
        var (rt, _, fx) = Make(f => f.StartColor = red);
        rt.Step(0.5);
        var before = fx.ParticleCount;

        // The with expression reads the colour, changes a copy and writes it back, taking (1, 0,
        // 0, 1) to (0, 0, 1, 0.25). The getter must therefore return all four channels intact.
        fx.StartColor = fx.StartColor with { B = 1, R = 0, A = 0.25f };
        rt.Step(0.5);

        Assert.Equal(fadedBlue, fx.StartColor);
        var colours = ItemsOf(rt, fx).Select(i => i.Color).ToArray();
        // Splitting at the earlier count relies on items coming in order of birth and on no
        // deaths: the run lasts 1 s against a lifetime of 10 s.
        Assert.All(colours[..before], c => Assert.Equal(red, c));
        Assert.NotEmpty(colours[before..]);
        Assert.All(colours[before..], c => Assert.Equal(fadedBlue, c));
    }

    [Fact]
    public void Each_living_particle_is_drawn_once_where_it_flew_with_its_size_and_alpha_over_life()
    {
        var (rt, _, fx) = Make(f =>
        {
            f.StartLifetime = 2f;
            f.StartSize = 0.4f;
            f.SizeOverLife = new Vector2(1f, 0f);
            f.AlphaOverLife = new Vector2(1f, 0.5f);
            f.SortingOrder = 7;
        }, at: new Vector3(3, 2, 0));
        rt.Step(1);

        var items = ItemsOf(rt, fx);

        Assert.Equal(fx.ParticleCount, items.Length);
        Assert.All(items, i =>
        {
            Assert.Equal(ParticleEmitter.SoftParticleSprite, i.Sprite);
            var p = i.Transform.Translation;
            Assert.Equal(3f, p.X, 1e-4f);
            // Flew straight up at 1 unit/s: its height tells its age, and the age its size and alpha.
            var age = p.Y - 2f;
            Assert.InRange(age, 0f, 1.01f);
            // Size falls from full to zero and alpha from 1 to 0.5 over the 2 s lifetime. At age 1
            // the size is 0.4 * 0.5 = 0.2 and the alpha 1 - 0.25 = 0.75.
            Assert.Equal(0.4f * (1f - age / 2f), i.Size.X, 1e-3f);
            Assert.Equal(1f - 0.5f * age / 2f, i.Color.A, 1e-3f);
        });
        Assert.Equal(7, fx.DrawOrder);
    }

    [Fact]
    public void Born_particles_live_in_the_world_and_do_not_follow_the_object()
    {
        // With no speed the three burst particles stay where they were born, so any shift seen
        // later could only come from the object's move.
        var (rt, obj, fx) = Make(f => { f.EmissionRate = 0; f.Burst = 3; f.StartSpeed = 0; });
        rt.StepFrames(1);
        obj.LocalPosition = new Vector3(5, 0, 0);
        rt.StepFrames(5);

        Assert.All(ItemsOf(rt, fx), i => Assert.Equal(Vector2.Zero, i.Transform.Translation));
    }

    [Fact]
    public void Gravity_pulls_particles_down_in_world_units_while_direction_and_speed_follow_the_object_s_rotation()
    {
        var (rt, obj, fx) = Make(f => { f.EmissionRate = 0; f.Burst = 1; f.StartSpeed = 2f; f.Gravity = 4f; });
        obj.LocalRotation = -90f; // the local up now points along world +x
        // One frame lets the burst be born before the timed half second starts.
        rt.StepFrames(1);
        rt.Step(0.5);

        var p = Assert.Single(ItemsOf(rt, fx)).Transform.Translation;
        // Speed 2 for 0.5 s carries the particle 1 unit along world x, and gravity drops it 0.5 *
        // 4 * 0.25 = 0.5 along world y. If gravity turned with the object, the drop would show up
        // in x instead.
        Assert.InRange(p.X, 0.95f, 1.05f);
        Assert.InRange(p.Y, -0.6f, -0.4f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f / 72f, 0f)]   // under a canvas: placed in reference pixels
    [InlineData(3f, 30f)]
    [InlineData(-2f, 0f)]        // mirrored
    public void Size_speed_gravity_and_radius_mean_world_units_under_any_parent(float parentScale, float parentRotation)
    {
        var rt = new GameRuntime();
        var parent = rt.CreateObject("canvas");
        // Only x takes the sign, so a negative scale mirrors the parent without also turning it
        // upside down.
        parent.LocalScale = new Vector3(parentScale, Math.Abs(parentScale), 1);
        parent.LocalRotation = parentRotation;
        var obj = rt.CreateObject("spray", parent);
        obj.LocalRotation = -parentRotation; // the emitter's up is world up
        var fx = new ParticleEmitter { EmissionRate = 0, Burst = 1, StartSpeed = 2f, Gravity = 4f, StartSize = 0.3f, ConeAngle = 0f, StartLifetime = 10f };
        obj.AddComponent(fx);
        rt.StepFrames(1);
        rt.Step(0.5);

        var item = Assert.Single(ItemsOf(rt, fx));
        // A size taken in local units would come out as 0.3 / 72 = 0.004 under the canvas scale
        // and 0.9 under scale 3.
        Assert.Equal(0.3f, item.Size.X, 4);
        var p = item.Transform.Translation;
        Assert.InRange(p.X, -0.02f, 0.02f);
        // The expected height is 1 up from speed less 0.5 from gravity, so 0.5, with 0.1 of slack
        // for stepping.
        Assert.InRange(p.Y, 2f * 0.5f - 0.5f * 4f * 0.25f - 0.1f, 2f * 0.5f - 0.5f * 4f * 0.25f + 0.1f);

        // The ring sits at the parent's origin, which is the world origin, so the length of a
        // particle's position is its distance from the ring's centre.
        var ring = new ParticleEmitter { Shape = ParticleShape.Circle, Radius = 1.5f, StartSpeed = 0, EmissionRate = 0, Burst = 40 };
        rt.CreateObject("ring", parent).AddComponent(ring);
        rt.StepFrames(1);
        var spread = ItemsOf(rt, ring).Select(i => i.Transform.Translation.Length()).ToArray();
        Assert.All(spread, d => Assert.True(d <= 1.5f + 1e-3f));
        // The upper bound alone would also pass for a ring shrunk by its parent; at least one of
        // 40 particles beyond 1.0 rules that out.
        Assert.True(spread.Max() > 1.0f);
    }

    [Fact]
    public void A_circle_emitter_spreads_particles_inside_its_radius()
    {
        var (rt, _, fx) = Make(f => { f.Shape = ParticleShape.Circle; f.Radius = 1.5f; f.StartSpeed = 0; f.EmissionRate = 0; f.Burst = 50; });
        rt.StepFrames(1);

        var points = ItemsOf(rt, fx).Select(i => i.Transform.Translation).ToArray();

        Assert.Equal(50, points.Length);
        Assert.All(points, p => Assert.True(p.Length() <= 1.5f + 1e-4f));
        // Fifty particles stacked on one spot would also lie inside the radius, so the distinct x
        // values show a real spread.
        Assert.True(points.Select(p => p.X).Distinct().Count() > 40);
    }

    [Theory]
    [InlineData(11, 11, true)]
    [InlineData(11, 12, false)]
    public void The_spread_is_random_but_repeats_for_the_same_seed(int seedA, int seedB, bool same)
    {
        // Each call builds a new runtime, so two runs have nothing but the seed value in common.
        // Two seconds with a 1 s lifetime also takes the sequence past the first deaths.
        DrawItem[] Run(int seed)
        {
            var (rt, _, fx) = Make(f => { f.Seed = seed; f.ConeAngle = 60f; f.StartVariation = 0.3f; f.StartLifetime = 1f; });
            rt.Step(2);
            return ItemsOf(rt, fx);
        }

        var a = Run(seedA).Select(i => (i.Transform.Translation, i.Size)).ToArray();
        var b = Run(seedB).Select(i => (i.Transform.Translation, i.Size)).ToArray();
        Assert.Equal(same, a.SequenceEqual(b));
    }

    [Fact]
    public void A_hidden_emitter_freezes_and_is_not_drawn()
    {
        var (rt, obj, fx) = Make(f => f.StartLifetime = 1f);
        rt.Step(0.5);
        var count = fx.ParticleCount;

        obj.SetActive(false);
        // Two hidden seconds are twice the lifetime, so an unchanged count shows that ageing
        // stopped as well as births.
        rt.Step(2);
        Assert.Equal(count, fx.ParticleCount);
        Assert.Empty(ItemsOf(rt, fx));

        obj.SetActive(true);
        // No step runs between showing the object and drawing it, so the frozen particles must be
        // drawable at once.
        Assert.Equal(count, ItemsOf(rt, fx).Length);
    }

    [Fact]
    public void Clear_removes_the_living_particles_and_emission_goes_on()
    {
        var (rt, _, fx) = Make();
        rt.Step(1);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        rt.Step(0.5);
        // Half a second at 20 a second gives about 10 new births, counted from zero after Clear.
        Assert.InRange(fx.ParticleCount, 9, 11);
    }

    [Fact]
    public void An_emitter_not_set_to_play_on_start_waits_for_play()
    {
        var (rt, _, fx) = Make(f => { f.PlayOnStart = false; f.Burst = 4; });
        rt.Step(1);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        // Play emits the burst itself, before any step. Calling it again while already playing
        // must not add a second burst, which would make 8.
        Assert.Equal(4, fx.ParticleCount);
        fx.Play();
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void Simulating_and_drawing_a_full_emitter_allocates_nothing()
    {
        // 200 births a second times 0.5 s would keep 100 alive, so the limit of 64 keeps the
        // emitter full while particles still die and are replaced.
        var (rt, _, fx) = Make(f => { f.MaxParticles = 64; f.StartLifetime = 0.5f; f.EmissionRate = 200f; });
        rt.Step(1);
        var list = new DrawList();
        // Filling the list past the 64 items it will need makes it grow now, outside the measured
        // stretch.
        for (var i = 0; i < 200; i++) list.Add(default);

        // The counter covers this thread only, so work on other threads does not count. The
        // asserts wait until the second reading because they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            fx.Simulate(1f / 60f);
            list.Clear();
            fx.EmitDraw(list);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(fx.ParticleCount, list.Count);
    }
}
