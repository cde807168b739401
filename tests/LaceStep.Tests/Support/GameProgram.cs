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

    /// <summary>Runs it to its end (a minute at most) and gives its exit code and what it wrote to each stream.</summary>
    public static (int Exit, string Output, string Errors) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = StartInfo(args);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within a minute");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Every line on standard error is one of the program's own, prefixed, with no trace behind it.</summary>
    public static void AssertOwnLines(string errors)
    {
        foreach (string line in errors.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.Matches("^LaceStep: (error: |warning: )?", line);
        }

        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("Exception:", errors);
    }
}
