/*
 * Turns the command line into an immutable record of options, or into a one-line error. Parse
 * walks the arguments once: each name is checked against the known ones and for repetition, then
 * handled as a flag or together with its value, and the record is replaced by a changed copy.
 * Combinations are checked only after the loop, by MenuEntryConflict and then Conflict, which also
 * calls WindowConflict. The first problem ends the work, and the record returned with it holds
 * just what was read until then, so callers must look at error before using the options.
 */
using System.Globalization;

namespace LaceStep.Desktop;

/// <summary>The program's command line.</summary>
public sealed partial record DesktopOptions
{
    /// <summary>
    /// Parse does not read this text: a new option has to be added here and in Parse, and a changed
    /// limit or default has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Usage: LaceStep [options]

          --frames N         quit after N frames (N >= 1)
          --screenshot FILE  save the last frame drawn as a PNG image in FILE
          --data-dir DIR     keep progress, settings and the log in DIR
                             (default: $LACESTEP_DATA_DIR, else the user's data folder)
          --seed N           seed of the game's random source, 0 to 18446744073709551615
                             (the same seed gives the same levels)
          --autoplay         let the built-in player play
          --headless         play without a window, at full speed (needs --autoplay
                             or --replay); prints one line per level attempt
          --levels N         stop after N level attempts (N >= 1; headless: 1 by default)
          --record FILE      write the seed and every press, release and key action
                             (pause, reset, mute, menu keys, settings) to FILE
          --replay FILE      play back a file written by --record, in the window
                             or with --headless
          --size WxH         window size in pixels, e.g. 1080x1920 (default: the
                             size it was left at, else 9:16 at 85% of the screen)
          --fps N            frame rate cap, 0 for none (default: the display's
                             refresh, with vertical sync); game time still
                             follows the real frame time
          --stats            at exit, print frames drawn, the median and 99th
                             percentile frame time, the time to the first frame and
                             the longest frame's work and where it was
          --demo-ads         show a simulated advertisement, with a close button,
                             wherever the game asks for one between levels
          --install-desktop-entry
                             Linux: put the game in the desktop's menus, with its
                             icon (in $XDG_DATA_HOME, else ~/.local/share), then exit
          --remove-desktop-entry
                             Linux: take the game out of the menus again, then exit
          --version          show the version and exit
          --help             show this text and exit

        In the window: hold the mouse button, a touch, Space or a gamepad's main
        button to jump, let go to land. Escape (or the pause button) pauses and
        goes back, Tab and the arrows walk a menu, Enter or Space presses the
        focused button, R builds the level anew, M mutes, F11 toggles full
        screen. A gamepad's A presses, B goes back, Start pauses, its d-pad walks.
        Closing the window or Ctrl+Q quits.
        """;

    /// <summary>Frames to run before quitting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame, as given (relative to the current directory).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null when --data-dir is not given; the fallbacks named in the help text are not worked out
    /// here.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Null means no seed was asked for, which differs from 0, a valid seed.
    /// </summary>
    public ulong? Seed { get; init; }

    /// <summary>
    /// Like ShowVersion, this switches off the checks for conflicting options, so help can be asked
    /// for next to any valid options.
    /// </summary>
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>
    /// Where to write the game's icon as a PNG image, then exit (used when the downloads are packed;
    /// not in the help text, players have no use for it).
    /// </summary>
    public string? IconPath { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>
    /// Once Parse succeeds without --help or --version, this being true means that either Autoplay
    /// or ReplayPath is set too.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Level attempts to play before quitting; null plays on (headless: one).</summary>
    public int? Levels { get; init; }

    public string? RecordPath { get; init; }

    public string? ReplayPath { get; init; }

    public bool DemoAds { get; init; }

    /// <summary>Write the Linux menu entry and its icon, then exit.</summary>
    public bool InstallDesktopEntry { get; init; }

    /// <summary>Remove the Linux menu entry and its icon, then exit.</summary>
    public bool RemoveDesktopEntry { get; init; }

    /// <summary>Reads the arguments; accepts "--name value" and "--name=value".</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new DesktopOptions();
        // Holds names without their values, so "--seed 1 --seed=2" is caught as a repetition.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Keeps the names in the order typed, which lets MenuEntryConflict name the first option
        // that does not fit.
        var given = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            // The first equals sign splits the argument, so "--record=a=b" gives the value "a=b".
            // With eq > 2 there must be a name after the dashes: "--=5" stays whole and is
            // reported as unknown.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                // "--seed=" gives an empty value, not null, so the next argument is not taken in
                // its place and the option's own check refuses it.
                value = arg[(eq + 1)..];
            }

            // A new option must be listed here or in IsWindowOption, and also get a branch below;
            // with the listing alone, its value would be read and dropped without an error.
            if (name is not ("--frames" or "--screenshot" or "--data-dir" or "--seed" or "--help"
                or "--autoplay" or "--headless" or "--levels" or "--record" or "--replay" or "--version" or "--write-icon"
                or "--demo-ads" or "--install-desktop-entry" or "--remove-desktop-entry") && !IsWindowOption(name))
            {
                error = arg.StartsWith('-') ? $"unknown option '{name}' (try --help)" : $"unexpected argument '{arg}' (try --help)";
                return options;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return options;
            }

            given.Add(name);
            // Options in this list never take the next argument, so a word after one of them is
            // read as an argument of its own.
            if (name is "--help" or "--autoplay" or "--headless" or "--version" or "--stats" or "--demo-ads"
                or "--install-desktop-entry" or "--remove-desktop-entry")
            {
                // Even "--headless=true" and "--headless=" are refused, since a flag is on by
                // being present.
                if (value is not null)
                {
                    error = $"{name} takes no value";
                    return options;
                }

                // The last arm stands for --headless. A flag added to the condition above without
                // an arm here would switch Headless on.
                options = name switch
                {
                    "--help" => options with { ShowHelp = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--version" => options with { ShowVersion = true },
                    "--stats" => options with { Stats = true },
                    "--demo-ads" => options with { DemoAds = true },
                    "--install-desktop-entry" => options with { InstallDesktopEntry = true },
                    "--remove-desktop-entry" => options with { RemoveDesktopEntry = true },
                    _ => options with { Headless = true },
                };
                continue;
            }

            if (value is null)
            {
                // An argument starting with two dashes is taken for the next option, so "--record
                // --seed 5" reports that --record needs a value. A value that really starts so
                // must be given as "--record=--name". One dash passes: "--fps -5" gets as far as
                // the number check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return options;
                }

                // Advancing i here keeps the loop from reading the value again as an argument.
                value = args[++i];
            }

            switch (name)
            {
                case "--frames":
                    // The parse also fails on numbers too large for an int, such as 3000000000, so
                    // they get the same message as text; frames < 1 is left to catch 0.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return options;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--seed":
                    // The type's own range is the limit: 18446744073709551615 is accepted and one
                    // more fails to parse.
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        error = $"--seed needs a whole number from 0 to {ulong.MaxValue}, not '{value}'";
                        return options;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    // Catches "--screenshot=" and blank names. Whether the file can be written is
                    // not checked here.
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--screenshot needs a file name";
                        return options;
                    }

                    options = options with { ScreenshotPath = value };
                    break;
                case "--levels":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
                    {
                        error = $"--levels needs a whole number of at least 1, not '{value}'";
                        return options;
                    }

                    options = options with { Levels = levels };
                    break;
                case "--write-icon":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--write-icon needs a file name";
                        return options;
                    }

                    options = options with { IconPath = value };
                    break;
                case "--record" or "--replay":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{name} needs a file name";
                        return options;
                    }

                    options = name == "--record" ? options with { RecordPath = value } : options with { ReplayPath = value };
                    break;
                case "--size" or "--fps":
                    // A null result means success, and the helper has then already put the value
                    // into options through the ref parameter.
                    if (ParseWindowOption(name, value, ref options) is { } problem)
                    {
                        error = problem;
                        return options;
                    }

                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--data-dir needs a folder";
                        return options;
                    }

                    options = options with { DataDirectory = value };
                    break;
            }
        }

        // The menu check goes first, so "--install-desktop-entry --headless" is told that the two
        // do not go together, not that --headless needs --autoplay.
        error = MenuEntryConflict(options, given) ?? Conflict(options);
        return options;
    }

    /// <summary>The menu entry options change the menus and exit: they go with no other option but --help and --version.</summary>
    private static string? MenuEntryConflict(DesktopOptions o, List<string> given)
    {
        // Without a menu entry option there is nothing to check here, and Conflict does the rest.
        if (o.ShowHelp || o.ShowVersion || !(o.InstallDesktopEntry || o.RemoveDesktopEntry))
        {
            return null;
        }

        if (o.InstallDesktopEntry && o.RemoveDesktopEntry)
        {
            return "--install-desktop-entry and --remove-desktop-entry cannot be used together";
        }

        string entry = o.InstallDesktopEntry ? "--install-desktop-entry" : "--remove-desktop-entry";
        // Repeated names were refused earlier, so any name unlike entry is another option. If
        // there is none, FirstOrDefault gives null and so does the method.
        return given.FirstOrDefault(name => name != entry) is { } other
            ? $"{entry} cannot be used with {other}: it only changes the menus and exits"
            : null;
    }

    /// <summary>Options that cannot go together, or one that needs another.</summary>
    private static string? Conflict(DesktopOptions o)
    {
        // Only combinations are excused: "--help --fps abc" has already failed in Parse by now.
        if (o.ShowHelp || o.ShowVersion)
        {
            return null;
        }

        if (o.Autoplay && o.ReplayPath is not null)
        {
            return "--autoplay and --replay cannot be used together: a replay plays its own presses";
        }

        if (o.RecordPath is not null && o.ReplayPath is not null)
        {
            return "--record and --replay cannot be used together";
        }

        // A replay brings its own presses, so it serves as the player just as --autoplay does.
        if (o.Headless && !o.Autoplay && o.ReplayPath is null)
        {
            return "--headless needs --autoplay or --replay FILE: without a window there is no one to play";
        }

        // When both are given, --frames is the one named; the user meets --screenshot on the next
        // try.
        if (o.Headless && (o.Frames is not null || o.ScreenshotPath is not null))
        {
            return $"{(o.Frames is not null ? "--frames" : "--screenshot")} needs the window; it cannot be used with --headless";
        }

        if (o.Headless && o.IconPath is not null)
        {
            return "--write-icon needs the window; it cannot be used with --headless";
        }

        // Comes after the check that --headless has a player, so "--headless --stats" is first
        // told about the missing --autoplay or --replay.
        if (WindowConflict(o) is { } window)
        {
            return window;
        }

        if (o.Levels is not null && o.ReplayPath is not null)
        {
            return "--levels cannot be used with --replay: a replay plays as many levels as were recorded";
        }

        return null;
    }
}
