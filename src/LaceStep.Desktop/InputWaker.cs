using System.Runtime.InteropServices;

namespace LaceStep.Desktop;

/// <summary>
/// Ends a slow frame's wait as soon as the player touches a key, a mouse button or the mouse: a
/// connection of its own to the X server, listening to the raw input events of every device. It
/// only learns that something came; the window library still reads the input itself. Where there is
/// no X server (or no input extension) there is no waker, and a slow frame waits its whole time.
/// </summary>
internal sealed unsafe class InputWaker : IDisposable
{
    private const int XIAllDevices = 0;
    private const int XIRawKeyPress = 13;
    private const int XIRawMotion = 17;
    private const short PollIn = 1;

    private readonly nint _display;
    private readonly int _fd;

    private InputWaker(nint display)
    {
        _display = display;
        _fd = Native.XConnectionNumber(display);
    }

    public static InputWaker? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            nint display = Native.XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 0;
            if (Native.XQueryExtension(display, "XInputExtension", out _, out _, out _) == 0
                || Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }

            // Raw key press and release, button press and release, and motion: bits 13 to 17.
            byte* mask = stackalloc byte[4];
            uint bits = 0;
            for (int e = XIRawKeyPress; e <= XIRawMotion; e++)
            {
                bits |= 1u << e;
            }

            *(uint*)mask = bits;
            var events = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = mask };
            Native.XISelectEvents(display, Native.XDefaultRootWindow(display), &events, 1);
            Native.XFlush(display);
            return new InputWaker(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Waits up to <paramref name="milliseconds"/>; true when input came meanwhile (or had come since the last wait).</summary>
    public bool Wait(int milliseconds)
    {
        if (Drain())
        {
            return true;
        }

        var fds = new PollFd { Fd = _fd, Events = PollIn };
        return Native.poll(&fds, 1, Math.Max(0, milliseconds)) > 0 && Drain();
    }

    /// <summary>Throws away what came; true when anything did.</summary>
    public bool Drain()
    {
        bool any = false;
        XEvent ev;
        while (Native.XPending(_display) > 0)
        {
            Native.XNextEvent(_display, &ev);
            any = true;
        }

        return any;
    }

    public void Dispose() => Native.XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private static class Native
    {
        private const string X = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [DllImport(X)]
        public static extern nint XOpenDisplay(byte* name);

        [DllImport(X)]
        public static extern int XCloseDisplay(nint display);

        [DllImport(X, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);

        [DllImport(X)]
        public static extern nuint XDefaultRootWindow(nint display);

        [DllImport(X)]
        public static extern int XConnectionNumber(nint display);

        [DllImport(X)]
        public static extern int XFlush(nint display);

        [DllImport(X)]
        public static extern int XPending(nint display);

        [DllImport(X)]
        public static extern int XNextEvent(nint display, XEvent* ev);

        [DllImport(Xi)]
        public static extern int XIQueryVersion(nint display, ref int major, ref int minor);

        [DllImport(Xi)]
        public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

        [DllImport("libc", SetLastError = true)]
        public static extern int poll(PollFd* fds, nuint count, int timeout);
    }
}
