using System.Runtime.InteropServices;

namespace LaceStep.Desktop;

/// <summary>
/// Lets a still window sleep until input comes, yet draw ten times a second. While it runs, the
/// window library waits for the window's events at the end of each frame instead of polling them,
/// so a key, a click or the mouse wakes the next frame at once, input already read; and this ticker
/// sends the window an empty message of its own every <see cref="Interval"/>, from a connection of its
/// own to the X server, so the wait never lasts longer. Without an X server there is no ticker.
/// </summary>
internal sealed unsafe class StillTicker : IDisposable
{
    /// <summary>The longest a still window sleeps: 10 frames a second.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private const int ClientMessage = 33;

    private readonly nint _display;
    private readonly nuint _window;
    private readonly nuint _tick;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _running;
    private volatile bool _disposed;

    private StillTicker(nint display, nuint window)
    {
        _display = display;
        _window = window;
        _tick = Native.XInternAtom(display, "LACESTEP_TICK", 0);
        _thread = new Thread(Run) { IsBackground = true, Name = "still window ticker" };
        _thread.Start();
    }

    /// <summary>
    /// A ticker for this process's window, found among the X server's windows by the process id the
    /// window library stamps on it; null off X or when no such window is found.
    /// </summary>
    public static StillTicker? Open()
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

            nuint window = X11Window.FindOwn(display);
            if (window == 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }

            return new StillTicker(display, window);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the ticks are being sent.</summary>
    public bool Running
    {
        get => _running;
        set
        {
            _running = value;
            if (value)
            {
                _wake.Set();
            }
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _running = false;
        _wake.Set();
        _thread.Join();
        Native.XCloseDisplay(_display);
        _wake.Dispose();
    }

    private void Run()
    {
        while (!_disposed)
        {
            if (!_running)
            {
                _wake.WaitOne();
                continue;
            }

            Thread.Sleep(Interval);
            if (_running && !_disposed)
            {
                Send();
            }
        }
    }

    private void Send()
    {
        // An XClientMessageEvent in the 192 bytes of an XEvent, at the x64 offsets of its fields.
        byte* ev = stackalloc byte[192];
        new Span<byte>(ev, 192).Clear();
        *(int*)ev = ClientMessage;
        *(nint*)(ev + 24) = _display;
        *(nuint*)(ev + 32) = _window;
        *(nuint*)(ev + 40) = _tick;
        *(int*)(ev + 48) = 32;
        Native.XSendEvent(_display, _window, 0, 0, ev);
        Native.XFlush(_display);
    }

    private static class Native
    {
        private const string X = "libX11.so.6";

        [DllImport(X)]
        public static extern nint XOpenDisplay(byte* name);

        [DllImport(X)]
        public static extern int XCloseDisplay(nint display);

        [DllImport(X, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

        [DllImport(X)]
        public static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte* ev);

        [DllImport(X)]
        public static extern int XFlush(nint display);
    }
}
