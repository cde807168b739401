using System.Globalization;
using LaceStep.Tests.Support;
using Raylib_cs;
using Xunit.Abstractions;
using static LaceStep.Tests.Desktop.UiScreenshotTests;

namespace LaceStep.Tests.Desktop;

/// <summary>
/// Pictures of the on-screen controls, driven as a player would drive them (xdotool): the HUD's
/// buttons, the pause panel, the settings page and the toast at 540 x 960 and 1080 x 1920, and
/// the contrast of the HUD's texts against the pixels behind them on every colour theme. Set
/// LACESTEP_SHOTS to a folder to keep the pictures for a look.
/// </summary>
public class ControlsScreenshotTests(ITestOutputHelper output)
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_hud_shows_a_pause_and_a_sound_button_in_its_top_corners_large_enough_for_a_finger(int width, int height)
    {
        using var shot = Shoot("hud-buttons", width, height, "--frames", "200", "--seed", "3");
        float s = width / 1080f;
        foreach (float centreX in new[] { 100f, 980f })
        {
            // The round button's white face, edge to edge across its middle row.
            int y = (int)(100f * s);
            int left = (int)((centreX - 90f) * s);
            int right = (int)((centreX + 90f) * s);
            var white = Enumerable.Range(left, right - left).Where(x => Light(shot.At(x, y + (int)(30 * s)))).ToList();
            Assert.True(white.Count > 0, $"no button at {centreX}: {shot.Describe()}");
            int side = white.Max() - white.Min();
            Assert.True(side >= 44 * s / 0.5f, $"the button at {centreX} is {side} px across");
            Assert.True(shot.Count((centreX - 35f) * s / width, 65f * s / height, (centreX + 35f) * s / width, 135f * s / height, Dark) > 40 * s * s,
                $"no icon on the button at {centreX}");
        }
    }

    [DisplayTheory(NeedsXdotool = true)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_pause_button_opens_the_panel_of_buttons(int width, int height)
    {
        float s = width / 1080f;
        using var shot = Shoot("pause-panel", width, height, ["--frames", "500", "--seed", "3"], window =>
        {
            Thread.Sleep(3500);
            Click(window, 100 * s, 100 * s);
        });
        // RESUME in yellow, three white buttons under it, dark labels on them all.
        Assert.True(shot.Count(0.3f, 0.38f, 0.7f, 0.42f, Yellow) > 2000 * s * s, "no RESUME: " + shot.Describe());
        Assert.True(shot.Count(0.3f, 0.47f, 0.7f, 0.7f, Light) > 20000 * s * s, "no white buttons");
        Assert.True(shot.Count(0.3f, 0.47f, 0.7f, 0.7f, Dark) > 3000 * s * s, "no labels");
    }

    [DisplayTheory(NeedsXdotool = true)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_settings_page_opens_from_the_pause_panel_with_its_sliders_switches_edge_smoothing_and_back_button(int width, int height)
    {
        float s = width / 1080f;
        using var shot = Shoot("settings", width, height, ["--frames", "520", "--seed", "3"], window =>
        {
            Thread.Sleep(3500);
            Click(window, 100 * s, 100 * s);
            Thread.Sleep(400);
            Click(window, 540 * s, 1100 * s);
        });
        Assert.True(shot.Count(0.2f, 0.1f, 0.8f, 0.16f, Dark) > 3000 * s * s, "no SETTINGS title: " + shot.Describe());
        Assert.True(shot.Count(0.3f, 0.18f, 0.7f, 0.3f, c => c.G > 100 && c.R < 80 && c.B < 80) > 1000 * s * s, "no slider fills");
        Assert.True(shot.Count(0.05f, 0.33f, 0.95f, 0.5f, Light) > 60000 * s * s, "no switch rows");

        // The edge smoothing row under them: its outline and letters on the white panel.
        Assert.True(shot.Count(0.1f, 0.635f, 0.9f, 0.7f, Dark) > 4000 * s * s, "no edge smoothing row");
        Assert.True(shot.Count(0.3f, 0.78f, 0.7f, 0.82f, Yellow) > 2000 * s * s, "no BACK button");
    }

    [DisplayTheory(NeedsXdotool = true)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void M_shows_a_toast_that_says_what_the_sound_did(int width, int height)
    {
        float s = width / 1080f;
        using var shot = Shoot("toast", width, height, ["--frames", "330", "--seed", "3"], window =>
        {
            // Pressed again and again until the program ends, so that the last frame shows the toast.
            Thread.Sleep(3000);
            for (int i = 0; i < 40; i++)
            {
                try
                {
                    Xdotool.Run(TimeSpan.FromSeconds(5), "key", "--window", window, "m");
                }
                catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
                {
                    break;
                }

                Thread.Sleep(350);
            }
        });
        // The dark backing above the middle, white letters on it.
        Assert.True(shot.Count(0.25f, 0.31f, 0.75f, 0.37f, c => c.R < 70 && c.G < 70 && c.B < 90) > 6000 * s * s, "no toast: " + shot.Describe());
        Assert.True(shot.Count(0.3f, 0.32f, 0.7f, 0.36f, Light) > 800 * s * s, "no text on the toast");
    }

    /// <summary>
    /// White text on the sky needs 3 to 1 against what is right behind it: each HUD text's backing,
    /// measured beside the letters on every theme, in its brightest pixel.
    /// </summary>
    [DisplayFact]
    public void Every_hud_text_keeps_three_to_one_against_the_pixels_behind_it_on_every_theme()
    {
        const int width = 540;
        const float s = width / 1080f;
        var report = new List<string>();
        var seeds = ThemeSeeds();
        for (int theme = 0; theme < seeds.Length; theme++)
        {
            using var folder = new TempFolder();
            using var shot = Shoot($"theme{theme + 1}", width, 960, "--frames", "150", "--seed",
                seeds[theme].ToString(CultureInfo.InvariantCulture), "--record", folder.File("run.jsonl"));
            string log = File.ReadAllText(Path.Combine(shot.Data, "LaceStep.log"));
            Assert.Contains($"colour theme {theme + 1} of 7", log);

            // Strips inside each backing beside its letters (reference units: centre x, centre y
            // from the top, strip left and right, half height).
            foreach (var (name, cx, cy, from, to, half) in new[]
            {
                ("LEVEL", 540f, 120f, 20f, 44f, 20f),
                ("BOOST", 170f, 330f, 6f, 16f, 10f),
                ("HINT", 540f, 1700f, 20f, 50f, 20f),
            })
            {
                float backingHalf = name switch { "LEVEL" => 280f, "BOOST" => 85f, _ => 440f };
                double brightest = 0;
                foreach (int side in new[] { -1, 1 })
                {
                    for (float x = from; x < to; x++)
                    {
                        for (float y = -half; y <= half; y++)
                        {
                            var c = shot.At((int)((cx + (side * (backingHalf - x))) * s), (int)((cy + y) * s));
                            brightest = Math.Max(brightest, Luminance(c));
                        }
                    }
                }

                double contrast = 1.05 / (brightest + 0.05);
                report.Add($"theme {theme + 1} {name} {contrast:0.00}");
                Assert.True(contrast >= 3.0, $"{name} on theme {theme + 1}: {contrast:0.00} to 1 ({string.Join(", ", report)})");
            }

            output.WriteLine(string.Join(", ", report.TakeLast(3)));

            // The letters themselves are there, white.
            Assert.True(shot.Count(0.35f, 0.04f, 0.65f, 0.08f, c => c.R > 235 && c.G > 235 && c.B > 235) > 150, $"no LEVEL text on theme {theme + 1}");
        }
    }

    /// <summary>The relative luminance of a pixel, as contrast ratios are defined on.</summary>
    internal static double Luminance(Color c)
    {
        static double Lin(byte v)
        {
            double x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Lin(c.R)) + (0.7152 * Lin(c.G)) + (0.0722 * Lin(c.B));
    }

    /// <summary>A seed whose first level shows each of the seven themes, in theme order (the program's log confirms it).</summary>
    private static int[] ThemeSeeds()
    {
        var seeds = new int[7];
        int found = 0;
        for (int seed = 1; seed < 400 && found < 7; seed++)
        {
            var host = TestGame.Boot(seed: (ulong)seed);
            host.Frame();
            int theme = LaceStep.Presentation.ColorSettings.GetColorDatas.IndexOf(LaceStep.Presentation.ColorChanger.ActiveColorData!);
            if (seeds[theme] == 0)
            {
                seeds[theme] = seed;
                found++;
            }
        }

        return seeds;
    }

    /// <summary>
    /// A click made in the same instant as the pointer's move, as a tap on a touch screen makes it:
    /// the press must count where the pointer arrived, not where the window last saw it.
    /// </summary>
    private static void Click(string window, float x, float y) =>
        Xdotool.Run("mousemove", "--window", window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    private static bool Light(Color c) => c.R > 225 && c.G > 225 && c.B > 225;

    private static bool Dark(Color c) => c.R < 80 && c.G < 80 && c.B < 100;

    private static bool Yellow(Color c) => c.R > 220 && c.G > 170 && c.B < 110;
}
