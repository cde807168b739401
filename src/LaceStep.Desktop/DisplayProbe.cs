using System.Net.Sockets;

namespace LaceStep.Desktop;

/// <summary>
/// Checks for a display server before the window is made: the windowing library ends the process
/// with a crash when it cannot reach one, so the program has to find out first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened; otherwise why not, in one line.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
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

        if (LocalDisplayNumber(display) is { } number && !CanReachLocalX(number))
        {
            return $"no display server answers on DISPLAY={display}";
        }

        return null;
    }

    /// <summary>The display number of a local X display such as ":0" or ":1.0"; null for remote ones.</summary>
    internal static string? LocalDisplayNumber(string display)
    {
        if (!display.StartsWith(':'))
        {
            return null;
        }

        string rest = display[1..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        string number = dot >= 0 ? rest[..dot] : rest;
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? number : null;
    }

    private static bool CanReachLocalX(string number)
    {
        string path = "/tmp/.X11-unix/X" + number;

        // Servers listen on the abstract socket, the socket file, or both.
        return TryConnect("\0" + path) || TryConnect(path);
    }

    private static bool TryConnect(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or IOException or ArgumentException)
        {
            return false;
        }
    }
}
