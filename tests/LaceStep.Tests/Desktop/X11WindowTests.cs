using System.Runtime.InteropServices;
using LaceStep.Desktop;

namespace LaceStep.Tests.Desktop;

public class X11WindowTests
{
    /// <summary>
    /// The search for the game's own window walks every window on the screen; others' windows
    /// vanishing meanwhile (here a churn of short-lived ones on another connection) must not end the
    /// process, which the X library does on an error nobody handles.
    /// </summary>
    [DisplayFact]
    public void The_search_for_the_own_window_lives_through_windows_that_vanish_meanwhile()
    {
        nint searcher = XOpenDisplay(0);
        nint churner = XOpenDisplay(0);
        Assert.NotEqual(0, searcher);
        Assert.NotEqual(0, churner);
        // Windows of other programs carry the process id property the search reads.
        Assert.NotEqual(0u, XInternAtom(churner, "_NET_WM_PID", 0));
        using var stop = new CancellationTokenSource();
        using var churning = new ManualResetEventSlim();
        var churn = Task.Factory.StartNew(() =>
        {
            nuint root = XDefaultRootWindow(churner);
            var windows = new nuint[40];
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < windows.Length; i++)
                {
                    windows[i] = XCreateSimpleWindow(churner, root, 0, 0, 8, 8, 0, 0, 0);
                }

                XSync(churner, 0);
                churning.Set();
                foreach (var w in windows)
                {
                    // One at a time, so that the walk's questions fall between the windows' ends.
                    XDestroyWindow(churner, w);
                    XSync(churner, 0);
                }
            }
        }, TaskCreationOptions.LongRunning);

        try
        {
            Assert.True(churning.Wait(TimeSpan.FromSeconds(10)), "the churn did not start");
            var until = DateTime.UtcNow.AddSeconds(1.5);
            while (DateTime.UtcNow < until)
            {
                // No window of this process: every walk reads the churner's windows to the end.
                Assert.Equal(0u, X11Window.FindOwn(searcher));
            }
        }
        finally
        {
            stop.Cancel();
            churn.Wait();
            XCloseDisplay(churner);
            XCloseDisplay(searcher);
        }
    }

    private const string X = "libX11.so.6";

    [DllImport(X)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X)]
    private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [DllImport(X)]
    private static extern int XDestroyWindow(nint display, nuint window);

    [DllImport(X, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(X)]
    private static extern int XSync(nint display, int discard);
}
