/*
 * Feeds damaged replay, save and settings files and random command lines to the program's readers
 * and checks how each one ends. The file tests build valid seed files and pass Fuzz a callback
 * that writes the bytes, runs the reader and asserts on the result. Fuzz first tries the field
 * replacements that FieldVariants makes from the positions Spans finds, then spends what is left
 * of its budget on ByteVariant and Junk. Options has its own loop over argument lists, and the
 * exit-code test starts the program itself. Prepare and CaptureErrors redirect the console, so
 * that error text can be checked in process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using LaceStep.App;
using LaceStep.Desktop;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;
using LaceStep.Play;
using LaceStep.Publisher;
using LaceStep.Tests.Support;
using Xunit.Abstractions;

namespace LaceStep.Tests.Fuzz;

/// <summary>
/// Every reader of outside input against real files mutated field by field and byte by byte, and
/// against junk: each case ends as the program documents (exit 0, 1 or 2, one prefixed line), with
/// no exception, no hang and nothing lost. Seeded; a few seconds a reader in the suite, more cases
/// with LACESTEP_FUZZ_CASES=N (per reader, no time limit then).
/// </summary>
public sealed class DamagedInputFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Null when the variable is unset, not a number, zero or negative, and the time budgets then
    /// apply. A positive count replaces both the time budgets and the default case limits.
    /// </summary>
    private static readonly int? s_cases = int.TryParse(Environment.GetEnvironmentVariable("LACESTEP_FUZZ_CASES"), out int n) && n > 0 ? n : null;

    private static readonly string[] s_oddValues =
    [
        "false", "true", "null", "[]", "{}", "[1]", "[1,2,3]", "\"\"", "\"x\"", "\"\\ud800\"", "\"\\udc00x\"", "-1", "0", "0.5",
        "1e400", "-1e400", "1e19", "18446744073709551616", "9223372036854775807", "99999999999", "2147483648", "100000",
        "[100000,100000]", "[1e400,960]", "[0,0]", "[64,64]", "\"" + new string('a', 5000) + "\"", "{\"a\":{\"b\":[[[]]]}}",
    ];

    /// <summary>
    /// Written without quotes, which FieldVariants adds, unlike the values above.
    /// </summary>
    private static readonly string[] s_oddNames = ["", "\\ud800", "\\u0000", "frame", "end", "down", new string('n', 3000), "ints", "floats"];

    [Fact]
    public void Replay_files()
    {
        using var dir = new TempFolder();
        string recorded = dir.File("recorded.jsonl");
        // The first seed is a real recording of two attempts. The second is written by hand below,
        // so that pointer samples, a result, an end and the optional header fields are surely
        // among the fields to damage.
        HeadlessRun.Run(new HeadlessRunOptions { Attempts = 2, Seed = 3, RecordPath = recorded, Log = Quiet() }, new StringWriter());
        var writer = new StringWriter();
        using (var w = new ReplayWriter(writer, new ReplayHeader(7, 4, 2, 1f / 60f, new(540, 960), 30)
        {
            Random = new GameRandomState(1, 2, 3, 4),
            StepPhase = 0.01,
        }))
        {
            w.Record(10, new LaceStep.Engine.Input.PointerSample(true, false, true, new(270, 480)));
            w.Record(40, new LaceStep.Engine.Input.PointerSample(false, true, false, new(270, 480)));
            w.Result(90, "attempt 1: level 4 lost in 90 frames, 1.50 s, 0 apples, 0 boosts");
            w.End(150);
        }

        // The writer's text is taken only after the using block has disposed the ReplayWriter, so
        // whatever it writes on closing is included.
        byte[][] seeds = [File.ReadAllBytes(recorded), Encoding.UTF8.GetBytes(writer.ToString())];
        string path = dir.File("case.jsonl");
        int played = 0;
        var run = Fuzz(seeds, true, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            // A null exit means that the file was accepted and the program would go on to play it.
            var (exit, errors) = Prepare("--headless", "--replay", path);
            if (exit is null)
            {
                // Read as a replay: it plays to its end in bounded time (a few are played through).
                var replay = Replay.Read(path);
                // Damage can remove the end record, and the length is then taken as 60 frames past
                // the last input. Either way it must stay within MaxFrame, or a changed frame
                // number could ask for a nearly endless run.
                long frames = replay.EndFrame ?? replay.LastInputFrame + 60;
                Assert.True(frames <= Replay.MaxFrame);
                // The counter is shared by all cases, so at most three replays are played, each
                // under 2000 frames. That keeps a case inside the two-second limit set in Fuzz.
                if (played < 3 && frames < 2000)
                {
                    played++;
                    HeadlessRun.Run(new HeadlessRunOptions { Replay = replay, Log = Quiet() }, new StringWriter());
                }

                return;
            }

            // The arguments are well formed and only the file is bad, so the exit is 1, not the 2
            // that a usage error gives.
            Assert.Equal(1, exit);
            OneLine(errors, $"LaceStep: error: cannot play the replay: {path}");
        });
        Report("replay files", run);
    }

    [Fact]
    public void Save_files()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        var store = new FileKeyValueStore(path, Quiet());
        store.SetInt("levelIndex", 12);
        store.SetInt("indexGenerator", 3);
        store.SetInt("muted", 1);
        store.SetFloat("other_param", 2.5f);
        store.SetFloat("nan", float.NaN);
        store.SetInt("windowWidth", 540);
        Assert.True(store.Save());
        byte[] saved = File.ReadAllBytes(path);

        var run = Fuzz([saved], false, bytes =>
        {
            // An earlier case may have left a set-aside or saved file, so the folder is emptied
            // and the store meets this case's bytes alone.
            foreach (string f in Directory.GetFiles(dir.Path))
            {
                File.Delete(f);
            }

            File.WriteAllBytes(path, bytes);
            // Not Quiet(), so that any line this log echoes to standard error is caught in errors.
            var log = new GameLog();
            var (loaded, errors) = CaptureErrors(() => new FileKeyValueStore(path, log));

            // Whatever the file held is still there: where it was, or set aside byte for byte.
            Assert.Equal(bytes, File.ReadAllBytes(loaded.QuarantinedPath ?? path));
            Assert.True(errors.Length == 0 || errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length == 1, errors);
            GameProgram.AssertOwnLines(errors);
            // s_oddValues holds a string of 5000 characters, so a message that quoted a bad value
            // in full would break this limit.
            Assert.All(log.Entries, e => Assert.True(e.Message.Length < 3000, $"{e.Message.Length} characters"));
            // After a damaged load the store must still take a value, save it and give it back to
            // a new store. The seed held 12, so 13 shows that the new value was written.
            loaded.SetInt("levelIndex", 13);
            Assert.True(loaded.Save());
            Assert.Equal(13, new FileKeyValueStore(path, Quiet()).GetInt("levelIndex"));
        });
        Report("save files", run);
    }

    [Fact]
    public void Kit_files()
    {
        using var dir = new TempFolder();
        // The comment and the trailing comma are deliberate: strict JSON allows neither, and the
        // reader has to accept both.
        byte[] remote = Encoding.UTF8.GetBytes("""
            {
              // the kit's remote settings
              "game_settings": {"some_param": 3, "other_param": 4.5, "string_param": "blue"},
            }
            """);
        byte[] publisher = Encoding.UTF8.GetBytes("""{"appKey": "abcdefg", "attributionApiKey": "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345"}""");
        var log = new GameLog { EchoToStandardError = false };
        var runtime = new LaceStep.Engine.Core.Runtime(new LaceStep.Engine.Core.RuntimeOptions { Log = log, Store = new MemoryKeyValueStore() });
        // ReadKeys is given only a folder, so its warnings reach this log through the current
        // runtime. This must come before the publisher cases.
        runtime.MakeCurrent();

        var remoteRun = Fuzz([remote], false, bytes =>
        {
            string path = dir.File(Mornel.RemoteConfigFile);
            File.WriteAllBytes(path, bytes);
            var problems = new List<string>();
            SettingsJson.TryFill(path, new MornelRemoteConfig(), problems, "the default settings are used");
            Assert.True(problems.Count <= 6, $"{problems.Count} problems");
            // Each problem must also stay on one line, even when the damaged value contains a line
            // break.
            Assert.All(problems, p => Assert.True(p.Length < 3000 && !p.Contains('\n'), p));
            // Reading settings must leave the file as it was, however bad its content.
            Assert.Equal(bytes, File.ReadAllBytes(path));
        });
        Report("remote-config.json", remoteRun);

        var publisherRun = Fuzz([publisher], false, bytes =>
        {
            File.WriteAllBytes(dir.File(MornelApp.SettingsFile), bytes);
            // One log serves all the cases, so only the entries added since this point belong to
            // the current one.
            int before = log.Entries.Count;
            MornelApp.ReadKeys(dir.Path);
            var added = log.Entries.Skip(before).ToList();
            Assert.True(added.Count <= 8, $"{added.Count} warnings");
            Assert.All(added, e => Assert.True(e.Message.Length < 3000, $"{e.Message.Length} characters"));
        });
        Report("publisher.json", publisherRun);
    }

    [Fact]
    public void Options()
    {
        var rng = new Random(18);
        string[] names = ["--frames", "--screenshot", "--data-dir", "--seed", "--autoplay", "--headless", "--levels", "--record",
            "--replay", "--size", "--fps", "--stats", "--demo-ads", "--version", "--help", "--write-icon", "--bogus", "-x", "x", ""];
        string[] values = ["3", "0", "-1", "18446744073709551616", "1e3", "540x960", "64x64", "16385x100", "x", "", " ", "a\nb",
            "a\rb", "a\0b", "~/x", "/nonexistent/dir/file.jsonl", "--", "=", "é", "\ud800", new string('9', 400), new string('/', 5000)];
        var clock = Stopwatch.StartNew();
        int cases = 0;
        int limit = s_cases ?? 100_000;
        while (cases < limit && (s_cases is not null || clock.Elapsed < TimeSpan.FromSeconds(2)))
        {
            cases++;
            var args = new List<string>();
            // One to five picks, each adding one or two arguments. A pick is a bare name, a name
            // followed by its value, or name=value.
            for (int i = rng.Next(1, 6); i > 0; i--)
            {
                string name = names[rng.Next(names.Length)];
                string value = values[rng.Next(values.Length)];
                switch (rng.Next(3))
                {
                    case 0:
                        args.Add(name);
                        break;
                    case 1:
                        args.Add(name);
                        args.Add(value);
                        break;
                    default:
                        args.Add($"{name}={value}");
                        break;
                }
            }

            // These two skip the checks below, though they still count as cases. Contains compares
            // whole arguments, so a form such as --help=3 is still tested.
            if (args.Contains("--version") || args.Contains("--help"))
            {
                continue;
            }

            var (exit, errors) = Prepare([.. args]);
            string shown = string.Join(" ", args).Replace("\n", "\\n", StringComparison.Ordinal);
            if (exit is null)
            {
                // Accepted arguments must be accepted silently.
                Assert.True(errors.Length == 0, $"{shown}: {errors}");
                continue;
            }

            Assert.True(exit is 1 or 2, $"{shown}: exit {exit}");
            OneLine(errors, "LaceStep: error: ");
        }

        Report("options", (cases, clock.Elapsed));
    }

    /// <summary>The exit-code contract at the process level, one start for each kind of end.</summary>
    [Fact]
    public void The_program_s_exit_codes_for_damaged_input()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("bad.jsonl"), "{\"version\":2,\"seed\":false}\n");
        File.WriteAllText(dir.File("prefs.json"), "{\"ints\": {\"levelIndex\": \"\\ud800\", \"indexGenerator\": 1}}");

        var usage = GameProgram.Run(null, "--size", "1e400");
        var replay = GameProgram.Run(null, "--headless", "--replay", dir.File("bad.jsonl"));
        var save = GameProgram.Run(null, "--headless", "--autoplay", "--data-dir", dir.Path);

        // The same kinds of damage end differently: a size that overflows is a usage error (2), a
        // bad replay cannot be played (1), and a bad save value is reported while the run still
        // succeeds (0).
        Assert.Equal((2, 1, 0), (usage.Exit, replay.Exit, save.Exit));
        Assert.All(new[] { usage.Errors, replay.Errors, save.Errors }, e =>
        {
            Assert.Single(e.TrimEnd('\n').Split('\n'));
            GameProgram.AssertOwnLines(e);
        });
        Assert.Contains("line 1: \"seed\" must be", replay.Errors);
        Assert.Contains("ints \"levelIndex\" should be a whole number", save.Errors);
    }

    private static GameLog Quiet() => new() { EchoToStandardError = false };

    /// <summary>
    /// Runs only the program's preparation step, in this process, and drops the options it
    /// produces. Exit is null when the program would carry on.
    /// </summary>
    private static (int? Exit, string Errors) Prepare(params string[] args)
    {
        var (exit, errors) = CaptureErrors(() => DesktopProgram.Prepare(args, out _, out _));
        return (exit, errors);
    }

    private static (T Result, string Errors) CaptureErrors<T>(Func<T> run)
    {
        var errors = new StringWriter();
        // The console writers belong to the whole process, so both are kept here and put back in
        // the finally block even when run throws.
        var (savedError, savedOut) = (Console.Error, Console.Out);
        Console.SetError(errors);
        Console.SetOut(TextWriter.Null);
        try
        {
            // Tuple elements are evaluated from left to right, so run has finished writing before
            // the text is read.
            return (run(), errors.ToString());
        }
        finally
        {
            Console.SetError(savedError);
            Console.SetOut(savedOut);
        }
    }

    private static void OneLine(string errors, string start)
    {
        // Splitting an empty string still gives one element, so this passes on no output at all.
        // The prefix check below is what demands a message.
        Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith(start, errors);
        GameProgram.AssertOwnLines(errors);
    }

    private void Report(string reader, (int Cases, TimeSpan Time) run) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reader}: {run.Cases} cases in {run.Time.TotalSeconds:F1} s"));

    /// <summary>
    /// Runs <paramref name="check"/> on each seed file with each field's value and name replaced
    /// by odd ones, then on random byte changes of them and on junk, within the time or case budget.
    /// A case that fails is reported with the bytes that made it fail.
    /// </summary>
    private static (int Cases, TimeSpan Time) Fuzz(byte[][] seeds, bool lines, Action<byte[]> check)
    {
        // A fixed seed gives the same random cases in the same order on each run, though the time
        // budget decides how many are reached.
        var rng = new Random(1234);
        var clock = Stopwatch.StartNew();
        int limit = s_cases ?? 1_000_000;
        TimeSpan budget = s_cases is null ? TimeSpan.FromSeconds(2.5) : TimeSpan.MaxValue;
        int cases = 0;

        // Asked before each case, so a case that has started is allowed to finish.
        bool Go() => cases < limit && clock.Elapsed < budget;
        void Case(byte[] bytes)
        {
            cases++;
            var started = Stopwatch.StartNew();
            try
            {
                check(bytes);
            }
            catch (Exception ex)
            {
                // Base64 keeps invalid UTF-8 and control bytes exact in the report, so the input
                // can be rebuilt. Only the first 2000 bytes are shown.
                throw new Xunit.Sdk.XunitException($"case {cases} failed on {Convert.ToBase64String(bytes.Take(2000).ToArray())}: {ex}");
            }

            // Stands outside the try, so a slow case is reported by its time and not as a failed
            // check.
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(2), $"case {cases} took {started.Elapsed}");
        }

        foreach (var seed in seeds)
        {
            foreach (var variant in FieldVariants(seed, lines))
            {
                if (!Go())
                {
                    return (cases, clock.Elapsed);
                }

                Case(variant);
            }
        }

        while (Go())
        {
            var seed = seeds[rng.Next(seeds.Length)];
            // About one case in twenty is pure junk. The rest start from a valid file, so that
            // more of them get past the first bytes of the parser.
            Case(rng.Next(20) == 0 ? Junk(rng) : ByteVariant(seed, rng));
        }

        return (cases, clock.Elapsed);
    }

    /// <summary>Each value and each name of every object in the file (each line's, for JSON lines) replaced in turn.</summary>
    private static IEnumerable<byte[]> FieldVariants(byte[] file, bool lines)
    {
        string text = Encoding.UTF8.GetString(file);
        // JSON Lines text is not one JSON document, so each line is searched for fields alone and
        // the other lines are kept as they are.
        string[] parts = lines ? text.Split('\n') : [text];
        for (int p = 0; p < parts.Length; p++)
        {
            byte[] part = Encoding.UTF8.GetBytes(parts[p]);
            foreach (var (start, end, isName) in Spans(part))
            {
                foreach (string odd in isName ? s_oddNames.Select(n => $"\"{n}\"") : s_oddValues)
                {
                    // Spans gives byte offsets, so the cut is made on bytes, because string
                    // indexes would drift after a non-ASCII character. In {"a":12} the value spans
                    // 5 to 7, and putting null there gives {"a":null}.
                    string changed = Encoding.UTF8.GetString(part[..start]) + odd + Encoding.UTF8.GetString(part[end..]);
                    yield return Encoding.UTF8.GetBytes(string.Join('\n', parts.Take(p).Append(changed).Concat(parts.Skip(p + 1))));
                }
            }
        }
    }

    /// <summary>Where each property name and each value lies in a JSON text (end excluded).</summary>
    private static List<(int Start, int End, bool IsName)> Spans(byte[] json)
    {
        var spans = new List<(int, int, bool)>();
        try
        {
            // The remote settings seed has a comment before its first name. A strict reader would
            // throw there, and that seed would get no field variants.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    continue;
                }

                spans.Add(((int)reader.TokenStartIndex, (int)reader.BytesConsumed, true));
                reader.Read();
                int start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    // The reader is a struct, so this copy can skip to the matching bracket while
                    // the original goes on into the contents. {"a":{"b":1}} thus gives the value
                    // span 5 to 12 for a and also 10 to 11 for b.
                    var inner = reader;
                    inner.Skip();
                    spans.Add((start, (int)inner.BytesConsumed, false));
                }
                else
                {
                    spans.Add((start, (int)reader.BytesConsumed, false));
                }
            }
        }
        catch (JsonException)
        {
        }

        // Text that is not JSON, such as the empty piece after a file's last newline, gives the
        // spans found before the error, possibly none.
        return spans;
    }

    private static byte[] ByteVariant(byte[] seed, Random rng)
    {
        var bytes = new List<byte>(seed);
        // Bytes likely to upset a parser: 0xFF never occurs in UTF-8, 0xC3 and 0xED each need
        // continuation bytes after them, and the rest are mostly JSON punctuation.
        byte[] odd = [0, 0xFF, 0xC3, 0xED, (byte)'"', (byte)'{', (byte)'}', (byte)'\n', (byte)'\\', (byte)'9', (byte)'-', (byte)','];
        // One to three changes. An earlier one may have emptied the list, and there is then no
        // position left to pick.
        for (int changes = rng.Next(1, 4); changes > 0 && bytes.Count > 0; changes--)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    bytes[at] = odd[rng.Next(odd.Length)];
                    break;
                case 2:
                    bytes.RemoveAt(at);
                    break;
                case 3:
                    bytes.Insert(at, odd[rng.Next(odd.Length)]);
                    break;
                case 4:
                    // Cuts the file off at this point, as an interrupted write would; at 0 nothing
                    // remains.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    // Repeats a stretch in place, clipped to the bytes that remain. With abcd,
                    // position 1 and length 2, the result is abcbcd.
                    int length = Math.Min(rng.Next(1, 200), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
            }
        }

        return [.. bytes];
    }

    private static byte[] Junk(Random rng)
    {
        // The length is 0 to 299, so an empty file is among the cases.
        var bytes = new byte[rng.Next(0, 300)];
        rng.NextBytes(bytes);
        return bytes;
    }
}
