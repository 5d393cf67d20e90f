/*
 * Runs particle effects in a small real world and checks their counts, flags, positions and memory
 * use. Most tests make a world, spawn an effect from a settings record and step whole frames of a
 * sixtieth of a second; those that need exact steps call Simulate on the effect and leave the
 * world's clock alone. The expected numbers follow from the settings, chosen so that frame counts
 * land clearly before or after a burst, a lifetime or a cycle. The later tests compare the
 * buffer's capacity with the peak computed from the settings, and measure allocations after a
 * warm-up.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so the allocation
/// measurement below does not overlap with those of other classes in this collection.
/// </summary>
[Collection(AllocationMeasurementsCollection.Name)]
public sealed class ParticleSystemTests
{
    /// <summary>
    /// One step of the world in seconds; sixty of them make a second, so Run(world, 0.5) is 30
    /// frames.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// The fixed default seed makes random start values repeat from run to run. An empty scene is
    /// loaded before the world is returned, so a test can spawn objects without running a frame
    /// first.
    /// </summary>
    private static World NewWorld(int seed = 12345)
    {
        var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath(), Seed = seed });
        world.Scenes.Add(new SceneDefinition("Game", _ => { }));
        world.Scenes.LoadImmediately(0);
        return world;
    }

    /// <summary>
    /// The settings are assigned after the component was added, so the system has to take them up
    /// at that moment and not just when it is created. The PlayOnEnable = false cases and the
    /// capacity read straight after spawning depend on this.
    /// </summary>
    private static ParticleSystem Spawn(World world, ParticleSettings settings, string name = "Effect")
    {
        var system = new SceneObject(world, name).AddComponent<ParticleSystem>();
        system.Settings = settings;
        return system;
    }

    private static void Run(World world, double seconds)
    {
        // Rounded, not truncated, because a quotient such as 0.1 / Frame may land just under the
        // whole number and lose a frame. 0.45 s gives 27 frames and 1.95 s gives 117.
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) world.Frame(Frame);
    }

    /// <summary>
    /// Ten particles at time zero and no steady rate, so within one cycle the count is 10 from the
    /// burst until the lifetime of 0.5 s is over. Tests vary it using "with", which copies the
    /// record and leaves this shared instance as it is.
    /// </summary>
    private static readonly ParticleSettings Burst = new()
    {
        Duration = 0.2f,
        RateOverTime = 0f,
        Bursts = [new ParticleBurst { Time = 0f, Count = 10 }],
        StartLifetime = 0.5f,
        Shape = ParticleShapeType.Sphere,
    };

    [Fact]
    public void Two_instances_of_one_effect_run_independently_and_both_end()
    {
        var world = NewWorld();
        var a = Spawn(world, Burst, "a");
        var b = Spawn(world, Burst, "b");
        world.Frame(Frame);
        Assert.Equal(10, a.ParticleCount);
        Assert.Equal(10, b.ParticleCount);

        // Both systems hold the same settings instance, so this shows that the running state
        // belongs to the component: clearing one leaves the ten particles of the other.
        a.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
        Assert.Equal(10, b.ParticleCount);

        // 36 frames on top of the first make about 0.62 s, past both the 0.2 s duration and the
        // 0.5 s lifetime of the burst.
        Run(world, 0.6);
        Assert.False(b.IsAlive());
        Assert.False(b.IsPlaying);
        Assert.Equal(0, b.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_stopped_by_StopEmitting_stays_alive_until_its_particles_die()
    {
        var world = NewWorld();
        var system = Spawn(world, new ParticleSettings { Loop = true, Duration = 0.3f, RateOverTime = 60f, StartLifetime = 1f });
        // After two seconds births and deaths balance at about 60 alive (60 a second, one second
        // each); the bound of 30 leaves a wide margin.
        Run(world, 2.0);
        Assert.True(system.IsPlaying);
        Assert.True(system.ParticleCount > 30);

        system.Stop(ParticleStopBehavior.StopEmitting);
        var left = system.ParticleCount;
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive());

        // Half the one-second lifetime: the older particles are gone and the youngest still live,
        // so the count must have dropped without reaching zero.
        Run(world, 0.5);
        Assert.True(system.IsAlive());
        Assert.InRange(system.ParticleCount, 1, left - 1);

        // Together 1.05 s since the stop, longer than the last emitted particle can live.
        Run(world, 0.55);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void A_start_delay_holds_the_first_emission_back()
    {
        var world = NewWorld();
        var system = Spawn(world, Burst with { StartDelay = 0.5f });
        // 27 frames end at 0.45 s, still inside the delay. A waiting effect counts as playing and
        // alive although it has no particle yet.
        Run(world, 0.45);
        Assert.True(system.IsPlaying);
        Assert.True(system.IsAlive());
        Assert.Equal(0, system.ParticleCount);

        // Six more frames reach 0.55 s. The burst's Time of 0 counts from the end of the delay, so
        // it has fired by now.
        Run(world, 0.1);
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Clear_empties_the_effect_and_a_stopped_cleared_effect_is_no_longer_alive()
    {
        var world = NewWorld();
        var looping = Spawn(world, new ParticleSettings { Loop = true, RateOverTime = 30f });
        Run(world, 0.5);
        looping.Clear();
        Assert.Equal(0, looping.ParticleCount);
        Assert.True(looping.IsAlive()); // still playing, so it emits again
        Run(world, 0.2);
        Assert.True(looping.ParticleCount > 0);

        // Stop without an argument ends the emission but keeps the live particles, so the effect
        // is alive until Clear removes them.
        looping.Stop();
        Assert.True(looping.IsAlive());
        looping.Clear();
        Assert.False(looping.IsAlive());
    }

    [Fact]
    public void A_one_shot_effect_stops_playing_once_its_duration_passed_and_its_particles_died()
    {
        var world = NewWorld();
        var system = Spawn(world, new ParticleSettings { Duration = 0.3f, RateOverTime = 40f, StartLifetime = 0.2f });
        // 15 frames, 0.25 s, are still within the duration of 0.3 s.
        Run(world, 0.25);
        Assert.True(system.IsEmitting);
        // Now at 0.35 s: emission ended at 0.3 s, but particles born shortly before that live
        // until about 0.5 s.
        Run(world, 0.1);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying); // particles still live
        // Now at 0.6 s, when the last particle has died as well and playing ends by itself.
        Run(world, 0.25);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Bursts_repeat_every_cycle_of_a_looping_effect_and_the_buffer_caps_the_count()
    {
        var world = NewWorld();
        // The second burst fires at 0.2 and 0.3 s of each cycle, which adds two particles to the
        // five at the start. With a lifetime of 10 s none dies during the test, so the count is
        // the sum of everything emitted.
        var looping = Spawn(world, new ParticleSettings
        {
            Loop = true, Duration = 0.5f, RateOverTime = 0f, StartLifetime = 10f, MaxParticles = 1000,
            Bursts = [new ParticleBurst { Time = 0f, Count = 5 }, new ParticleBurst { Time = 0.2f, Count = 1, Cycles = 2, Interval = 0.1f }],
        });
        // 1.95 s lies after the fourth cycle's last burst at 1.8 s and before a fifth cycle would
        // begin at 2.0 s, which makes 28 the exact total.
        Run(world, 1.95); // cycles starting at 0, 0.5, 1.0 and 1.5
        Assert.Equal(4 * (5 + 2), looping.ParticleCount);

        // A thousand a second living five seconds would far exceed the buffer, so after one second
        // the count must sit exactly at MaxParticles.
        var capped = Spawn(world, new ParticleSettings { Loop = true, RateOverTime = 1000f, StartLifetime = 5f, MaxParticles = 50 });
        Run(world, 1.0);
        Assert.Equal(50, capped.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_while_local_ones_follow_it()
    {
        var world = NewWorld();
        // A point shape and zero speed keep the particle where it was born, so only the simulation
        // space can make the two results differ.
        var still = new ParticleSettings { RateOverTime = 0f, Bursts = [new ParticleBurst { Count = 1 }], StartSpeed = 0f, Shape = ParticleShapeType.Point, StartLifetime = 5f };
        var inWorld = Spawn(world, still with { SimulationSpace = ParticleSimulationSpace.World });
        var inLocal = Spawn(world, still with { SimulationSpace = ParticleSimulationSpace.Local });
        // Both particles must be born at the origin, before the emitters move; without this frame
        // they would start at the new position.
        world.Frame(Frame);

        inWorld.Transform.Position = new Vector3(3f, 0f, 0f);
        inLocal.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Frame(Frame);

        // A world-space particle keeps its birth position, while a local one is carried along by
        // the emitter's transform. Exact equality works because neither has a velocity.
        Assert.Equal(Vector3.Zero, inWorld.GetWorldPosition(inWorld.Particles[0]));
        Assert.Equal(new Vector3(3f, 0f, 0f), inLocal.GetWorldPosition(inLocal.Particles[0]));
    }

    [Fact]
    public void Gravity_drag_and_lifetime_curves_shape_each_particle()
    {
        var world = NewWorld();
        var system = Spawn(world, new ParticleSettings
        {
            RateOverTime = 0f, Bursts = [new ParticleBurst { Count = 1 }], StartSpeed = 0f, Shape = ParticleShapeType.Point,
            StartLifetime = 2f, StartSize = 0.4f, GravityModifier = 1f, SimulationSpace = ParticleSimulationSpace.World,
            SizeOverLifetime = ParticleCurve.Linear(1f, 0f),
            ColorOverLifetime = ParticleGradient.Between(Color.White, Color.White.WithAlpha(0f)),
        });
        // The tiny step fires the burst, so that the following one-second step ages an existing
        // particle to about half its 2 s lifetime. Size then falls from 0.4 to 0.2 and alpha from
        // 1 to 0.5, and one second of gravity gives the velocity.
        system.Simulate(0.001f); // emits at the start
        system.Simulate(1f);
        var p = system.Particles[0];
        Assert.Equal(-ParticleSettings.Gravity, p.Velocity.Y, 2);
        Assert.Equal(0.2f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);

        var dragged = Spawn(world, new ParticleSettings
        {
            RateOverTime = 0f, Bursts = [new ParticleBurst { Count = 1 }], StartSpeed = 10f, Shape = ParticleShapeType.Box, Drag = 1f, StartLifetime = 5f,
        });
        dragged.Simulate(0.001f);
        // Sixty small steps approximate continuous drag: 10 * (1 - 1/60)^60 is about 3.65 and 10 *
        // e^-1 about 3.68, both well inside the range.
        for (var i = 0; i < 60; i++) dragged.Simulate(1f / 60f);
        Assert.InRange(dragged.Particles[0].Velocity.Length(), 3f, 4.5f); // about e^-1 of the start speed
    }

    [Fact]
    public void Scaled_effects_pause_with_the_game_and_unscaled_ones_run_on()
    {
        var world = NewWorld();
        var scaled = Spawn(world, Burst with { Duration = 1f, StartDelay = 0.2f });
        var unscaled = Spawn(world, Burst with { Duration = 1f, StartDelay = 0.2f, UseUnscaledTime = true });
        // With a time scale of zero the scaled effect never gets through its 0.2 s delay. The
        // unscaled one fires at 0.2 s, and its particles are about 0.3 s old at the check, short
        // of their 0.5 s lifetime.
        world.Time.TimeScale = 0f;
        Run(world, 0.5);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, unscaled.ParticleCount);
    }

    [Fact]
    public void Deactivating_the_object_clears_the_effect_and_reactivating_plays_it_again()
    {
        var world = NewWorld();
        var system = Spawn(world, Burst with { Loop = true });
        world.Frame(Frame);
        Assert.True(system.ParticleCount > 0);

        // Clearing takes effect at once, without a frame in between.
        system.SceneObject.SetActive(false);
        Assert.False(system.IsAlive());

        // Enabling starts a fresh play from time zero: it is playing before any frame, and one
        // frame later there are exactly the ten of the first burst.
        system.SceneObject.SetActive(true);
        Assert.True(system.IsPlaying);
        world.Frame(Frame);
        Assert.Equal(10, system.ParticleCount);

        // With PlayOnEnable off nothing starts until Play is called, even though the object is
        // active and frames run.
        var manual = Spawn(world, Burst with { PlayOnEnable = false });
        world.Frame(Frame);
        Assert.False(manual.IsAlive());
        manual.Play();
        world.Frame(Frame);
        Assert.Equal(10, manual.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // A new world for each run starts the random sequence from the seed again. The positions
        // are copied into an array, which xUnit compares element by element.
        static Vector3[] RunOnce(int seed)
        {
            var world = NewWorld(seed);
            var system = Spawn(world, new ParticleSettings { Loop = true, RateOverTime = 30f, Shape = ParticleShapeType.Cone, StartSpeed = new ParticleRange(1f, 3f) });
            Run(world, 0.5);
            var result = new Vector3[system.ParticleCount];
            for (var i = 0; i < result.Length; i++) result[i] = system.Particles[i].Position;
            return result;
        }

        Assert.Equal(RunOnce(7), RunOnce(7));
        // A different seed must give different positions; otherwise the equality above would also
        // hold for an effect that ignores the seed.
        Assert.NotEqual(RunOnce(7), RunOnce(8));
    }

    [Fact]
    public void Cone_particles_leave_within_the_cone_angle()
    {
        var world = NewWorld();
        var system = Spawn(world, new ParticleSettings
        {
            RateOverTime = 0f, Bursts = [new ParticleBurst { Count = 200 }], MaxParticles = 200, Shape = ParticleShapeType.Cone, Angle = 30f, Radius = 0.5f,
        });
        // One millisecond is enough to emit the burst while the particles are still close to where
        // they were born.
        system.Simulate(0.001f);
        // For a unit vector, Y is the cosine of its angle to the upward axis, so staying within 30
        // degrees means Y of at least about 0.866, less a small rounding margin.
        var cos = MathF.Cos(30f * Mathf.Deg2Rad) - 1e-3f;
        foreach (var p in system.Particles)
        {
            Assert.True(Vector3.Normalize(p.Velocity).Y >= cos);
            // Particles are born within a radius of 0.5 in the XZ plane; the bound adds the
            // distance covered in the one-millisecond step and a rounding margin.
            Assert.True(new Vector2(p.Position.X, p.Position.Z).Length() <= 0.5f + 1e-3f + p.Velocity.Length() * 0.001f);
        }
    }

    [Fact]
    public void A_running_effect_and_trail_allocate_nothing_once_warm()
    {
        var world = NewWorld();
        // Rate, burst, gravity, drag and both lifetime curves are switched on together, so the
        // measurement covers all of these update paths.
        var system = Spawn(world, new ParticleSettings
        {
            Loop = true, RateOverTime = 200f, MaxParticles = 300, GravityModifier = 0.5f, Drag = 0.2f,
            Bursts = [new ParticleBurst { Time = 0.1f, Count = 20 }],
            ColorOverLifetime = ParticleGradient.Between(Color.Red, Color.Yellow.WithAlpha(0f)),
            SizeOverLifetime = ParticleCurve.Linear(1f, 0f),
        });
        var trail = system.SceneObject.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0f;

        // Advances the effect and the trail directly instead of through World.Frame, so
        // allocations elsewhere in the world do not count. Moving the emitter each time gives the
        // trail new points to record.
        void Step(int i)
        {
            system.Transform.Position = new Vector3(i * 0.01f, 0f, 0f);
            system.Simulate(1f / 60f);
            trail.Advance(1f / 60f);
        }

        // Five simulated seconds of warm-up let the buffers reach their working size before
        // anything is measured.
        for (var i = 0; i < 300; i++) Step(i);
        // Lives outside the measured action, so the emitter goes on from where the warm-up ended
        // and does not jump back to the start.
        var frame = 300;
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 500; i++) Step(frame++);
        }));
    }

    /// <summary>
    /// Each case pairs a label for failure messages with settings that strain the peak calculation
    /// differently. MaxParticles is 1000 in the cases about rates and bursts, far above what they
    /// have alive, so that the calculation decides and not the cap: 120 a second living at most
    /// 0.45 s is about 54. The "capped" case turns this round, with 5000 wanted and 50 allowed. In
    /// "cycles past the duration" ten cycles 0.05 s apart would last until 0.45 s, beyond the 0.2 s
    /// duration.
    /// </summary>
    public static TheoryData<string, ParticleSettings> PeakCases => new()
    {
        { "looping rate", new ParticleSettings { Loop = true, RateOverTime = 120f, StartLifetime = new ParticleRange(0.35f, 0.45f), MaxParticles = 1000 } },
        { "looping repeated bursts", new ParticleSettings
        {
            Loop = true, Duration = 0.3f, RateOverTime = 0f, StartLifetime = new ParticleRange(0.4f, 1f), MaxParticles = 1000,
            Bursts = [new ParticleBurst { Count = 5, CountVariance = 2, Cycles = 3, Interval = 0.05f }],
        } },
        { "one shot, bursts apart", new ParticleSettings
        {
            Duration = 1f, RateOverTime = 0f, StartLifetime = new ParticleRange(0.3f, 1.2f), MaxParticles = 1000,
            Bursts = [new ParticleBurst { Count = 10, CountVariance = 5 }, new ParticleBurst { Time = 0.5f, Count = 3, Cycles = 4, Interval = 0.1f }],
        } },
        { "cycles past the duration", new ParticleSettings
        {
            Duration = 0.2f, RateOverTime = 0f, StartLifetime = 2f, MaxParticles = 1000,
            Bursts = [new ParticleBurst { Count = 4, CountVariance = 1, Cycles = 10, Interval = 0.05f }],
        } },
        { "rate and a burst, delayed", new ParticleSettings
        {
            Duration = 1.2f, StartDelay = 0.3f, RateOverTime = 30f, StartLifetime = new ParticleRange(0.8f, 1.3f), MaxParticles = 1000,
            Bursts = [new ParticleBurst { Count = 25 }],
        } },
        { "capped", new ParticleSettings { Loop = true, RateOverTime = 1000f, StartLifetime = 5f, MaxParticles = 50 } },
        { "the defaults", new ParticleSettings() },
    };

    [Theory]
    [MemberData(nameof(PeakCases))]
    public void The_buffer_holds_what_an_effect_really_has_alive_at_once_and_never_grows(string name, ParticleSettings settings)
    {
        var (reached, capacity) = ParticlePeaks.Measure(NewWorld(), settings);
        // An upper bound and not an equality, because random lifetimes and burst counts may stay
        // below the worst case the buffer is sized for.
        Assert.True(reached <= settings.PeakParticles, $"{name}: {reached} alive, room for {settings.PeakParticles}");
        // A capacity equal to the computed peak means the buffer was made that large from the
        // start and did not grow during play.
        Assert.Equal(settings.PeakParticles, capacity);
        // An effect that emitted nothing would pass the upper bound as well, so this rules it out.
        Assert.True(reached > 0, name);
    }

    [Fact]
    public void Without_randomness_the_peak_is_exactly_what_a_play_reaches()
    {
        // Ten at once, then six and six more while the first ten still live: 22, in a buffer made for 500.
        var settings = new ParticleSettings
        {
            Duration = 0.5f, RateOverTime = 0f, StartLifetime = 1f, MaxParticles = 500,
            Bursts = [new ParticleBurst { Count = 10 }, new ParticleBurst { Time = 0.1f, Count = 6, Cycles = 2, Interval = 0.1f }],
        };
        Assert.Equal(22, settings.PeakParticles);
        // The pair is the count reached and the capacity. Playing twice shows that a second play
        // fits the same buffer.
        Assert.Equal((22, 22), ParticlePeaks.Measure(NewWorld(), settings, plays: 2));
    }

    [Fact]
    public void Played_again_after_a_stop_while_particles_live_it_still_stops_at_its_cap()
    {
        var world = NewWorld();
        var system = Spawn(world, new ParticleSettings
        {
            Duration = 0.1f, RateOverTime = 0f, StartLifetime = 5f, MaxParticles = 25, PlayOnEnable = false,
            Bursts = [new ParticleBurst { Count = 10 }],
        });
        // The first buffer holds the peak of a single play, ten, and not the cap of 25.
        Assert.Equal(10, system.Capacity);
        // Particles live five seconds and Stop keeps them, so the plays add up: 10, then 20, then
        // only five of the last ten fit under the cap. The capacity has to grow past one play's
        // peak here, but no further than 25.
        for (var play = 0; play < 3; play++)
        {
            system.Play();
            system.Simulate(1f / 60f);
            system.Stop();
        }
        Assert.Equal(25, system.ParticleCount);
        Assert.Equal(25, system.Capacity);
    }
}
