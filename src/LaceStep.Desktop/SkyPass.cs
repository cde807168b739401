using LaceStep.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace LaceStep.Desktop;

/// <summary>
/// The sky behind everything: the background's top colour at the top of the window down to its
/// bottom colour at the horizon, then a short blend into the fog colour, which fills the rest: far
/// platforms, which fade into the fog near the horizon, meet it without a seam. The fill below the
/// horizon is the clear itself, so it costs no extra pass over the pixels.
/// </summary>
internal static class SkyPass
{
    public static void Draw(RenderSettings settings, Camera? camera, int width, int height)
    {
        var fog = settings.FogEnabled ? settings.FogColor : settings.BackgroundBottom;
        float horizon = camera is null ? height : HorizonY(camera, width, height);
        int band = Math.Max(2, height / 40);
        int top = (int)MathF.Round(Math.Clamp(horizon, 0f, height));
        ClearBackground(SceneRenderer.ToRay(fog));
        if (top > 0)
        {
            DrawRectangleGradientV(0, 0, width, top, SceneRenderer.ToRay(settings.BackgroundTop), SceneRenderer.ToRay(settings.BackgroundBottom));
        }

        if (top < height)
        {
            DrawRectangleGradientV(0, top, width, band, SceneRenderer.ToRay(settings.BackgroundBottom), SceneRenderer.ToRay(fog));
        }
    }

    /// <summary>Where the horizon crosses the window, in pixels from the top, for the camera's pitch.</summary>
    public static float HorizonY(Camera camera, int width, int height)
    {
        var forward = camera.Transform.Forward;
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float halfFov = camera.FieldOfViewFor(height > 0 ? width / (float)height : 0f) * MathF.PI / 360f;
        return height * 0.5f * (1f - MathF.Tan(pitchDown) / MathF.Tan(halfFov));
    }
}
