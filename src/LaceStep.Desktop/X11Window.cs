using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LaceStep.Desktop;

/// <summary>This process's window on the X server, found from a connection of our own.</summary>
internal static unsafe class X11Window
{
    /// <summary>
    /// The window stamped with this process's id by the window library, searched a few levels under
    /// the root (a window manager may have framed it); 0 when there is none. Call it on the thread
    /// that runs the window.
    /// </summary>
    /// <remarks>
    /// Other programs' windows come and go while the tree is walked (a menu closing as it starts
    /// the game, a notification): asking after one that is already gone is an error, and the X
    /// library's own answer to an error is to end the process. So for the walk the process takes
    /// errors as answers (the call that met one just fails), and puts the handler back after
    /// every answer is in. The window library sets and restores its own handler the same way, on
    /// the same thread.
    /// </remarks>
    public static nuint FindOwn(nint display)
    {
        var previous = Native.XSetErrorHandler(&TakeErrorAsAnswer);
        try
        {
            nuint pidAtom = Native.XInternAtom(display, "_NET_WM_PID", 1);
            nuint found = pidAtom == 0 ? 0 : Find(display, Native.XDefaultRootWindow(display), pidAtom, depth: 0);
            Native.XSync(display, 0);
            return found;
        }
        finally
        {
            Native.XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TakeErrorAsAnswer(nint display, nint errorEvent) => 0;

    private static nuint Find(nint display, nuint parent, nuint pidAtom, int depth)
    {
        if (depth > 3 || Native.XQueryTree(display, parent, out _, out _, out nuint* children, out uint count) == 0)
        {
            return 0;
        }

        try
        {
            for (uint i = 0; i < count; i++)
            {
                if (Native.XGetWindowProperty(display, children[i], pidAtom, 0, 1, 0, 0, out _, out int format, out nuint items, out _, out byte* data) == 0
                    && data is not null)
                {
                    bool ours = format == 32 && items == 1 && (int)*(nuint*)data == Environment.ProcessId;
                    Native.XFree(data);
                    if (ours)
                    {
                        return children[i];
                    }
                }

                nuint found = Find(display, children[i], pidAtom, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }
        }
        finally
        {
            if (children is not null)
            {
                Native.XFree(children);
            }
        }

        return 0;
    }

    private static class Native
    {
        private const string X = "libX11.so.6";

        [DllImport(X, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

        [DllImport(X)]
        public static extern nuint XDefaultRootWindow(nint display);

        [DllImport(X)]
        public static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

        [DllImport(X)]
        public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
            nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

        [DllImport(X)]
        public static extern int XFree(void* data);

        [DllImport(X)]
        public static extern int XSync(nint display, int discard);

        [DllImport(X)]
        public static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    }
}
