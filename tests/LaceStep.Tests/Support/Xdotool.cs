using System.Diagnostics;
using System.Globalization;

namespace LaceStep.Tests.Support;

/// <summary>
/// xdotool, run with a time limit: a window test that waits on a window that never comes, or a
/// focus that never arrives, fails after a while instead of holding up the whole run.
/// </summary>
internal static class Xdotool
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(20);

    /// <summary>Runs xdotool and gives what it printed; throws when it fails or outlasts the limit.</summary>
    public static string Run(params string[] args) => Run(DefaultLimit, args);

    public static string Run(TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish within {limit.TotalSeconds} s");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result.Trim()}");
        }

        return output.Result.Trim();
    }

    /// <summary>
    /// The game's window once it is shown (mapped: focus and input go only to a shown window).
    /// Throws when the game ends first or no window shows within the limit.
    /// </summary>
    public static string WindowOf(Process game, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? DefaultLimit);
        string pid = game.Id.ToString(CultureInfo.InvariantCulture);
        while (DateTime.UtcNow < deadline)
        {
            if (game.HasExited)
            {
                throw new InvalidOperationException($"the game ended (exit code {game.ExitCode}) before its window showed");
            }

            var start = new ProcessStartInfo("xdotool", ["search", "--onlyvisible", "--pid", pid])
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using (var search = Process.Start(start)!)
            {
                var found = search.StandardOutput.ReadToEndAsync();
                _ = search.StandardError.ReadToEndAsync();
                if (search.WaitForExit(5_000) && found.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var window, ..])
                {
                    return window.Trim();
                }

                if (!search.HasExited)
                {
                    search.Kill();
                }
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"no window of the game showed within {(limit ?? DefaultLimit).TotalSeconds} s");
    }
}
