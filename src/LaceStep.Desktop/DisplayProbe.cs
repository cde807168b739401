using System.Runtime.InteropServices;

namespace LaceStep.Desktop;

/// <summary>
/// Checks for an X display before the window is made: the windowing library ends the process with
/// a crash when it cannot reach one, so the program has to find out first. The check opens the
/// display through the X library (which the window layer loads anyway) and closes it again.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long a display that neither answers nor refuses (a dead forwarding) is waited for.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private const string XLibrary = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise why not, in one line.</summary>
    /// <param name="environment">Reads an environment variable (the process's by default).</param>
    /// <param name="open">Tries the named X display (through the X library by default).</param>
    public static string? Problem(Func<string, string?>? environment = null, Func<string, DisplayAnswer>? open = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        environment ??= Environment.GetEnvironmentVariable;
        string? wayland = environment("WAYLAND_DISPLAY");
        string? display = environment("DISPLAY");

        // The window layer speaks X11 only: a Wayland session serves it through XWayland, which
        // sets DISPLAY. WAYLAND_DISPLAY alone would let the window layer crash the process.
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(wayland)
                ? "no display server: DISPLAY is not set (run under a desktop session or xvfb-run)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not; the window needs XWayland (or run under xvfb-run)";
        }

        return (open ?? Open)(display) switch
        {
            DisplayAnswer.Opened => null,
            DisplayAnswer.NoAnswer => $"cannot reach the X display DISPLAY={display}: it did not answer within {Patience.TotalSeconds:0} seconds",
            DisplayAnswer.NoXLibrary => $"cannot open the X display DISPLAY={display}: the X library ({XLibrary}) is not installed",
            _ => $"cannot reach the X display DISPLAY={display}: no display server answers there or it refused the connection (is the desktop session or the ssh forwarding still running?)",
        };
    }

    private static DisplayAnswer Open(string display)
    {
        // A forwarded display on a host that drops packets can block for minutes: the attempt runs
        // aside, and the program gives up waiting for it after a while.
        var attempt = Task.Factory.StartNew(() => TryOpen(display), TaskCreationOptions.LongRunning);
        return attempt.Wait(Patience) ? attempt.Result : DisplayAnswer.NoAnswer;
    }

    private static DisplayAnswer TryOpen(string display)
    {
        try
        {
            nint connection = Native.XOpenDisplay(display);
            if (connection == 0)
            {
                return DisplayAnswer.Refused;
            }

            _ = Native.XCloseDisplay(connection);
            return DisplayAnswer.Opened;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window cannot open either.
            return DisplayAnswer.NoXLibrary;
        }
    }

    private static class Native
    {
        [DllImport(XLibrary, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport(XLibrary)]
        public static extern int XCloseDisplay(nint display);
    }
}
