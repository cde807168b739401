using System.Diagnostics;
using LaceStep.Tests.Support;
using Xunit.Abstractions;

namespace LaceStep.Tests.Storage;

/// <summary>The game on a full disk: a 64 KB memory file system mounted for the test, where the machine allows it.</summary>
public sealed class DiskFullTests(ITestOutputHelper output)
{
    private const string Saved = "{\"ints\": {\"levelIndex\": 5, \"indexGenerator\": 2}}";

    /// <summary>A full disk at the start: the lock cannot be written, which one line says; the save stays as it was.</summary>
    [Fact]
    public void A_full_disk_at_the_start_stops_it_in_one_line_and_leaves_the_save_as_it_was()
    {
        using var disk = SmallDisk.Mount(output);
        if (disk is null)
        {
            return;
        }

        string data = disk.Prepare(Saved, pagesLeft: 0);

        var (exit, _, errors) = GameProgram.Run(null, "--headless", "--autoplay", "--levels", "1", "--data-dir", data);

        Assert.Equal(1, exit);
        GameProgram.AssertOwnLines(errors);
        Assert.Equal($"LaceStep: error: cannot use the data folder {data}: it cannot be written (the disk is full). Another folder can be given with --data-dir or LACESTEP_DATA_DIR", errors.Trim());
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// Room for the lock and the log's first page only: the saves, the recording and the log fill the
    /// disk during the run, which goes on to its end, says so in prefixed lines and keeps the old save.
    /// </summary>
    [Fact]
    public void A_disk_that_fills_during_a_headless_run_ends_it_in_prefixed_lines_and_keeps_the_save()
    {
        using var disk = SmallDisk.Mount(output);
        if (disk is null)
        {
            return;
        }

        string data = disk.Prepare(Saved, pagesLeft: 3);

        var (exit, stdout, errors) = GameProgram.Run(null, "--headless", "--autoplay", "--levels", "2", "--data-dir", data,
            "--record", Path.Combine(data, "run.jsonl"));

        output.WriteLine(errors);
        Assert.Equal(1, exit);
        GameProgram.AssertOwnLines(errors);
        Assert.Contains("the disk is full", errors);
        Assert.Contains("2 won, 0 lost", stdout);
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    private sealed class SmallDisk : IDisposable
    {
        private readonly TempFolder _folder;

        private SmallDisk(TempFolder folder) => _folder = folder;

        public static SmallDisk? Mount(ITestOutputHelper output)
        {
            if (!OperatingSystem.IsLinux())
            {
                output.WriteLine("skipped: a small file system is mounted on Linux only");
                return null;
            }

            var folder = new TempFolder();
            if (Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder.Path) is { } problem)
            {
                output.WriteLine($"skipped: a small file system cannot be mounted here ({problem}); it needs root");
                folder.Dispose();
                return null;
            }

            return new SmallDisk(folder);
        }

        /// <summary>A data folder holding the save, the disk filled but for <paramref name="pagesLeft"/> pages of 4 KB.</summary>
        public string Prepare(string saved, int pagesLeft)
        {
            string data = Path.Combine(_folder.Path, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), saved);
            string reserve = Path.Combine(_folder.Path, "reserve");
            File.WriteAllBytes(reserve, new byte[pagesLeft * 4096]);
            using (var fill = new FileStream(Path.Combine(_folder.Path, "fill"), FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                var page = new byte[4096];
                try
                {
                    while (true)
                    {
                        fill.Write(page);
                    }
                }
                catch (IOException)
                {
                }
            }

            File.Delete(reserve);
            return data;
        }

        public void Dispose()
        {
            Command("umount", "-l", _folder.Path);
            _folder.Dispose();
        }

        private static string? Command(string name, params string[] args)
        {
            try
            {
                using var process = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardError = true, UseShellExecute = false })!;
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                return process.ExitCode == 0 ? null : errors.Trim();
            }
            catch (System.ComponentModel.Win32Exception ex)
            {
                return ex.Message;
            }
        }
    }
}
