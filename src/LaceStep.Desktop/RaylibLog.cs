using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LaceStep.Engine.Diagnostics;
using Raylib_cs;

namespace LaceStep.Desktop;

/// <summary>
/// Sends the window library's own messages to the game's log file instead of the terminal, where
/// every line the program writes starts with its name (a tiny window alone gave 35 lines about
/// the font before).
/// </summary>
internal static unsafe class RaylibLog
{
    private static GameLog? s_log;

    public static void Attach(GameLog log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            string kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => "error",
                TraceLogLevel.Warning => "warning",
                _ => "info",
            };
            s_log?.Info($"window library {kind}: {message.TrimEnd()}");
        }
        catch (Exception)
        {
            // Nothing may escape into the native caller.
        }
    }
}
