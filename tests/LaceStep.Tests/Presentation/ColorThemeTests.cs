/*
 * Checks how ColorChanger applies a colour theme to the shared materials and the scene's render
 * settings, and how it picks one from the list. Both tests go through StartWith, which starts the
 * level world, overrides the settings and then calls Init, before they call ChangeRandomColor. The
 * results are read back from SharedMaterials, RenderSettings and ActiveColorData.
 */
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Level;
using LaceStep.Presentation;
using LaceStep.Tests.Level;

namespace LaceStep.Tests.Presentation;

public class ColorThemeTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Green = new(0f, 1f, 0f);

    private static void StartWith(params ColorData[] themes)
    {
        // The record is in place before the start-up reads it.
        LevelWorld.Start([new ComplexityChance(1, 100, 0, 0)]);
        // The override goes ahead of Init, so the given themes are already in the settings when
        // ColorChanger sets itself up.
        ColorSettings.Override(new ColorSettings { ColorDatas = [.. themes] });
        ColorChanger.Init();
    }

    [Fact]
    public void A_theme_recolours_the_platforms_the_fog_and_the_sky_with_the_gradient_crossed()
    {
        // In argument order the colours end up as fog, gradient bottom, gradient top and
        // platforms. With a single theme, each random draw must give the same result.
        StartWith(new ColorData(Grey, Red, Blue, Green));
        var look = Runtime.Current!.ActiveScene.RenderSettings;
        var background = SharedMaterials.Get(SharedMaterials.Background);
        for (int level = 0; level < 5; level++)
        {
            ColorChanger.ChangeRandomColor();
            Assert.Equal(Green, SharedMaterials.Get(SharedMaterials.Platform).Color);
            Assert.Equal(Red, background.GetColor(SharedMaterials.ColorBot));
            Assert.Equal(Blue, background.GetColor(SharedMaterials.ColorTop));
            Assert.Equal(Grey, look.FogColor);
            Assert.Equal(Red, look.BackgroundBottom);
            Assert.Equal(Blue, look.BackgroundTop);
        }

        // Every platform of the level shares the recoloured material.
        LevelWorld.Generate();
        Assert.All(LevelGenerator.Chunks.SelectMany(c => c.Platforms), p =>
            Assert.Equal(Green, p.GetComponent<LaceStep.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color));
    }

    [Fact]
    public void Themes_are_drawn_from_the_whole_list_and_may_repeat()
    {
        // The themes differ only in the red of their last colour: 0, 0.25, 0.5 and 0.75.
        var themes = Enumerable.Range(0, 4).Select(i => new ColorData(Grey, Red, Blue, new Color(i / 4f, 0f, 0f))).ToArray();
        StartWith(themes);
        var drawn = new List<ColorData>();
        // With even, independent draws, the chance that 60 of them miss a given theme is 0.75 to
        // the power 60, about 3 in 100 million.
        for (int level = 0; level < 60; level++)
        {
            ColorChanger.ChangeRandomColor();
            drawn.Add(ColorChanger.ActiveColorData!);
        }

        Assert.Equal(themes.ToHashSet(), drawn.ToHashSet());
        // Zipping the list with itself shifted by one pairs each draw with the next, so one pair
        // holding the same object proves an immediate repeat.
        Assert.Contains(drawn.Zip(drawn.Skip(1)), pair => ReferenceEquals(pair.First, pair.Second));
    }
}
