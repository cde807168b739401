using System.Numerics;
using System.Runtime.InteropServices;

namespace LaceStep.Desktop;

/// <summary>
/// Presses and releases of the left mouse button as the X server reports them, one by one, through
/// the input extension's raw events on a connection of our own. The window library only samples the
/// button's state once a frame, so a click whose press and release both come between two frames
/// never shows there; here it does. Each press also comes with where the pointer was as it went
/// down, asked of the server right after the press was read: a pointer moved in the same instant as
/// the press (a tap on a touch screen, a fast flick and click) has not reached the library's own
/// position yet when the press is read here. Only on X (XWayland included) and where the extension answers;
/// elsewhere <see cref="Open"/> gives null and the library's own state is used alone.
/// </summary>
internal sealed unsafe class RawMouseButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllDevices = 0;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nuint _window;

    private RawMouseButtons(nint display, int opcode, nuint window)
    {
        _display = display;
        _opcode = opcode;
        _window = window;
    }

    // Devices whose button is down, one bit each. Raw events come from each physical device and
    // again, not always both, from the master pointer it drives; only the physical ones count.
    private ulong _downDevices;

    /// <summary>Whether the button is down on any mouse after the events read so far.</summary>
    public bool IsDown => _downDevices != 0;

    /// <summary>
    /// Where the pointer stood in the window's pixels when the latest press was read; null when the
    /// window or the pointer could not be found there (then the library's position is all there is).
    /// </summary>
    public Vector2? PressPosition { get; private set; }

    public static RawMouseButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            nint display = Native.XOpenDisplay((byte*)null);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 0;
            if (Native.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || Native.XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Native.XCloseDisplay(display);
                return null;
            }

            // XI_RawButtonPress and XI_RawButtonRelease are bits 15 and 16 of the mask.
            byte* mask = stackalloc byte[4];
            mask[0] = 0;
            mask[1] = 1 << (XIRawButtonPress - 8);
            mask[2] = 1 << (XIRawButtonRelease - 16);
            mask[3] = 0;
            var events = new XIEventMask { DeviceId = XIAllDevices, MaskLength = 4, Mask = mask };
            Native.XISelectEvents(display, Native.XDefaultRootWindow(display), &events, 1);
            Native.XFlush(display);
            return new RawMouseButtons(display, opcode, X11Window.FindOwn(display));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events that came since the last call; true when a press was among them.</summary>
    public bool Poll()
    {
        bool pressed = false;
        XEvent ev;
        while (Native.XPending(_display) > 0)
        {
            Native.XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode)
            {
                continue;
            }

            if (Native.XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            try
            {
                var raw = (XIRawEventHead*)cookie->Data;
                if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && raw->Detail == LeftButton && raw->DeviceId == raw->SourceId)
                {
                    ulong bit = 1ul << (raw->DeviceId & 63);
                    if (cookie->EvType == XIRawButtonPress)
                    {
                        pressed = true;
                        _downDevices |= bit;
                    }
                    else
                    {
                        _downDevices &= ~bit;
                    }
                }
            }
            finally
            {
                Native.XFreeEventData(_display, cookie);
            }
        }

        if (pressed)
        {
            PressPosition = _window != 0
                && Native.XQueryPointer(_display, _window, out _, out _, out _, out _, out int x, out int y, out _) != 0
                ? new Vector2(x, y)
                : null;
        }

        return pressed;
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
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The leading fields of XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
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
        public static extern int XFlush(nint display);

        [DllImport(X)]
        public static extern int XPending(nint display);

        [DllImport(X)]
        public static extern int XNextEvent(nint display, XEvent* ev);

        [DllImport(X)]
        public static extern int XGetEventData(nint display, XGenericEventCookie* cookie);

        [DllImport(X)]
        public static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

        [DllImport(X)]
        public static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
            out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

        [DllImport(Xi)]
        public static extern int XIQueryVersion(nint display, ref int major, ref int minor);

        [DllImport(Xi)]
        public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
    }
}
