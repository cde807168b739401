/*
 * Checks the short-lived effects around food and the finish: particle bursts, splashes, the food's
 * bounce and the fireworks. The pooled effects follow one path: PoolObjects.Get lends one out, the
 * host's clock is moved on by frames or seconds, and the effect must return to the pool by itself,
 * which LevelWorld.IsParked reports. Several tests then take the same object again to see that
 * nothing is left from its last use. Each test starts its own level world first, because the pool
 * and the clock depend on it.
 */
using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Tests.Level;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.Presentation;

public class FoodEffectTests
{
    private static readonly Vector3 Spot = new(12f, 0.5f, 0f);

    private static FoodParticle TakeParticle(bool apple) =>
        apple ? PoolObjects.Get<AppleParticle>(null, Spot)! : PoolObjects.Get<ShitParticle>(null, Spot)!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_plays_where_it_is_taken_and_returns_after_its_duration_losing_its_particles(bool apple)
    {
        // The first use only shows that the burst returns within 1.2 seconds. The second stretches
        // the particles' lifetime and looks at the burst before and after its return.
        var world = LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        var effect = TakeParticle(apple);
        world.Host.Seconds(1.2);
        Assert.True(LevelWorld.IsParked(effect));

        // Particles that would outlive the duration are cleared at the return.
        var system = effect.GetComponent<ParticleSystem>()!;
        // Five seconds is far beyond the 1.05 that the second use runs, so an empty system at the
        // end must come from clearing, not from particles dying of age.
        system.Lifetime = 5f;
        // Getting the same object back matters: system was read from it, and the checks below
        // would otherwise watch a parked effect.
        Assert.Same(effect, TakeParticle(apple));
        Assert.Equal(Spot, effect.Transform.Position);
        world.Host.Seconds(0.5);
        Assert.True(system.ParticleCount > 0);
        Assert.False(LevelWorld.IsParked(effect));
        world.Host.Seconds(0.55);
        Assert.True(LevelWorld.IsParked(effect));
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsEmitting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_burst_starts_at_the_food_on_first_use_and_on_reuse(bool apple)
    {
        var world = LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        // The second pass starts after the first burst has parked. Looking after a single frame
        // catches particles emitted before the effect was moved to the food.
        for (int use = 0; use < 2; use++)
        {
            var effect = TakeParticle(apple);
            world.Host.Frame();
            var particles = effect.GetComponent<ParticleSystem>()!.Particles.ToArray();
            Assert.NotEmpty(particles);
            Assert.All(particles, p => Assert.True(Vector3.Distance(Spot, p.Position) < 0.5f, $"use {use}: a particle at {p.Position}"));
            world.Host.Seconds(1.2);
            Assert.True(LevelWorld.IsParked(effect));
        }
    }

    [Fact]
    public void Splashes_run_apart_spread_flat_and_fade_and_a_reused_one_starts_afresh()
    {
        var world = LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        // The first splash is followed from here: it is 0.2 seconds old when the second is taken
        // and 0.4 when its full width is checked.
        var first = PoolObjects.Get<ShitCrashEffect>(null, Spot)!;
        var splash = first.Transform.GetChild(0);
        var material = splash.GameObject.GetComponent<MeshRenderer>()!.Material;
        world.Host.Seconds(0.2);
        var second = PoolObjects.Get<ShitCrashEffect>(null, Spot)!;
        Assert.NotSame(first, second);

        // Spread out flat to its width, then lying still at full colour.
        world.Host.Seconds(0.2);
        Assert.Equal(ShitCrashEffect.MaxWidth, splash.LocalScale.X, 3);
        Assert.Equal(1f, splash.LocalScale.Y, 3);
        Assert.Equal(1f, material.Color.A, 3);

        // Then fading out, and gone once the fade is over.
        double fadeStarts = ShitCrashEffect.SpreadSeconds + ShitCrashEffect.HoldSeconds;
        // The first splash is already 0.4 seconds old, so taking that off lands it exactly halfway
        // through its fade.
        world.Host.Seconds(fadeStarts - 0.4 + (ShitCrashEffect.FadeSeconds * 0.5));
        Assert.False(LevelWorld.IsParked(first));
        Assert.InRange(material.Color.A, 0.05f, 0.95f);
        // This leaves the first splash 0.05 seconds past its end. The second began 0.2 seconds
        // later and so has 0.15 still to go, which the last 0.2 seconds cover.
        world.Host.Seconds((ShitCrashEffect.FadeSeconds * 0.5) + 0.05);
        Assert.True(LevelWorld.IsParked(first));
        Assert.False(LevelWorld.IsParked(second));
        Assert.Equal(Vector3.Zero, splash.LocalScale);
        world.Host.Seconds(0.2);
        Assert.True(LevelWorld.IsParked(second));

        // The first splash parked before the second, so the pool hands it out first. Its width and
        // alpha must climb back from the zero scale and the faded colour it ended with.
        Assert.Same(first, PoolObjects.Get<ShitCrashEffect>(null, Spot));
        world.Host.Seconds(0.4);
        Assert.Equal(ShitCrashEffect.MaxWidth, splash.LocalScale.X, 3);
        Assert.Equal(1f, material.Color.A, 3);
    }

    [Fact]
    public void Eating_food_again_and_again_allocates_nothing_once_its_items_and_effects_exist()
    {
        var world = LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        LevelWorld.Generate();
        // The widest platform leaves the most room for the splats, which are shifted by up to 0.6
        // along x.
        var platform = LevelGenerator.Chunks.SelectMany(c => c.Platforms).OrderByDescending(p => p.GetScaleX).First();
        // The effect is taken and given straight back so that the test holds its splash child; the
        // crash inside EatBoth then reuses this pooled object.
        var effect = PoolObjects.Get<ShitCrashEffect>(null, Spot)!;
        var splash = effect.Transform.GetChild(0);
        PoolObjects.Release(effect, true);
        int splats = 0;
        void EatBoth()
        {
            // An apple, then bad food: bursts, squashes, the splat fitted to the platform (a width
            // of its own each time) and the items back in the pool once their squashes end.
            var apple = PoolObjects.Get<Apple>(null, Spot)!;
            // The remainder makes the shift go 0, 0.3, 0.6 and round again as splats are counted.
            var shit = PoolObjects.Get<Shit>(null, platform.GetPosition + new Vector3((splats % 3) * 0.3f, 0f, 0f))!;
            shit.Owner = platform;
            CollisionController.AppleTriggerEnter(apple.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!);
            CollisionController.ShitTriggerEnter(shit.GetComponent<LaceStep.Engine.Physics.BoxCollider>()!);
            world.Host.Seconds(0.3);
            if (splash.LocalScale.X > 0.5f)
            {
                splats++;
            }

            world.Host.Seconds(1.7);
            if (!LevelWorld.IsParked(apple) || !LevelWorld.IsParked(shit))
            {
                // An item that fails to return drives the count far below zero, so the check for
                // at least 2 fails afterwards.
                splats = -100;
            }
        }

        long allocated = Allocations.Of(EatBoth);
        // A run adds at most one splat, so 2 proves that the effect played in at least two runs;
        // without that, zero allocations would prove little.
        Assert.True(splats >= 2);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_food_bounce_squeezes_between_its_two_scales()
    {
        var world = LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        var seen = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            world.Host.Frame();
            seen.Add(EatBouncer.GetScale);
        }

        Assert.All(seen, s =>
        {
            Assert.InRange(s.X, 0.9f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(s.Z, 0.9f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(s.Y, 1f - 1e-5f, 1.1f + 1e-5f);
        });
        // The ranges alone would accept a scale that stays at 1, so the bounce must also come
        // within 0.01 of both extremes.
        Assert.True(seen.Min(s => s.X) < 0.91f && seen.Max(s => s.Y) > 1.09f);
    }

    [Fact]
    public void Winning_sets_off_the_fireworks_of_the_current_finish_platform_only_until_the_teardown()
    {
        var world = LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        // Holding one platform while the level is generated forces the level to use another;
        // releasing it then leaves an idle platform that must not react to the win.
        var spare = PoolObjects.Get<FinishPlatform>()!;
        LevelWorld.Generate();
        PoolObjects.Release(spare, false);
        var finish = LevelGenerator.FinishPlatform!;
        Assert.NotSame(spare, finish);
        Assert.False(finish.IsSalutShown);

        FinishController.GameFinished.Raise();
        world.Host.Frames(10);
        Assert.True(finish.IsSalutShown);
        Assert.False(spare.IsSalutShown);
        var fireworks = new List<ParticleSystem>();
        finish.GameObject.GetComponentsInChildren(fireworks);
        Assert.NotEmpty(fireworks);
        Assert.All(fireworks, p => Assert.True(p.ParticleCount > 0));

        LevelGenerator.Destroy();
        Assert.False(finish.IsSalutShown);
        Assert.All(fireworks, p => Assert.False(p.IsPlaying));
        // A win raised after the teardown must not reach the platform that has gone back to the
        // pool.
        FinishController.GameFinished.Raise();
        Assert.False(finish.IsSalutShown);

        // When the pool lends this platform out again, its win shows only its own burst, not the
        // last level's leftovers (the spare comes first, being queued first).
        LevelWorld.Generate();
        // The pool holds the spare, then finish. The first level takes the spare and its teardown
        // queues it behind finish, so the next level gets finish.
        LevelGenerator.Destroy();
        LevelWorld.Generate();
        Assert.Same(finish, LevelGenerator.FinishPlatform);
        FinishController.GameFinished.Raise();
        world.Host.Frame();
        Assert.All(fireworks, p => Assert.True(p.ParticleCount > 0));
        // A particle count cannot tell new particles from old ones, so each must also lie within 5
        // units of the platform's present x.
        Assert.All(fireworks, p => Assert.All(p.Particles.ToArray(), q => Assert.Equal(finish.GetPosition.X, q.Position.X, 5f)));
    }
}
