/*
 * Reads and checks the options that concern the window, for the parser in the record's other part.
 * Parse uses IsWindowOption to recognise the names, sends --size and --fps with their values to
 * ParseWindowOption, and handles --stats itself as a flag. WindowConflict runs after all arguments
 * are read, because it compares options that may come in any order.
 */
using System.Globalization;

namespace LaceStep.Desktop;

/// <summary>The window's options: its size, the frame rate cap and the frame-time report.</summary>
public sealed partial record DesktopOptions
{
    /// <summary>
    /// Both limits come from the replay header, so changing them there also changes which --size
    /// values are accepted.
    /// </summary>
    public const int MinWindowSide = LaceStep.Play.ReplayHeader.MinScreenSide;
    public const int MaxWindowSide = LaceStep.Play.ReplayHeader.MaxScreenSide;
    public const int MaxFrameRate = 1000;

    /// <summary>Window width and height as asked for with --size; null keeps the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Frame rate cap asked for with --fps (0: none); null keeps the game's own (60).</summary>
    public int? FrameRate { get; init; }

    /// <summary>Print the frame-time report at exit.</summary>
    public bool Stats { get; init; }

    private static bool IsWindowOption(string name) => name is "--size" or "--fps" or "--stats";

    /// <summary>
    /// Returns null on success and the error text otherwise; options is replaced only on success.
    /// Any name but --fps is read as --size.
    /// </summary>
    private static string? ParseWindowOption(string name, string value, ref DesktopOptions options)
    {
        if (name == "--fps")
        {
            // NumberStyles.None allows digits only, so "-5" and "+5" fail to parse and no check
            // for negatives is needed.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > MaxFrameRate)
            {
                return $"--fps needs a whole number from 0 (no cap) to {MaxFrameRate}, not '{value}'";
            }

            options = options with { FrameRate = fps };
            return null;
        }

        // "1080x1920" gives x = 4, hence 1080 and 1920. No separator (-1) and an empty width (0)
        // are both refused by x <= 0; a second x makes the height fail.
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            return $"--size needs a width and a height in pixels such as 1080x1920, not '{value}'";
        }

        if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
        {
            return $"--size needs each side from {MinWindowSide} to {MaxWindowSide} pixels, not '{value}'";
        }

        options = options with { WindowSize = (width, height) };
        return null;
    }

    private static string? WindowConflict(DesktopOptions o)
    {
        // Tests for null rather than zero, so --fps 0 also counts as given.
        if (o.Headless && (o.WindowSize is not null || o.FrameRate is not null || o.Stats))
        {
            string option = o.WindowSize is not null ? "--size" : o.FrameRate is not null ? "--fps" : "--stats";
            return $"{option} needs the window; it cannot be used with --headless";
        }

        if (o.WindowSize is not null && o.ReplayPath is not null)
        {
            return "--size cannot be used with --replay: a replay plays in the window size it was recorded in";
        }

        return null;
    }
}
