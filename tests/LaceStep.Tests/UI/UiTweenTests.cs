/*
 * Runs a fill and an alpha tween side by side on one image and checks them midway and after both
 * have ended.
 */
using LaceStep.Engine.Core;
using LaceStep.Engine.Mathematics;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;
using LaceStep.Tests.Support;

namespace LaceStep.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Fill_and_alpha_tweens_drive_the_graphic_from_where_it_stands()
    {
        var host = TestGame.Engine();
        var image = new GameObject("Bar").AddComponent<Image>();
        image.FillAmount = 0.1f;
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        image.TweenFillAmount(0.5f, 0.5f).SetEase(Ease.Linear);
        image.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        // Fifteen frames are 0.25 s: half of the fill's 0.5 s, so 0.1 + 0.4 / 2 = 0.3, and a
        // quarter of the alpha's 1 s, so 0.75.
        host.Frames(15, 1f / 60f);
        Assert.Equal(0.3f, image.FillAmount, 3);
        Assert.Equal(0.75f, image.Color.A, 3);

        host.Frames(60, 1f / 60f);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }
}
