namespace LaceStep.Desktop;

/// <summary>
/// How large the window opens on a monitor: the first window (no size remembered or asked for)
/// is portrait 9:16 at about 85 % of the monitor's height, so a small laptop screen gets a window
/// that fits and a 4K screen one that is not tiny; a remembered size larger than the monitor is
/// shrunk, its shape kept, to fit. Pure arithmetic, so that it is tested without a display.
/// </summary>
public static class WindowSizing
{
    public const float FirstHeightShare = 0.85f;

    /// <summary>Most of the monitor a shrunk window takes: room is left for the title bar and a panel.</summary>
    public const float FitWidthShare = 0.95f;

    public const float FitHeightShare = 0.9f;

    /// <summary>The first window for a monitor of this size in pixels; the default 540 x 960 when the size is unknown.</summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (DesktopProgram.WindowWidth, DesktopProgram.WindowHeight);
        }

        float height = monitorHeight * FirstHeightShare;
        float width = height * 9f / 16f;
        if (width > monitorWidth * FitWidthShare)
        {
            // A monitor standing on its side that is very narrow: the width decides.
            width = monitorWidth * FitWidthShare;
            height = width * 16f / 9f;
        }

        return Even(width, height);
    }

    /// <summary>A remembered size, shrunk with its shape kept when it is larger than the monitor; unchanged otherwise.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return (width, height);
        }

        float k = Math.Min(monitorWidth * FitWidthShare / width, monitorHeight * FitHeightShare / height);
        return Even(width * k, height * k);
    }

    private static (int, int) Even(float width, float height) =>
        (Math.Max(DesktopOptions.MinWindowSide, (int)(width / 2f) * 2), Math.Max(DesktopOptions.MinWindowSide, (int)(height / 2f) * 2));
}
