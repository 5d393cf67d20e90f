/*
 * Exercises the particle service: registered effects are played from pools, owned effects on the
 * object they belong to, and each play is followed by a ParticleCase until it is switched off. The
 * constructor registers a burst that ends by itself and a looping effect that must be stopped.
 * Starts, stops and returns to the pool happen as t.Frames or t.FramesUntil steps the world, apart
 * from ReleaseAll, which works at once. Controller, pools and spare cases are static state, so
 * counts such as ActiveCount cover every effect in play.
 */
using System.Numerics;
using Corvel;
using Engine;
using Engine.Rendering;
using Particle = Corvel.Particle;

namespace Game.Tests.Framework.Particles;

public sealed class ParticleServiceTests : IDisposable
{
    /// <summary>
    /// No rate and no loop: five particles that live 0.3 s, so the effect ends by itself well
    /// within the 120 frames that tests allow.
    /// </summary>
    private static readonly ParticleSettings Burst = new()
    {
        Duration = 0.2f, RateOverTime = 0f, Bursts = [new ParticleBurst { Count = 5 }], StartLifetime = 0.3f,
    };

    /// <summary>
    /// Never ends by itself. 40 particles a second that live 0.25 s keep about 10 alive, and those
    /// fade out within 0.25 s of a stop.
    /// </summary>
    private static readonly ParticleSettings Looping = new()
    {
        Duration = 0.5f, Loop = true, RateOverTime = 40f, StartLifetime = 0.25f,
    };

    private readonly EffectsTestWorld t = new();
    private readonly ParticlesController controller;

    public ParticleServiceTests()
    {
        controller = new SceneObject(t.World, "Game Controller").AddComponent<ParticlesController>();
        // With no effects file only the two effects below are registered, so the tests do not
        // depend on authored content. Both fields are set before Init, which reads them.
        controller.effectsFile = null;
        // Gate Hit has two layers. The second is a copy of Burst whose particles live 0.1 s, so
        // the effect is over only when the longer first layer is.
        controller.particles =
        [
            new Particle("Gate Hit", ParticleEffectLibrary.BuildTemplate("Gate Hit", [Burst, Burst with { StartLifetime = 0.1f }])),
            new Particle("Smoke", ParticleEffectLibrary.BuildTemplate("Smoke", [Looping])),
        ];
        controller.Init();
    }

    public void Dispose() => t.Dispose();

    /// <summary>An effect whose template carries a <see cref="CountingBehaviour"/>.</summary>
    private static Template FlashWithBehaviour(ParticleSettings settings) => new("Flash", (w, p) =>
    {
        var o = new SceneObject(w, "Flash", p);
        o.AddComponent<ParticleSystem>().Settings = settings;
        // The factory runs once for each instance, so every pooled instance has a behaviour, and
        // counts, of its own.
        o.AddComponent<CountingBehaviour>();
        return o;
    });

    /// <summary>
    /// Fails the test when the name is not registered, instead of handing back null.
    /// </summary>
    private static Pool PoolOf(string name)
    {
        Assert.True(ParticlesController.TryGetParticle(name, out var particle));
        return particle!.ParticlePool!;
    }

    [Fact]
    public void Two_plays_at_once_take_two_instances_and_both_return_once_finished()
    {
        var first = ParticlesController.PlayParticle("Gate Hit")!.SetPosition(new Vector3(1f, 0f, 0f));
        var second = ParticlesController.PlayParticle("Gate Hit")!.SetPosition(new Vector3(-1f, 0f, 0f));

        Assert.NotSame(first.ParticleSystem, second.ParticleSystem);
        // Particles appear only when the world steps, so one frame has to pass before they are
        // counted.
        t.Frames(1);
        Assert.True(first.ParticleSystem.ParticleCount > 0 && second.ParticleSystem.ParticleCount > 0);
        Assert.Equal(2, ParticlesController.ActiveCount);

        Assert.True(t.FramesUntil(() => ParticlesController.ActiveCount == 0, 120));
        var pool = PoolOf("Gate Hit");
        // The pool holds one instance for each of the two overlapping plays, both kept but
        // inactive.
        Assert.Equal(2, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveSelf));
        Assert.True(first.IsSwitchedOff && second.IsSwitchedOff);

        // The next play takes a returned instance instead of making a third.
        ParticlesController.PlayParticle("Gate Hit");
        Assert.Equal(2, pool.pooledObjects.Count);
    }

    [Fact]
    public void A_name_or_hash_that_is_not_registered_is_reported_and_gives_no_case()
    {
        Assert.Null(ParticlesController.PlayParticle("Confetti"));
        Assert.Null(ParticlesController.PlayParticle(12345));
        // The cast picks the ParticleSystem overload; a bare null would fit the string one as
        // well.
        Assert.Null(ParticlesController.PlayParticle((ParticleSystem?)null));

        Assert.Equal(
        [
            "[Particles System]: Particle with type Confetti is missing!",
            "[Particles System]: Particle with hash 12345 is missing!",
            "PlayParticle error: 'particleSystem' cannot be null. Please provide a valid ParticleSystem instance.",
        ], t.Log.Errors);
        // The hash of a name is a second key to the same effect, so callers can keep the number
        // and skip the string.
        Assert.True(ParticlesController.HasParticle(SaveNameHash.Hash("Gate Hit")));
        Assert.NotNull(ParticlesController.PlayParticle(SaveNameHash.Hash("Gate Hit")));
    }

    [Fact]
    public void Registration_refuses_an_empty_name_a_missing_template_and_a_second_use_of_a_name()
    {
        ParticlesController.RegisterParticle("", ParticleEffectLibrary.BuildTemplate("x", [Burst]));
        ParticlesController.RegisterParticle("No Template", null);
        ParticlesController.RegisterParticle("Gate Hit", ParticleEffectLibrary.BuildTemplate("Gate Hit", [Burst]));
        // This template is not null but builds an object without a ParticleSystem, a fault that
        // shows only in the object it makes.
        ParticlesController.RegisterParticle("Empty", new Template("Empty", (w, p) => new SceneObject(w, "Empty", p)));

        Assert.Equal(
        [
            "[Particle Controller]: Particle can't be initialized with empty name!",
            "[Particle Controller]: Particle can't be initialized without linked prefab!",
            "[Particle Controller]: Particle with name Gate Hit already register!",
            "[Particles]: Particle (Empty) prefab doesn't contain a ParticleSystem component!",
        ], t.Log.Errors);
        Assert.False(ParticlesController.HasParticle("No Template"));
        // Refusing the second "Gate Hit" leaves the pool of the first in place. Pool names are
        // "Particle_" followed by the effect's name.
        Assert.True(PoolManager.HasPool("Particle_Gate Hit"));
    }

    [Fact]
    public void A_duration_stops_a_looping_effect_and_its_callback_runs_once_after_it_has_faded()
    {
        var calls = 0;
        var c = ParticlesController.PlayParticle("Smoke")!.SetDuration(0.5f);
        c.SetOnDisabled(() => calls++);
        var stopAt = t.Time + 0.5f;

        // IsPlaying turns false when emission stops, while the last particles are still alive, so
        // it comes before the switch-off and the callback.
        Assert.True(t.FramesUntil(() => !c.ParticleSystem.IsPlaying, 60));
        // The stop is seen only on a frame step, so up to two and a half frames, about 0.04 s, are
        // allowed after the exact time.
        Assert.InRange(t.Time, stopAt, stopAt + 2.5f * (float)EffectsTestWorld.FRAME);
        Assert.Equal(0, calls); // its last particles are still fading out
        Assert.True(c.ParticleSystem.ParticleCount > 0);

        Assert.True(t.FramesUntil(() => calls > 0, 60));
        Assert.False(c.ParticleSystem.SceneObject.ActiveSelf);
        // Half a second more, so that a second run of the callback would be counted.
        t.Frames(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_effect_shows_nothing_before_its_delay()
    {
        // The case is handed out at once, although the effect waits; until the start it is pending
        // and counted in DelayedCount.
        var c = ParticlesController.PlayParticle("Gate Hit", 0.5f)!;
        var start = t.Time;
        Assert.True(c.IsPending);
        Assert.Equal(1, ParticlesController.DelayedCount);

        // Stops 0.05 s short of the delay, so rounding in the summed frame times cannot let the
        // start fall inside the loop.
        while (t.Time < start + 0.45f)
        {
            t.Frames(1);
            Assert.Equal(0, c.ParticleSystem.ParticleCount);
            Assert.False(c.IsSwitchedOff);
        }
        // Ten frames cover the 0.05 s left and the frame in which the first particles appear.
        Assert.True(t.FramesUntil(() => c.ParticleSystem.ParticleCount > 0, 10));
        Assert.False(c.IsPending);
        Assert.Equal(0, ParticlesController.DelayedCount);
        Assert.True(t.FramesUntil(() => c.IsSwitchedOff, 120));
    }

    [Fact]
    public void A_delayed_effect_stopped_before_its_start_goes_back_to_its_pool_without_playing()
    {
        var called = false;
        var c = ParticlesController.PlayParticle("Smoke", 1f)!.SetOnDisabled(() => called = true);
        t.Frames(5);
        c.ForceDisable();

        Assert.True(c.IsForceStopped);
        // Five frames are far less than the 1 s delay, so the callback comes from the stop itself
        // and does not wait for the planned start.
        Assert.True(t.FramesUntil(() => called, 5));
        // 1.5 s more runs past the planned start, so an effect left in the queue would show itself
        // here.
        t.Frames(90);
        Assert.Equal(0, c.ParticleSystem.ParticleCount);
        Assert.False(c.ParticleSystem.SceneObject.ActiveSelf);
        Assert.Equal(0, ParticlesController.DelayedCount);
    }

    [Fact]
    public void A_spent_case_no_longer_reaches_the_instance_that_was_handed_out_again()
    {
        var old = ParticlesController.PlayParticle("Smoke")!;
        // Clearing the live particles empties the effect at once, so it is switched off within
        // five frames without waiting for a fade.
        old.ForceDisable(ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(t.FramesUntil(() => old.IsSwitchedOff, 5));

        var reused = ParticlesController.PlayParticle("Smoke")!;
        // The rest of the test depends on this: both cases point to one instance, and only the
        // newer may control it.
        Assert.Same(old.ParticleSystem, reused.ParticleSystem);
        // The old case is spent, so this stop and the move after it must do nothing to the
        // instance.
        old.ForceDisable();
        old.SetPosition(new Vector3(9f, 9f, 9f));
        t.Frames(3);

        Assert.True(reused.ParticleSystem.IsPlaying);
        Assert.NotEqual(new Vector3(9f, 9f, 9f), reused.ParticleSystem.Transform.Position);
    }

    [Fact]
    public void A_pooled_effect_is_detached_from_its_target_when_switched_off_and_an_owned_effect_stays()
    {
        var target = new SceneObject(t.World, "Soldier");
        target.Transform.Position = new Vector3(2f, 0f, 5f);
        var pooled = ParticlesController.PlayParticle("Gate Hit")!.SetTarget(target.Transform, new Vector3(0f, 1f, 0f));
        // The offset is added to the target's position: (2, 0, 5) + (0, 1, 0) = (2, 1, 5).
        Assert.Equal(new Vector3(2f, 1f, 5f), pooled.ParticleSystem.Transform.Position);

        // Built directly under the target and never in a pool, so the service plays it where it is
        // and must leave it there.
        var owned = ParticleEffectLibrary.BuildTemplate("Muzzle", [Burst]).Instantiate(t.World, target.Transform).GetComponent<ParticleSystem>()!;
        var ownedCase = ParticlesController.PlayParticle(owned)!;

        Assert.True(t.FramesUntil(() => pooled.IsSwitchedOff && ownedCase.IsSwitchedOff, 120));
        // A pooled instance left under the target would follow it into its next use, so the
        // switch-off clears its parent.
        Assert.Null(pooled.ParticleSystem.SceneObject.Parent);
        Assert.Same(target, owned.SceneObject.Parent);
        // Switching off reaches the effect's own object only; the target that carries it stays
        // active.
        Assert.False(owned.SceneObject.ActiveSelf);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void A_behaviour_on_the_template_hears_the_start_and_the_switch_off()
    {
        var template = FlashWithBehaviour(Burst);
        ParticlesController.RegisterParticle("Flash", template);
        var c = ParticlesController.PlayParticle("Flash")!;
        var behaviour = Assert.IsType<CountingBehaviour>(c.SpecialBehavior);
        // The start is heard inside the play call, before any frame has passed.
        Assert.Equal((1, 0), (behaviour.Activated, behaviour.Disabled));

        Assert.True(t.FramesUntil(() => c.IsSwitchedOff, 120));
        Assert.Equal((1, 1), (behaviour.Activated, behaviour.Disabled));
    }

    [Fact]
    public void Effects_playing_and_being_returned_allocate_nothing_per_frame_once_warm()
    {
        // Four endless effects stay for the whole test; the burst and the smoke with a duration
        // end during the warm-up.
        var cases = new ParticleCase[6];
        for (var i = 0; i < 4; i++) cases[i] = ParticlesController.PlayParticle("Smoke")!.SetPosition(new Vector3(i, 0f, 0f));
        cases[4] = ParticlesController.PlayParticle("Gate Hit")!;
        cases[5] = ParticlesController.PlayParticle("Smoke")!.SetDuration(0.5f);
        t.Frames(240); // warm: the gate hit and the timed smoke have gone back to their pools

        Assert.Equal(0, Allocations.LeastOf(() => t.Frames(200)));
        // Only the endless effects remain, so the measured frames did have live effects to update.
        Assert.Equal(4, ParticlesController.ActiveCount);
        Assert.True(cases[4].IsSwitchedOff && cases[5].IsSwitchedOff);
    }

    [Fact]
    public void Plays_that_hand_out_no_case_allocate_nothing_once_warm_even_on_instances_never_played_before()
    {
        // Each round plays an effect of its own, its instances never played before but the first.
        var names = new string[1 + Allocations.Rounds];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "Spark " + i;
            // 48 instances are more than the 30 or so that play at once, so no pool has to create
            // one while allocations are counted.
            ParticlesController.RegisterParticle(new Particle(names[i], ParticleEffectLibrary.BuildTemplate("Spark", [Burst])) { preloadCount = 48 });
        }
        var owned = ParticleEffectLibrary.BuildTemplate("Enemy Hit", [Burst]).Instantiate(t.World, null).GetComponent<ParticleSystem>()!;
        owned.SceneObject.SetActive(false);
        // Read before anything plays; the same number at the end proves that every case used has
        // come back.
        var spares = ParticlesController.SpareCaseCount;
        ParticlesController.PlayOwnedParticle(owned);
        var round = 0;

        // Does the work that is not to be counted: it picks a fresh effect, hashes its name, plays
        // it once and gives it 60 frames to end. Only the action it returns is measured.
        Action Arrange()
        {
            var hash = SaveNameHash.Hash(names[round++]);
            ParticlesController.PlayParticleAt(hash, Vector3.Zero);
            t.Frames(60);
            // About 30 sparks play at once: most of the preloaded instances are played here for the first time.
            return () =>
            {
                for (var i = 0; i < 300; i++)
                {
                    ParticlesController.PlayParticleAt(hash, new Vector3(i % 7, 0f, 0f));
                    // Every third frame is 0.05 s, shorter than the burst, so the owned effect is
                    // also played again while it is still running.
                    if (i % 3 == 0) ParticlesController.PlayOwnedParticle(owned);
                    t.Frames(1);
                }
            };
        }
        var allocated = Allocations.LeastOfFresh(Arrange);

        Assert.Equal(0, allocated);
        // A pool that had run short would hold more than its 48 instances.
        Assert.All(names, name => Assert.Equal(48, PoolOf(name).pooledObjects.Count));
        Assert.True(t.FramesUntil(() => ParticlesController.ActiveCount == 0, 120));
        Assert.False(owned.SceneObject.ActiveSelf);
        Assert.Equal(spares, ParticlesController.SpareCaseCount);
    }

    [Fact]
    public void A_reused_case_starts_clean_and_reaches_only_the_instance_it_now_plays()
    {
        var template = FlashWithBehaviour(Looping);
        ParticlesController.RegisterParticle(new Particle("Flash", template) { preloadCount = 1 });
        var owned = ParticleEffectLibrary.BuildTemplate("Muzzle", [Burst]).Instantiate(t.World, null).GetComponent<ParticleSystem>()!;

        // A looping effect played at a point, switched off when the level is torn down.
        Assert.True(ParticlesController.PlayParticleAt("Flash", new Vector3(3f, 0f, 0f)));
        // With a single preloaded instance, the first pooled object is the one that was just
        // played.
        var flash = PoolOf("Flash").pooledObjects[0];
        t.Frames(5);
        // Switches the looping effect off at once; the checks below run with no frame between.
        ParticlesController.ReleaseAll();
        Assert.False(flash.ActiveSelf);
        var behaviour = flash.GetComponent<CountingBehaviour>()!;
        Assert.Equal((1, 1), (behaviour.Activated, behaviour.Disabled));

        // Its case now plays an owned burst: it ends by itself, stays attached, and the flash is not touched again.
        var ended = 0;
        // The play takes the case that the flash gave back, so anything left from the flash would
        // show as a missing end, a lost parent or another switch-off of the flash.
        ParticlesController.PlayOwnedParticle(owned, () => ended++);
        Assert.True(t.FramesUntil(() => ParticlesController.ActiveCount == 0, 120));
        Assert.False(owned.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (behaviour.Activated, behaviour.Disabled));
        Assert.Equal(1, ended);

        // And then the flash again, without the burst's callback.
        Assert.True(ParticlesController.PlayParticleAt("Flash", new Vector3(-3f, 0f, 0f)));
        // Half a second is long enough for an end carried over from the burst to stop the flash,
        // which loops and should still play.
        t.Frames(30);
        Assert.True(flash.ActiveSelf && flash.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(new Vector3(-3f, 0f, 0f), flash.Transform.Position);
        // Two starts but one switch-off: the second flash is still running, and the burst in
        // between added nothing.
        Assert.Equal((2, 1), (behaviour.Activated, behaviour.Disabled));
        ParticlesController.ReleaseAll();
        // The flash has now been released as well, and the count stays at 1, so the burst's
        // callback did not stay on the reused case.
        Assert.Equal(1, ended);
    }

    [Fact]
    public void When_the_game_scene_goes_its_effects_go_with_it_and_a_new_controller_registers_them_again()
    {
        var c = ParticlesController.PlayParticle("Smoke")!;
        controller.SceneObject.Destroy();
        // One frame lets the destruction take effect before the registrations and pools are
        // checked.
        t.Frames(1);

        Assert.False(ParticlesController.HasParticle("Smoke"));
        Assert.False(PoolManager.HasPool("Particle_Smoke"));
        Assert.Equal(0, ParticlesController.ActiveCount);
        // The old case still refers to its system, but the instance itself was destroyed with the
        // scene.
        Assert.True(c.ParticleSystem.SceneObject.IsDestroyed);

        var next = new SceneObject(t.World, "Game Controller").AddComponent<ParticlesController>();
        next.effectsFile = null;
        next.particles = [new Particle("Smoke", ParticleEffectLibrary.BuildTemplate("Smoke", [Looping]))];
        next.Init();
        // An empty log shows that the name was free again; a registration left behind would have
        // been reported as a second use.
        Assert.Empty(t.Log.Errors);
        Assert.NotNull(ParticlesController.PlayParticle("Smoke"));
    }

    /// <summary>
    /// Counts the calls that reach one instance, so a test can tell a missed call from a repeated
    /// one.
    /// </summary>
    private sealed class CountingBehaviour : ParticleBehaviour
    {
        public int Activated;
        public int Disabled;

        public override void OnParticleActivated() => Activated++;

        public override void OnParticleDisabled() => Disabled++;
    }
}
