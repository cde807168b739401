/*
 * Plays the game in a hidden window, takes single frames as pixels and looks in them for expected
 * colours at expected places. Every test opens a GameWindow, which joins a Runtime, a
 * SceneRenderer and a PlaySession; it then moves the game on with Run, RunUntil or Hold and calls
 * Capture, which plays and draws one more frame. World points are projected with ToScreen after
 * the capture, so they match the picture, and the colour helpers (Near, Share, SameHue, Close)
 * judge the pixels around them. Game state is partly static, so the window resets it before it
 * boots.
 */
using System.Numerics;
using LaceStep.App;
using LaceStep.Desktop;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Input;
using LaceStep.Engine.Rendering;
using LaceStep.Engine.Storage;
using LaceStep.Game;
using LaceStep.Level;
using LaceStep.Play;
using LaceStep.Presentation;
using LaceStep.Presentation.Models;
using LaceStep.Tests.Support;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = LaceStep.Engine.Mathematics.Color;

namespace LaceStep.Tests.Desktop;

/// <summary>
/// Pictures drawn in a real window (under Xvfb in CI) and checked for what they must show: the
/// theme's colour, the sneakers and the food where the game has them, the sky's gradient, the
/// boost's tint and the fireworks of a win. Nothing is compared pixel for pixel. To look at the
/// pictures, set LACESTEP_LOOK_DIR to a folder (they are saved there as PNG) and LACESTEP_LOOK_SIZE
/// to a window size such as 1080x1920.
/// </summary>
public class LookTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Relies on the fixed seed and 20 drawn frames of an untouched game, so the level is still
    /// seen from its start. Colours are compared by hue where light and fog change the brightness,
    /// and by channel for the sky.
    /// </summary>
    [DisplayFact]
    public void The_first_level_from_the_start_camera_shows_the_theme_the_sneakers_the_food_and_the_sky()
    {
        using var window = new GameWindow(seed: 3);
        window.Run(20);
        var shot = window.Capture("start");
        var settings = window.Runtime.ActiveScene.RenderSettings;

        var platform = SharedMaterials.Get(SharedMaterials.Platform).Color;
        Assert.True(Share(shot, c => SameHue(c, platform)) > 0.02, $"under 2% of the picture has the platforms' theme colour {platform}");

        foreach (var sneaker in new[] { GameController.SneakersParent!.LeftSneaker!, GameController.SneakersParent.RightSneaker! })
        {
            // The point is raised 0.12 above the sneaker's position, so that the search is centred
            // on the shoe and not on the ground under it. White counts too, beside the shoe's own
            // hue.
            var at = window.ToScreen(sneaker.Position + new Vector3(0f, 0.12f, 0f));
            Assert.True(Near(shot, at, 6, c => SameHue(c, Sneaker(sneaker)) || Whiteish(c)), $"no sneaker colours around {at}");
        }

        // Takes the first apple inside the window; with none in view First throws and the test
        // fails there.
        var apple = Find<Apple>(window.Runtime).First(a => window.OnScreen(a.Transform.Position));
        var appleAt = window.ToScreen(apple.Transform.Position + new Vector3(0f, 0.33f, 0f));
        Assert.True(Near(shot, appleAt, 5, c => SameHue(c, SharedMaterials.Get(SharedMaterials.Apple).Color)), $"no apple red around {appleAt}");

        // Top to bottom the sky runs from its top colour down to its bottom colour at the horizon.
        int horizon = (int)SkyPass.HorizonY(Camera.Main!, shot.Width, shot.Height);
        // The horizon must lie at least 20 rows down, which keeps the sample two rows above it
        // inside the picture and apart from the one in the top row.
        Assert.InRange(horizon, 20, shot.Height);
        Assert.True(Close(shot.At(2, 0), settings.BackgroundTop, 0.06f), $"top of the sky {shot.At(2, 0)} is not {settings.BackgroundTop}");
        Assert.True(Close(shot.At(2, horizon - 2), settings.BackgroundBottom, 0.08f), $"sky at the horizon {shot.At(2, horizon - 2)} is not {settings.BackgroundBottom}");
    }

    [DisplayFact]
    public void The_world_around_the_track_is_drawn_in_the_theme_and_changes_with_it()
    {
        using var window = new GameWindow(seed: 3);
        window.Run(20);
        var means = new List<EngineColor>();
        for (int theme = 0; theme < 2; theme++)
        {
            var shot = window.Capture($"scenery-{theme}");
            var fog = window.Runtime.ActiveScene.RenderSettings.FogColor;
            var platform = SharedMaterials.Get(SharedMaterials.Platform).Color;

            // The background is everything but the platforms; the scenery is the part of it that
            // is neither the fog nor the sky's pale colours.
            var background = shot.Pixels.Where(c => !SameHue(c, platform, 8f)).ToArray();
            // Channels are put into steps of 16 before counting, so slight shading does not pass
            // for variety: reds 32 and 47 are one colour, 47 and 48 are two.
            int spread = background.Select(c => (c.R / 16, c.G / 16, c.B / 16)).Distinct().Count();
            Assert.True(spread >= 40, $"the background has only {spread} colours: a flat field");
            var scenery = background.Where(c => !Close(c, fog, 0.1f)).ToArray();
            // The share is taken of the whole picture, not of the background, so large platforms
            // in view lower it.
            double share = scenery.Length / (double)shot.Pixels.Length;
            Assert.True(share > 0.14, $"only {share:P0} of the picture is scenery");
            means.Add(new EngineColor(
                (float)scenery.Average(c => c.R) / 255f, (float)scenery.Average(c => c.G) / 255f, (float)scenery.Average(c => c.B) / 255f));

            // Another theme: the next level's colours.
            var before = ColorChanger.ActiveColorData;
            // A random change can land on the palette already in use, so it is repeated until the
            // active one differs. The next pass captures a new frame and so sees the new colours.
            while (ColorChanger.ActiveColorData == before)
            {
                ColorChanger.ChangeRandomColor();
            }
        }

        // The three channel differences are added up: means that differ by 0.03, 0.02 and 0.02
        // give 0.07 and pass.
        float moved = MathF.Abs(means[0].R - means[1].R) + MathF.Abs(means[0].G - means[1].G) + MathF.Abs(means[0].B - means[1].B);
        Assert.True(moved > 0.06f, $"the scenery kept its colours in another theme ({means[0]} and {means[1]})");
    }

    [DisplayFact]
    public void The_pair_is_drawn_as_pictured_a_red_left_sneaker_and_a_blue_right_one()
    {
        using var window = new GameWindow(seed: 3);
        window.Run(20);
        var shot = window.Capture("pair");
        var pair = GameController.SneakersParent!;
        foreach (var (sneaker, own, other) in new[]
        {
            (pair.LeftSneaker!, GameModels.SneakerRed, GameModels.SneakerBlue),
            (pair.RightSneaker!, GameModels.SneakerBlue, GameModels.SneakerRed),
        })
        {
            var at = window.ToScreen(sneaker.Position + new Vector3(0f, 0.12f, 0f));
            // The shoe's own colour may be anywhere in a 13 x 13 pixel square, while the other
            // shoe's colour is ruled out only in the inner 5 x 5, where this shoe itself is drawn.
            Assert.True(Near(shot, at, 6, c => SameHue(c, own)), $"no pixel of {own} around the sneaker at {at}");
            Assert.False(Near(shot, at, 2, c => SameHue(c, other)), $"the sneaker at {at} shows {other}");
        }
    }

    [DisplayFact]
    public void A_boost_tints_the_sneakers_in_a_colour_other_than_their_own()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        window.Run(60);
        // Read before the boost starts, since CurrentColor is what the boost changes.
        var start = Sneaker(GameController.SneakersParent!.LeftSneaker!);

        // Ten apples start the boost at once; the play itself reaches one only after a few levels.
        for (int i = 0; i < 10; i++)
        {
            BoosterController.AddApple();
        }

        // The flag alone is not enough: the wait goes on until the tint is more than 50 degrees of
        // hue from the first colour, so the two can be told apart in the picture. The limit of 600
        // frames is ten seconds of play.
        Assert.True(window.RunUntil(() =>
        {
            var left = GameController.SneakersParent!.LeftSneaker!;
            return left.IsRainbowOn && !SameHue(Sneaker(left), start, 50f);
        }, 600), "ten apples started no boost");

        var shot = window.Capture("boost");
        var sneaker = GameController.SneakersParent!.LeftSneaker!;
        // Read after Capture, which plays a frame itself, so this is the tint of the frame in the
        // picture.
        var tint = Sneaker(sneaker);
        var at = window.ToScreen(sneaker.Position + new Vector3(0f, 0.12f, 0f));
        Assert.True(Near(shot, at, 8, c => SameHue(c, tint, 25f)), $"no pixel of the boost colour {tint} around the sneaker at {at}");
        // A pixel counts against the shoe only if it has the old hue and does not also pass as the
        // tint.
        Assert.False(Near(shot, at, 3, c => SameHue(c, start, 15f) && !SameHue(c, tint, 25f)), "the sneaker still shows its own colour");
    }

    [DisplayFact]
    public void The_finish_view_after_an_autoplayed_win_shows_fireworks()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        // The win is recognised by a finish platform that has shown its fireworks; 60 * 240 is
        // 14,400 undrawn frames.
        Assert.True(window.RunUntil(() => Find<FinishPlatform>(window.Runtime).Any(f => f.IsSalutShown), 60 * 240), "no win within four minutes of play");

        // Held, since the built-in player taps the next-level button half a second into the page.
        window.Hold(30);
        var shot = window.Capture("finish");

        int shown = 0, drawn = 0;
        foreach (var system in Find<ParticleSystem>(window.Runtime).Where(p => p.GameObject.Name.StartsWith("Firework", StringComparison.Ordinal)))
        {
            foreach (var p in system.Particles.ToArray())
            {
                if (!window.OnScreen(p.Position))
                {
                    continue;
                }

                // Counted before the alpha check, so sparks that have faded to half or less raise
                // this number but can never be shown. That, and sparks hidden behind others, is
                // why a quarter is enough.
                drawn++;
                var color = system.ColorAt(p);
                // Radius 1 searches 3 x 3 pixels, which allows for rounding of the projected
                // place.
                if (color.A > 0.5f && Near(shot, window.ToScreen(p.Position), 1, c => Close(c, color, 0.3f)))
                {
                    shown++;
                }
            }
        }

        Assert.True(drawn > 20, $"only {drawn} firework sparks in view");
        Assert.True(shown > drawn / 4, $"{shown} of {drawn} sparks show in their colour");
    }

    [DisplayFact]
    public void A_boost_draws_the_bar_in_the_boost_red_and_the_banner_over_the_level()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        window.Run(60);
        // Ten apples fill the booster and start the boost without waiting for play to collect
        // them.
        for (int i = 0; i < 10; i++)
        {
            BoosterController.AddApple();
        }

        window.Run(20);
        var shot = window.Capture("boost-hud");

        // The fill drains from where the tenth apple left it, so its first few per cent are always filled.
        var fill = GameObject.Find("Booster")!.GetComponent<LaceStep.UI.ProgressBar>()!._image!;
        var bar = window.Runtime.Ui.ScreenBounds(fill.GameObject)!.Value;
        // The sample lies 5% in from the left edge at half the bar's height, inside the part still
        // filled after 20 frames.
        var at = new Vector2(bar.X + (bar.Width * 0.05f), bar.Y + (bar.Height * 0.5f));
        var drawn = shot.At((int)at.X, (int)at.Y);
        Assert.True(drawn.R > 170 && drawn.G < 120 && drawn.B < 120, $"the boost bar is drawn {drawn} at {at}, not red");

        var banner = window.Runtime.Ui.ScreenBounds(GameObject.Find("BoostBanner")!);
        Assert.NotNull(banner);
        // Letters cover only a part of their box, so a small share of yellow pixels is enough.
        double yellow = ShareIn(shot, banner.Value, c => c.R > 220 && c.G > 160 && c.B < 130);
        Assert.True(yellow > 0.04, $"only {yellow:P1} of the banner's box is its yellow");
    }

    [DisplayFact]
    public void Bad_food_leaves_a_splat_on_its_platform()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        // The condition passed to RunUntil also stores what it found, so the variable holds the
        // piece of food that ended the wait.
        Shit? shit = null;
        Assert.True(window.RunUntil(() => (shit = Find<Shit>(window.Runtime).FirstOrDefault(s => window.OnScreen(s.Transform.Position))) is not null, 60 * 60),
            "no bad food came into view");
        // The place is kept before the hit, so the later search does not depend on what becomes of
        // the food.
        var spot = shit!.Transform.Position;
        // The hit is reported straight to the collision code, so the test does not depend on the
        // built-in player stepping on the food.
        CollisionController.ShitTriggerEnter(shit.GetComponent<LaceStep.Engine.Physics.Collider>()!);
        window.Run(20);
        var shot = window.Capture("splat");
        // Single also checks that one hit left exactly one splat.
        var effect = Find<ShitCrashEffect>(window.Runtime).Single();
        Assert.True(effect.Width > 0.3f && effect.Width <= ShitCrashEffect.MaxWidth, $"splat width {effect.Width}");
        var centre = window.ToScreen(spot);
        // Brown here means a dark pixel whose red leads its blue by more than 25, such as (110,
        // 70, 40).
        Assert.True(Near(shot, centre, 6, c => c.R < 140 && c.R > c.B + 25 && c.G < 110), $"no splat brown around {centre}");
    }

    [DisplayFact]
    public void The_level_complete_page_names_the_level_and_leaves_the_fireworks_in_view()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        Assert.True(window.RunUntil(() => Find<FinishPlatform>(window.Runtime).Any(f => f.IsSalutShown), 60 * 240), "no win within four minutes of play");

        // Long enough for the camera's flight and the page's backdrop to have faded in fully.
        window.Hold(150);
        var page = LaceStep.UI.PageManager.Get<LaceStep.UI.FinishPage>()!;
        // The backdrop must have reached its final colour, because that colour is used below to
        // work out how sparks look through it.
        Assert.Equal(page.StartColor, page._back!.Color);
        var shot = window.Capture("finish-page");

        var (shown, drawn) = Sparks(window, shot, page._back.Color);
        Assert.True(drawn > 20, $"only {drawn} firework sparks in view");
        Assert.True(shown > drawn / 4, $"{shown} of {drawn} sparks show in their colour through the page");

        Assert.Equal($"LEVEL {PlayerData.CurrentLevel} COMPLETE", page.Title);
        var title = window.Runtime.Ui.ScreenBounds(page._titleTexts[^1].GameObject)!.Value;
        double white = ShareIn(shot, title, Whiteish);
        Assert.True(white > 0.05, $"only {white:P1} of the title's box is white letters");
    }

    [DisplayFact]
    public void The_level_failed_page_shows_how_far_the_player_got()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        // The condition is never true, so this simply plays 400 frames, nearly seven seconds,
        // without drawing; the result is not needed.
        window.RunUntil(() => false, 400);
        // Ends the level by a direct call at a point where some of it has been covered, so the
        // page has a percentage above 0 to show.
        GameController.Dead();
        window.Hold(70);
        var shot = window.Capture("lose-page");
        var page = LaceStep.UI.PageManager.Get<LaceStep.UI.LosePage>()!;
        // One to three digits, then the fixed words; the anchors allow nothing before or after
        // them.
        Assert.Matches(@"^\d{1,3}% OF THE WAY$", page._progressText!.Value);
        Assert.True(page.ReachedPercent > 0, "the level had been walked into");
        var line = window.Runtime.Ui.ScreenBounds(page._progressText.GameObject)!.Value;
        double white = ShareIn(shot, line, Whiteish);
        Assert.True(white > 0.03, $"only {white:P1} of the per cent line's box is white letters");
    }

    [DisplayFact]
    public void Edge_smoothing_follows_its_setting_from_the_next_frame_and_blends_the_edges_it_smooths()
    {
        using var window = new GameWindow(seed: 3);
        window.Run(20);
        var pictures = new List<(int Samples, int Blended)>();
        // Each pass captures first and steps the setting afterwards, so entry 0 belongs to the
        // starting setting and entry 3 to the one reached after three steps.
        for (int step = 0; step < 4; step++)
        {
            var shot = window.Capture($"edges-{LaceStep.Core.GameSettings.EdgeSmoothing}x");
            pictures.Add((window.Renderer.Samples, Blended(shot)));
            LaceStep.Core.GameSettings.StepEdgeSmoothing();
        }

        // Off, 2x, 4x, off: the GL may give more samples than asked, never fewer. An edge drawn
        // with samples blends the colours on its two sides, which a frame without them seldom has.
        string seen = string.Join(", ", pictures);
        Assert.True(pictures[0].Samples == 0 && pictures[3].Samples == 0, seen);
        Assert.True(pictures[1].Samples >= 2 && pictures[2].Samples >= 4, seen);
        // The higher count of the two unsmoothed frames is the baseline, so chance blends in the
        // scene must be beaten by 40% in both smoothed ones.
        int plain = Math.Max(pictures[0].Blended, pictures[3].Blended);
        Assert.True(pictures[1].Blended > plain * 1.4 && pictures[2].Blended > plain * 1.4, seen);
    }

    /// <summary>Pixels on a sharp step across a row whose colour lies well between the two sides'.</summary>
    private static int Blended(ScreenPixels shot)
    {
        int count = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 1; x < shot.Width - 1; x++)
            {
                // Compares each pixel with its left and right neighbours; the first and last
                // columns are skipped because they lack one.
                var a = shot.At(x - 1, y);
                var p = shot.At(x, y);
                var b = shot.At(x + 1, y);
                int step = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                int fromA = Math.Abs(a.R - p.R) + Math.Abs(a.G - p.G) + Math.Abs(a.B - p.B);
                int fromB = Math.Abs(b.R - p.R) + Math.Abs(b.G - p.G) + Math.Abs(b.B - p.B);
                // The pixel must be over a fifth of the step away from both sides and lie roughly
                // between them. From black to (100, 100, 100) the step is 300: a middle of (50,
                // 50, 50) is 150 from each and counts, while (10, 10, 10) is only 30 from the dark
                // side and does not.
                if (step > 90 && fromA > step / 5 && fromB > step / 5 && fromA + fromB < step * 6 / 5)
                {
                    count++;
                }
            }
        }

        return count;
    }

    [DisplayFact]
    public void Drawn_frames_allocate_nothing_and_the_platforms_share_one_draw_call()
    {
        using var window = new GameWindow(seed: 1, autoplay: true);
        // Two seconds are played first, so that first-use work is mostly done before measuring
        // starts.
        window.Run(120);

        // Only the drawing is measured: the play's own allocations are not the drawing's. Of a few
        // runs of frames the least counts, so a one-off (a mesh uploaded the first time it shows,
        // the text cache's first pruning) is not taken for a cost of every frame.
        var renderer = window.Renderer;
        long drawing = 0;
        // Wraps the renderer's draw call, so that only bytes allocated on this thread during
        // drawing are added up.
        window.Runtime.Draw = () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw();
            drawing += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        long least = long.MaxValue;
        // Stops at the first run that allocates nothing; otherwise the least of four runs of 150
        // frames is judged.
        for (int run = 0; run < 4 && least > 0; run++)
        {
            drawing = 0;
            window.Run(150);
            least = Math.Min(least, drawing);
        }

        Assert.Equal(0, least);
        int platforms = Find<Platform>(window.Runtime).Count();
        Assert.True(platforms > 5, $"{platforms} platforms");
        // More meshes than platforms, yet at most 24 draw calls: this holds only while meshes are
        // drawn in batches. A platform drawn by a call of its own would soon break the limit.
        Assert.True(renderer.MeshInstances > platforms, $"{renderer.MeshInstances} meshes drawn");
        Assert.InRange(renderer.MeshDrawCalls, 1, 24);
        // At most one call for each scenery layer, so the limit grows with the enum.
        Assert.InRange(renderer.SceneryDrawCalls, 1, Enum.GetValues<SceneryLayer>().Length);
    }

    private static EngineColor Sneaker(LaceStep.Sneakers.Sneaker s) => s.CurrentColor;

    /// <summary>
    /// Collects the matching components of active objects into a list, one for each object at most,
    /// so a caller can go on playing without disturbing the walk through the scene.
    /// </summary>
    private static IEnumerable<T> Find<T>(Runtime runtime) where T : Component
    {
        var found = new List<T>();
        runtime.ActiveScene.VisitActive(go =>
        {
            if (go.ActiveInHierarchy && go.GetComponent<T>() is { } c)
            {
                found.Add(c);
            }
        });
        return found;
    }

    /// <summary>Firework sparks in view, and how many of them show in their own colour in the picture.</summary>
    /// <summary>Sparks in view and those drawn in their colour, as seen through a see-through page backdrop when there is one.</summary>
    private static (int Shown, int Drawn) Sparks(GameWindow window, ScreenPixels shot, EngineColor? veil = null)
    {
        int shown = 0, drawn = 0;
        foreach (var system in Find<ParticleSystem>(window.Runtime).Where(p => p.GameObject.Name.StartsWith("Firework", StringComparison.Ordinal)))
        {
            foreach (var p in system.Particles.ToArray())
            {
                if (!window.OnScreen(p.Position))
                {
                    continue;
                }

                drawn++;
                var color = system.ColorAt(p);
                // Mixes the spark's colour toward the backdrop's by the backdrop's alpha: a red of
                // 1 behind black at 0.6 is looked for as 0.4. Without a backdrop the colour stays
                // as it is.
                var seen = veil is { } v ? EngineColor.Lerp(color, v.WithAlpha(1f), v.A).WithAlpha(color.A) : color;
                // The spark's own alpha decides whether it is strong enough to look for; the
                // backdrop plays no part in that.
                if (color.A > 0.5f && Near(shot, window.ToScreen(p.Position), 1, c => Close(c, seen, 0.3f)))
                {
                    shown++;
                }
            }
        }

        return (shown, drawn);
    }

    /// <summary>
    /// The share of pixels in a box that pass the test. The box is cut to the picture, and one
    /// wholly outside it has no pixels and gives 0, so a check for a minimum share fails instead of
    /// dividing by zero.
    /// </summary>
    private static double ShareIn(ScreenPixels shot, LaceStep.Engine.UI.ScreenRect box, Func<Color, bool> test)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, (int)box.Y); y < Math.Min(shot.Height, (int)(box.Y + box.Height)); y++)
        {
            for (int x = Math.Max(0, (int)box.X); x < Math.Min(shot.Width, (int)(box.X + box.Width)); x++)
            {
                all++;
                hits += test(shot.At(x, y)) ? 1 : 0;
            }
        }

        return all == 0 ? 0 : hits / (double)all;
    }

    private static double Share(ScreenPixels shot, Func<Color, bool> test) => shot.Pixels.Count(test) / (double)shot.Pixels.Length;

    /// <summary>
    /// Searches the square of 2 * radius + 1 pixels a side and stops at the first hit. Pixels
    /// beyond the picture are skipped, so a place far outside gives false, which would also satisfy
    /// a check that a colour is absent.
    /// </summary>
    private static bool Near(ScreenPixels shot, Vector2 at, int radius, Func<Color, bool> test)
    {
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
        {
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.At(x, y)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Each channel must be within the tolerance on the 0 to 1 scale, alpha left out; 0.06 is about
    /// 15 of 255 steps.
    /// </summary>
    private static bool Close(Color c, EngineColor e, float within) =>
        MathF.Abs(c.R / 255f - e.R) <= within && MathF.Abs(c.G / 255f - e.G) <= within && MathF.Abs(c.B / 255f - e.B) <= within;

    /// <summary>
    /// Bright in all channels and nearly grey: (230, 225, 210) spreads over 20 and passes, (255,
    /// 255, 205) over 50 and does not.
    /// </summary>
    private static bool Whiteish(Color c) => c.R > 200 && c.G > 200 && c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 25;

    /// <summary>Whether a drawn pixel has the hue of a colour, whatever light and fog did to its brightness.</summary>
    private static bool SameHue(Color c, EngineColor e, float degrees = 12f) =>
        SameHue(new EngineColor(c.R / 255f, c.G / 255f, c.B / 255f), e, degrees);

    private static bool SameHue(EngineColor a, EngineColor b, float degrees = 12f)
    {
        var (ha, sa) = HueAndSaturation(a);
        var (hb, sb) = HueAndSaturation(b);
        // Below a quarter of saturation the hue says little, so greys, white and black match
        // nothing, not even themselves. Code that negates this test therefore counts them as
        // different.
        if (sa < 0.25f || sb < 0.25f)
        {
            return false;
        }

        // Takes the shorter way round the colour circle: hues 355 and 5 are 350 apart one way and
        // 10 the other, so they match within 12 degrees.
        float d = MathF.Abs(ha - hb) % 360f;
        return MathF.Min(d, 360f - d) <= degrees;
    }

    private static (float Hue, float Saturation) HueAndSaturation(EngineColor c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        // Black and pure greys have no hue; leaving here also avoids dividing by zero below.
        if (max <= 0f || d <= 0f)
        {
            return (0f, 0f);
        }

        // The strongest channel picks the sector, and the other two place the hue in it, in units
        // of 60 degrees. For (1, 0, 0.5) this gives -0.5, or -30 degrees, which the next line
        // turns into 330.
        float h = max == c.R ? (c.G - c.B) / d % 6f : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
        return ((h * 60f + 360f) % 360f, d / max);
    }

    /// <summary>The game in a window of this process (540 x 960 unless asked), played in steps of 1/60 s.</summary>
    private sealed class GameWindow : IDisposable
    {
        private readonly SceneRenderer _renderer;
        private readonly PlaySession _session;
        private readonly TempFolder _folder = new();

        /// <summary>
        /// The order matters: statics are reset before the new runtime exists, the window opens
        /// before the renderer is made because drawing needs its graphics context, and the screen
        /// size and draw call are in place before the game boots. Without autoplay the session gets
        /// the live pointer driver, fed with idle samples.
        /// </summary>
        public GameWindow(ulong seed, bool autoplay = false)
        {
            GameStatics.ResetAll();
            Runtime = new Runtime(new RuntimeOptions
            {
                Log = new GameLog { EchoToStandardError = false },
                Store = new MemoryKeyValueStore(),
                Seed = seed,
                DataDirectory = _folder.Path,
            });
            SetTraceLogLevel(TraceLogLevel.Warning);
            // Window flags must be set before InitWindow to apply to the window it opens.
            SetConfigFlags(ConfigFlags.HiddenWindow);
            // An unset or empty variable gives 540x960; if parsing yields no size, the program's
            // own window size is used.
            var size = DesktopOptions.Parse(["--size", Environment.GetEnvironmentVariable("LACESTEP_LOOK_SIZE") is { Length: > 0 } s ? s : "540x960"], out _).WindowSize
                ?? (DesktopProgram.WindowWidth, DesktopProgram.WindowHeight);
            InitWindow(size.Width, size.Height, "LaceStep look");
            Assert.True(IsWindowReady(), "the window did not open");
            Runtime.Input.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
            _renderer = new SceneRenderer(Runtime);
            Runtime.Draw = _renderer.Draw;
            GameBoot.Start(Runtime);
            _session = PlaySession.Start(Runtime, autoplay ? PointerDriver.AutoPlayer : PointerDriver.Live, null, null, HeadlessHost.DefaultFrameTime);
        }

        public Runtime Runtime { get; }

        public SceneRenderer Renderer => _renderer;

        /// <summary>
        /// Plays and draws each frame, unlike RunUntil and Hold.
        /// </summary>
        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _session.RunFrame(Frame, PointerSample.Idle);
            }
        }

        /// <summary>
        /// Checks the condition after each frame, never before the first, and returns false when
        /// the frames run out. The draw call is put back even if the condition throws, since later
        /// captures need it.
        /// </summary>
        public bool RunUntil(Func<bool> done, int maxFrames)
        {
            // Undrawn frames play at full speed; only the pictures asked for are drawn.
            var draw = Runtime.Draw;
            Runtime.Draw = null;
            try
            {
                for (int i = 0; i < maxFrames; i++)
                {
                    _session.RunFrame(Frame, PointerSample.Idle);
                    if (done())
                    {
                        return true;
                    }
                }

                return false;
            }
            finally
            {
                Runtime.Draw = draw;
            }
        }

        /// <summary>
        /// Runs undrawn frames past the built-in player, as if nobody touched the game: an end page
        /// stays open as long as the test looks at it.
        /// </summary>
        public void Hold(int frames)
        {
            var draw = Runtime.Draw;
            Runtime.Draw = null;
            try
            {
                for (int i = 0; i < frames; i++)
                {
                    // Goes to the runtime directly and not through the session, which is what
                    // leaves the built-in player out.
                    Runtime.RunFrame(Frame, PointerSample.Idle);
                }
            }
            finally
            {
                Runtime.Draw = draw;
            }
        }

        /// <summary>
        /// Plays and draws one frame through the session and returns its pixels, so the game is one
        /// frame further on afterwards. Read positions and colours after this call to compare them
        /// with the picture.
        /// </summary>
        public ScreenPixels Capture(string name)
        {
            if (Environment.GetEnvironmentVariable("LACESTEP_LOOK_DIR") is { Length: > 0 } dir)
            {
                _renderer.CapturePath = Path.Combine(dir, $"{name}-{GetScreenWidth()}x{GetScreenHeight()}.png");
            }

            // Both capture requests have to be set before the frame runs, because the renderer
            // acts on them while it draws.
            _renderer.CaptureToMemory = true;
            _session.RunFrame(Frame, PointerSample.Idle);
            return _renderer.Captured ?? throw new InvalidOperationException("no frame was drawn");
        }

        /// <summary>Where a world point is drawn, in window pixels from the top left.</summary>
        public Vector2 ToScreen(Vector3 world)
        {
            // Built anew on each call, so it follows the camera as it moves. The point is mirrored
            // to match the way the scene is drawn.
            var view = new CameraView(Camera.Main!, GetScreenWidth(), GetScreenHeight());
            return GetWorldToScreen(Mirror.Point(world), view.ToDrawing());
        }

        public bool OnScreen(Vector3 world)
        {
            var p = ToScreen(world);
            // The 8-pixel margin keeps the squares searched around such a point, up to radius 8 in
            // these tests, within the window.
            return p.X > 8 && p.Y > 8 && p.X < GetScreenWidth() - 8 && p.Y < GetScreenHeight() - 8;
        }

        public void Dispose()
        {
            // The session ends first, then the draw call is dropped so that nothing can draw with
            // a disposed renderer. The renderer goes before the window, while the graphics context
            // that holds its resources still exists.
            _session.Dispose();
            Runtime.Draw = null;
            _renderer.Dispose();
            CloseWindow();
            _folder.Dispose();
        }
    }
}
