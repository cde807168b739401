using System.Diagnostics;

namespace LaceStep.Tests.Support;

/// <summary>The game's window program as built beside the tests, started as a player would start it.</summary>
internal static class GameProgram
{
    /// <summary>The program's assembly (the tests reference it, so it is built with them).</summary>
    public static string Assembly
    {
        get
        {
            string path = System.IO.Path.Combine(AppContext.BaseDirectory, "LaceStep.Desktop.dll");
            Assert.True(File.Exists(path), $"{path} is missing");
            return path;
        }
    }

    /// <summary>How to start it with these options, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Assembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>Starts it; what it writes is read and dropped as it comes, so that a full pipe never stops it.</summary>
    public static Process Start(params string[] args)
    {
        var process = Process.Start(StartInfo(args))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
