using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace LaceStep.Desktop;

/// <summary>
/// The Windows download is a windowed program, so opening it from Explorer shows no console beside
/// the game. Started from a terminal, such a program has no console of its own: it takes the
/// terminal's, so that the help, the version and error lines appear where they were asked for.
/// Output sent to a file or a pipe keeps going there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareReadWrite = 0x3;
    private const uint OpenExisting = 3;

    /// <summary>Attaches to the parent's console when standard output or error has nowhere to go; does nothing off Windows.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        bool outMissing = !Usable(GetStdHandle(StandardOutput));
        bool errorMissing = !Usable(GetStdHandle(StandardError));
        if ((!outMissing && !errorMissing) || !AttachConsole(AttachParentProcess))
        {
            // Its output already goes somewhere, or there is no parent console (started from Explorer).
            return;
        }

        if (outMissing && Reopen(StandardOutput))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), Console.OutputEncoding) { AutoFlush = true });
        }

        if (errorMissing && Reopen(StandardError))
        {
            Console.SetError(new StreamWriter(Console.OpenStandardError(), Console.OutputEncoding) { AutoFlush = true });
        }
    }

    /// <summary>Points the standard handle at the attached console's output, unless attaching did so already.</summary>
    [SupportedOSPlatform("windows")]
    private static bool Reopen(int which)
    {
        if (Usable(GetStdHandle(which)))
        {
            return true;
        }

        nint console = CreateFileW("CONOUT$", GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        return Usable(console) && SetStdHandle(which, console);
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    [SupportedOSPlatform("windows")]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [SupportedOSPlatform("windows")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    [SupportedOSPlatform("windows")]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [SupportedOSPlatform("windows")]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
