/*
 * Forwards messages to the log of whichever runtime is current at the moment of the call. With no
 * runtime, warnings and errors still reach standard error in the same one-line form, while info
 * messages are dropped.
 */
namespace LaceStep.Engine.Diagnostics;

/// <summary>The current runtime's log, for game code.</summary>
public static class Log
{
    public static void Info(string message) => Core.Runtime.Current?.Log.Info(message);

    public static void Warning(string message)
    {
        if (Core.Runtime.Current is { } runtime)
        {
            runtime.Log.Warning(message);
        }
        else
        {
            Console.Error.WriteLine(GameLog.StandardErrorLine(LogLevel.Warning, message));
        }
    }

    public static void Error(string message)
    {
        if (Core.Runtime.Current is { } runtime)
        {
            runtime.Log.Error(message);
        }
        else
        {
            Console.Error.WriteLine(GameLog.StandardErrorLine(LogLevel.Error, message));
        }
    }
}
