/*
 * Drives the game without a window and checks what the player sees in answer to an action. A test
 * usually starts a fresh world through GameWorld, sets off the event by calling the static
 * controllers directly, lets frames pass and then reads the fields of the presentation components.
 * Because the controllers, the pages and the current runtime are static, the world has to be
 * started before anything is looked up. Frame counts matter: they place each check in the middle
 * of an animation or after its end.
 */
using System.Numerics;
using LaceStep.App;
using LaceStep.Content;
using LaceStep.Engine.Core;
using LaceStep.Engine.Physics;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.UI;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Tests.Support;
using LaceStep.UI;

namespace LaceStep.Tests.Play;

/// <summary>What answers the player's actions: the bar's count, the boost's look, the splat, the shake, the pages, the fade-in.</summary>
public class FeedbackTests
{
    /// <summary>
    /// Looked up by name in the current world on each call, so a test takes it once its own world
    /// has begun.
    /// </summary>
    private static ProgressBar Bar => GameObject.Find("Booster")!.GetComponent<ProgressBar>()!;

    [Fact]
    public void The_count_beside_the_bar_moves_from_the_first_apple_and_the_bar_pulses()
    {
        var w = GameWorld.Start().Begin(2);
        var bar = Bar;
        Assert.Equal("0/10", bar._countText!.Value);

        BoosterController.AddApple();
        Assert.Equal("1/10", bar._countText.Value);
        // One apple leaves the fill at its minimum, so only the count can show that it was taken.
        Assert.Equal(ProgressBar.MinFill, ProgressBar.TargetFor(1));
        w.Host.Frames(3);
        Assert.True(bar._pulse!.LocalScale.X > 1.03f, $"the bar did not pulse: {bar._pulse.LocalScale}");
        w.Host.Frames(30);
        Assert.Equal(1f, bar._pulse.LocalScale.X, 3);

        // The count stands above one here, so the bad food has to take away more than a single
        // apple to bring it to 0/10.
        BoosterController.AddApple();
        BoosterController.AddShit();
        Assert.Equal("0/10", bar._countText.Value);
        Assert.Equal(bar._countText.Value, bar._countShadow!.Value);
    }

    [Fact]
    public void A_boost_shows_the_bar_in_the_red_of_its_picture_the_banner_and_the_wash_and_takes_them_away_at_its_end()
    {
        var w = GameWorld.Start().Begin(2);
        var bar = Bar;
        var banner = GameObject.Find("Booster")!.GetComponent<BoostBanner>()!;
        Assert.False(banner.IsShown);
        for (int i = 0; i < BoosterController.CountAppleToBoost; i++)
        {
            BoosterController.AddApple();
        }

        w.Host.Frames(30);
        var fill = bar._image!;
        Assert.Equal(UiSprites.BarRed, fill.Sprite);

        // What is drawn is the tint times the picture: the middle of the red picture must come out red, not brown.
        Assert.True(w.Runtime.Assets.TryGetSprite(UiSprites.BarRed, out var sprite));
        // Index of the middle pixel in rows of four-byte RGBA: for a picture 8 wide and 4 high, (2
        // * 8 + 4) * 4 = 80.
        int i0 = ((sprite.Height / 2 * sprite.Width) + (sprite.Width / 2)) * 4;
        var middle = new LaceStep.Engine.Mathematics.Color(sprite.Rgba[i0] / 255f, sprite.Rgba[i0 + 1] / 255f, sprite.Rgba[i0 + 2] / 255f);
        // Multiplied channel by channel, so two reds darken each other: a tint of 0.7 over a
        // picture of 0.9 gives 0.63 and fails the check below.
        var drawn = new LaceStep.Engine.Mathematics.Color(fill.Color.R * middle.R, fill.Color.G * middle.G, fill.Color.B * middle.B);
        Assert.True(drawn.R > 0.7f && drawn.G < 0.4f && drawn.B < 0.4f, $"the boost bar is drawn {drawn}, not the red of its picture {middle}");

        Assert.True(banner.IsShown);
        Assert.Equal(BoostBanner.WashAlpha, banner._wash!.Color.A, 3);
        // The trail is only demanded while play is running; with play stopped this check passes
        // without it.
        Assert.True(Find<BoostTrail>()!.IsOn || !GameController.IsGameStarted);

        // Ends the boost at once instead of waiting for it to run out; the frames after it let the
        // banner and the wash go.
        BoosterController.GameOver();
        w.Host.Frames(60);
        Assert.False(banner.IsShown);
        Assert.Equal(0f, banner._wash.Color.A, 3);
        Assert.Equal(UiSprites.BarGreen, fill.Sprite);
    }

    public static TheoryData<string, float, float> Platforms => new()
    {
        // Platform: length along the track and depth across it.
        { "a long platform", 4f, 3f },
        { "a short one", 0.8f, 3f },
        { "a narrow one", 4f, 0.6f },
    };

    /// <summary>
    /// The food's trigger is reported by hand, so no sneaker has to walk there. The splat is then
    /// measured in each frame until its effect is back in the pool.
    /// </summary>
    [Theory]
    [MemberData(nameof(Platforms))]
    public void The_splat_of_bad_food_lies_flat_on_its_platform_never_past_its_edges_and_fades_away(string name, float length, float depth)
    {
        // The name only labels the case in the test results.
        _ = name;
        // One layout in one slot with one platform, which is what Single() below relies on.
        var layout = new ChunkLayout
        {
            Name = "S",
            Platforms = [new PlatformLayout { From = 1, Length = length, Top = 0, Depth = depth, Eat = Eat.Shit }],
        };
        var w = GameWorld.Start(layouts: [layout]).Begin(2);
        var platform = GameWorld.Platforms.Single();
        var shit = (Shit)platform.Food!;
        CollisionController.ShitTriggerEnter(shit.GetComponent<Collider>()!);

        var effect = Find<ShitCrashEffect>()!;
        var splat = effect._effect!.Transform;
        var renderers = new List<MeshRenderer>();
        splat.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        // Kept from before the loop, so the final alpha can still be read once the effect is back
        // in the pool.
        var material = renderers[0].Material;
        var centre = platform.GetPosition;
        var half = platform.Transform.LossyScale * 0.5f;
        float widest = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            w.Host.Frame();
            if (InPool(effect))
            {
                break;
            }

            var scale = splat.LossyScale;
            widest = Math.Max(widest, Math.Max(scale.X, scale.Z));

            // The mesh lies inside a circle one unit across, so the scale is its width.
            var at = splat.Position;
            // Distance from the centre plus half the width must stay within half the platform:
            // with a half length of 0.4, a splat 0.2 wide may sit at most 0.3 off centre.
            Assert.True(Math.Abs(at.X - centre.X) + scale.X * 0.5f <= half.X && Math.Abs(at.Z - centre.Z) + scale.Z * 0.5f <= half.Z,
                $"frame {frame}: the splat at {at}, {scale} wide, reaches past the platform's top of {half * 2f}");
            // Not sunk into the top face, and at most 0.05 above it.
            Assert.InRange(at.Y - (centre.Y + half.Y), 0f, 0.05f);
            Assert.Equal(1f, scale.Y, 3);
        }

        // Without this a splat that never grew would pass all the edge checks. The bound follows
        // the shorter side: 0.8 by 3 asks for more than 0.32.
        Assert.True(widest > Math.Min(length, depth) * 0.4f, $"the splat only grew to {widest}");
        Assert.Equal(0f, material.Color.A, 2);
        Assert.True(InPool(effect), "the splat did not go back to the pool");
    }

    [Fact]
    public void Bad_food_and_a_fall_shake_only_the_drawn_view_and_the_setting_turns_shakes_off()
    {
        var w = GameWorld.Start().Begin(2);
        var camera = Camera.Main!;
        var before = camera.Transform.Position;
        CameraShake.Add(CameraShake.BadFoodTrauma);
        w.Host.Frames(3);
        Assert.NotEqual(Vector3.Zero, camera.DrawOffset);
        // X is left out because the camera follows the pair along the track; a shake that moved
        // the transform itself would show in Y or Z.
        Assert.Equal(before.Y, camera.Transform.Position.Y);
        Assert.Equal(before.Z, camera.Transform.Position.Z);
        w.Host.Seconds(1);
        Assert.Equal(Vector3.Zero, camera.DrawOffset);
        Assert.Equal(0f, camera.DrawRoll);

        GameController.Dead();
        // Read before any frame passes, since the trauma dies down with time; the earlier shake
        // has run out by now and adds nothing.
        Assert.Equal(CameraShake.FallTrauma, CameraShake.Trauma);
        var frozen = camera.Transform.Position;
        w.Host.Frames(3);
        Assert.NotEqual(Vector3.Zero, camera.DrawOffset);
        // After a fall the camera no longer follows the pair, so the whole position can be
        // compared, X included.
        Assert.Equal(frozen, camera.Transform.Position);

        // Switched off in the middle of a shake, the offset must be gone by the next frame, and
        // trauma added while off must not build up.
        CameraShake.Enabled = false;
        w.Host.Frame();
        Assert.Equal(Vector3.Zero, camera.DrawOffset);
        CameraShake.Add(1f);
        w.Host.Frames(3);
        Assert.Equal(0f, CameraShake.Trauma);
        Assert.Equal(Vector3.Zero, camera.DrawOffset);
    }

    [Fact]
    public void The_level_complete_page_names_the_level_won_and_its_button_grows_in_once_it_takes_taps()
    {
        var store = new LaceStep.Engine.Storage.MemoryKeyValueStore();
        // Stored before the world starts, so the game comes up on level 7 and the title cannot
        // pass with a default number.
        store.SetInt(PlayerData.KeyLevelIndex, 7);
        var w = GameWorld.Start(store: store).Begin(2);
        Assert.Equal(7, PlayerData.CurrentLevel);
        GameController.GameFinished();
        var page = PageManager.Get<FinishPage>()!;
        Assert.Equal("LEVEL 7 COMPLETE", page.Title);
        Assert.All(page._titleTexts, t => Assert.Equal("LEVEL 7 COMPLETE", t.Value));
        Assert.Equal(2, page._titleTexts.Length);

        // The backdrop is a veil at most half opaque, so the scene and its fireworks stay in view.
        Assert.True(page.StartColor.A <= 0.5f, $"backdrop alpha {page.StartColor.A}");

        // Hidden while it ignores taps, then growing in over about half a second.
        var button = page._nextLevelButton!.Transform;
        Assert.Equal(Vector3.Zero, button.LocalScale);
        // Far enough for the growth to have begun but not ended; the upper bound of 0.9 catches a
        // button that jumps to full size.
        w.Host.Frames(9);
        Assert.InRange(button.LocalScale.X, 0.01f, 0.9f);
        w.Host.Seconds(FinishPage.ButtonRevealSeconds);
        Assert.Equal(1f, button.LocalScale.X, 3);
        Assert.True(page.TapNextLevel());
    }

    [Fact]
    public void The_level_failed_page_says_how_far_the_player_got()
    {
        var w = GameWorld.Start(2).Begin(2);
        for (int i = 0; i < 4; i++)
        {
            w.Step(20);
        }

        var progress = GameObject.Find("ProgressLine")!.GetComponent<LevelProgressUI>()!;
        // Taken before the fall and rounded down, so 0.479 gives 47. The range check below makes
        // sure the steps really got somewhere, as 0 or 100 would prove little.
        int expected = (int)MathF.Floor(progress.Index * 100f);
        Assert.InRange(expected, 5, 95);
        GameController.Dead();
        var page = PageManager.Get<LosePage>()!;
        Assert.Equal(expected, page.ReachedPercent);
        Assert.Equal($"{expected}% OF THE WAY", page._progressText!.Value);
        Assert.Equal(page._progressText.Value, page._progressShadow!.Value);
    }

    [Fact]
    public void The_sneakers_celebrate_a_win_with_their_models_only_and_are_upright_for_the_next_level()
    {
        var w = GameWorld.Start().Begin(2);
        FinishTests.WalkToTheFinish(w);
        var celebration = Find<WinCelebration>()!;
        // The model hangs under the sneaker's body and is animated apart from it, so the hop is
        // measured on the model and the body is checked to stay put.
        var model = GameWorld.Left.SneakerAnimator!.AnimationTransform;
        var rest = model.LocalPosition;
        var body = GameWorld.Left.Position;
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            w.Host.Frame();
            highest = Math.Max(highest, model.LocalPosition.Y - rest.Y);
        }

        // Frames sample the hop at intervals and may miss its peak, hence 80 percent of the
        // height.
        Assert.True(highest > WinCelebration.HopHeight * 0.8f, $"the sneaker only rose {highest}");
        var now = GameWorld.Left.Position;
        Assert.True(Math.Abs(body.X - now.X) < 0.02f && Math.Abs(body.Z - now.Z) < 0.02f, $"the body moved from {body} to {now}");
        w.Host.Frames(60);
        Assert.False(celebration.IsPlaying);
        Assert.Equal(rest, model.LocalPosition);
        // The dot product with the identity is the rotation's W; above 0.9999 means less than
        // about 1.6 degrees from upright.
        Assert.True(Quaternion.Dot(Quaternion.Identity, model.LocalRotation) > 0.9999f, $"{model.LocalRotation}");
    }

    [Fact]
    public void The_main_scene_reached_from_the_start_up_scene_fades_in_from_its_cover_and_a_direct_start_shows_none()
    {
        // This test boots the engine itself to pass through the start-up scene, so it clears the
        // static game state first.
        GameStatics.ResetAll();
        var host = TestGame.Engine();
        GameBoot.Start(host.Runtime, intro: true);
        Assert.True(host.RunUntil(() => host.Runtime.ActiveScene.Name == MainScene.Name, 400));
        host.Frame();
        var fade = Find<SceneFadeIn>()!;
        var cover = fade._cover!;
        Assert.True(fade.IsCovering);
        Assert.True(cover.Color.A > 0.8f, $"cover alpha {cover.Color.A} at the first frames of the level");
        Assert.Equal(IntroScene.CoverColor.R, cover.Color.R, 3);
        host.Seconds(SceneFadeIn.FadeSeconds * 0.5);
        Assert.InRange(cover.Color.A, 0.05f, 0.95f);
        host.Seconds(SceneFadeIn.FadeSeconds);
        Assert.False(fade.IsCovering);

        // Starting this world makes its runtime the current one, so Find below searches the new
        // scene and not the faded one.
        var direct = GameWorld.Start().Begin(2);
        Assert.False(Find<SceneFadeIn>()!.IsCovering);
    }

    [Fact]
    public void Decorative_particles_leave_the_game_s_random_source_alone_and_the_food_bursts_still_draw_from_it()
    {
        // Runs a fresh engine for three frames, with a particle burst if one is asked for, and
        // returns the next number of the game's random source. A different number than without a
        // burst means that the particles drew from it.
        ulong NextAfter(bool decorative, int burst)
        {
            var host = TestGame.Engine();
            if (burst > 0)
            {
                var ps = new GameObject("Burst").AddComponent<ParticleSystem>();
                ps.Decorative = decorative;
                ps.Burst = burst;
                ps.Spread = decorative ? 0.3f : 0f;
                ps.Play();
            }

            host.Frames(3);
            return host.Runtime.Random.NextUInt64();
        }

        ulong untouched = NextAfter(false, 0);
        Assert.Equal(untouched, NextAfter(true, 40));
        Assert.NotEqual(untouched, NextAfter(false, 18));
    }

    [Fact]
    public void A_landing_puffs_dust_where_the_sneaker_came_down()
    {
        var w = GameWorld.Start().Begin(40);
        // Held in a variable because Rear is worked out from the positions anew on each call, and
        // the step may bring this sneaker to the front.
        var rear = GameWorld.Rear;
        // No settling frames, so the wait below stops close to the landing, while the dust is
        // still playing.
        w.Step(20, 0);
        Assert.True(w.Host.RunUntil(() => rear.SneakerAnimator!.SneakerState == LaceStep.Sneakers.SneakerState.Stopped, 120));
        w.Host.Frames(2);
        var dust = Find<LandingDust>()!;
        Assert.NotNull(dust);
        Assert.True(dust.IsPlaying);
        Assert.True(Vector3.Distance(dust.Transform.Position, rear.SneakerAnimator!.AnimationTransform.Position) < 0.3f,
            $"dust at {dust.Transform.Position}, sneaker at {rear.SneakerAnimator.AnimationTransform.Position}");
    }

    /// <summary>
    /// The pool is keyed by the exact runtime type; a type with no queue yet counts as not pooled.
    /// </summary>
    private static bool InPool(Component item) =>
        LaceStep.Core.PoolObjects.Pool.TryGetValue(item.GetType(), out var queue) && queue.Contains(item);

    /// <summary>
    /// Returns the first match on an active object in the current scene, or null. The visit goes on
    /// after a hit, but the assignment keeps the first one.
    /// </summary>
    private static T? Find<T>() where T : Component
    {
        T? found = null;
        Runtime.Current!.ActiveScene.VisitActive(go => found ??= go.ActiveInHierarchy ? go.GetComponent<T>() : null);
        return found;
    }
}
