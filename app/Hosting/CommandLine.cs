/*
 * Turns the argument array into a LaunchOptions value, or into a null result with a message and an
 * exit code when there is nothing to run. Parse checks the raw arguments for help, version and a
 * key argument first; only then does it build a System.CommandLine root from the option table,
 * parse, fold the entries' results into one options value and test the rules that span several
 * options. The table's typed entries take their value checks from the small reader functions at
 * the end of the class. Nothing is printed here: text goes back to the caller.
 */
using System.CommandLine;
using System.Globalization;

namespace DipDye;

/// <summary>Parses the game's command line into <see cref="LaunchOptions"/>, with one readable line per bad value.</summary>
public static class CommandLine
{
    public const string ProgramName = "dipdye";

    /// <summary>
    /// Must stay declared above the option table: static initialisers run in textual order, and the
    /// --log-level entry hands this array to OneOf as the table is built, so further down it would
    /// still be null. Entries must be lower case, because OneOf lowers the typed word before
    /// looking it up.
    /// </summary>
    public static readonly string[] LogLevels = ["error", "warning", "info", "debug"];

    /// <summary>
    /// Compared with whole arguments, case and all, so "-H" or "--help=x" does not count.
    /// </summary>
    public static readonly string[] HelpWords = ["--help", "-h", "-?"];

    public const string VersionWord = "--version";

    /// <summary>Every option, in the order --help lists them. A new option is one entry here and one field in LaunchOptions.</summary>
    public static IReadOnlyList<LaunchOption> Options { get; } =
    [
        LaunchOption.Text("--data-dir", "DIR", "Folder for saves, logs and archives (default: $XDG_DATA_HOME/dip-and-dye).",
            (o, v) => o with { DataDir = v }),
        LaunchOption.Flag("--reset", "Start from a fresh data folder; the old one is renamed and kept beside it.",
            o => o with { Reset = true }),
        LaunchOption.Flag("--headless", "Run without a window at a fixed step, as fast as the machine allows.",
            o => o with { Headless = true }),
        LaunchOption.Flag("--demo", "Let the built-in demo player play the game.",
            o => o with { Demo = true }),
        LaunchOption.Flag("--demo-keys", "With --demo: the demo player plays with the keyboard only (Tab, Shift+Tab, Enter), never the pointer.",
            o => o with { DemoKeys = true }),
        LaunchOption.Flag("--dev-keys", "Development shortcuts: Space passes the level being played, Q reloads the market's cards.",
            o => o with { DevKeys = true }),
        LaunchOption.Value<int>("--seed", "N", "Seed for the game's random choices (default 1).",
            WholeNumber(int.MinValue), "a whole number", (o, v) => o with { Seed = v }),
        LaunchOption.Value<int>("--quit-after-levels", "N", "Quit once N levels have been passed in this run.",
            WholeNumber(1), "a whole number of at least 1", (o, v) => o with { QuitAfterLevels = v }),
        LaunchOption.Value<double>("--quit-after-seconds", "N", "Quit after N seconds of play.",
            PositiveNumber(double.MaxValue), "a positive number of seconds", (o, v) => o with { QuitAfterSeconds = v }),
        LaunchOption.Text("--screenshot", "FILE", "Save one screenshot to FILE (PNG) once the first frames have settled.",
            (o, v) => o with { Screenshot = v }),
        LaunchOption.Text("--screenshots", "DIR", "Save a numbered screenshot into DIR at each screen change and level end.",
            (o, v) => o with { Screenshots = v }),
        LaunchOption.Value<(int Width, int Height)>("--size", "WxH", "Window size in pixels, at least 360x640 (default: the last run's, "
            + "or 540x960 scaled down to fit the screen).",
            Size, "like 540x960 with each side from 200 to 8192", (o, v) => o with { Width = v.Width, Height = v.Height, SizeGiven = true }),
        LaunchOption.Text("--remote-config", "FILE", "Read the remote configuration (a JSON object of key to text) from FILE instead of fetching it.",
            (o, v) => o with { RemoteConfig = v }),
        LaunchOption.Flag("--dev-backend", "Talk to the local publisher backend started by ./backend.",
            o => o with { DevBackend = true }),
        LaunchOption.Value<string>("--log-level", "LEVEL", "What the console shows besides the start line and the summary: error, warning (default), "
            + "info (every log line) or debug (every log line, the SDK's debug lines too). The log file always has every line.",
            OneOf(LogLevels), "error, warning, info or debug", (o, v) => o with { LogLevel = v }),
        LaunchOption.Value<double>("--time-scale", "N", "With --demo: play N times faster than real time in the window.",
            PositiveNumber(Platform.FrameSteps.MaximumTimeScale), $"a number above 0 and at most {Platform.FrameSteps.MaximumTimeScale}",
            (o, v) => o with { TimeScale = v }),
        LaunchOption.Value<int>("--frame-rate", "N", "Hold the window to at most N frames a second instead of the game's 60 (development and tests).",
            WholeNumber(1), "a whole number of at least 1", (o, v) => o with { FrameRate = v }),
        LaunchOption.Flag("--frame-stats", "At quit, print frame-time median, p99 and max, bytes allocated per frame of a level at rest and the time to the first frame.",
            o => o with { FrameStats = true }),
        LaunchOption.Value<string>("--language", "CODE", "Play in this language (ar, he, hi, th, ja, ru, pt-BR …) instead of the desktop's.",
            Language, "a language code such as ar or pt-BR", (o, v) => o with { Language = v }),
        // For the window tests: the demo resizes the window while the game runs.
        LaunchOption.Value<(int Width, int Height)>("--demo-resize", "WxH", "With --demo: turn the window to WxH when the market first opens.",
            Size, "like 1280x720 with each side from 200 to 8192", (o, v) => o with { DemoResize = v }).Hidden(),
        // For the window tests: the mouse read once a frame, as where the window system's own events cannot be had.
        LaunchOption.Flag("--poll-pointer", "Read the mouse once a frame instead of taking the window system's events.",
            o => o with { PollPointer = true }).Hidden(),
        // For the window tests: the run's pictures and its end follow frames, not the wall clock.
        LaunchOption.Flag("--fixed-step", "In a window: every frame is 1/60 s of play, drawn as fast as the machine allows.",
            o => o with { FixedStep = true }).Hidden(),
        // For the memory tests and measurements: what a run keeps from level to level.
        LaunchOption.Flag("--memory-log", "After each level passed, log the heap as the last level change's full collection left it, and the peak resident set.",
            o => o with { MemoryLog = true }).Hidden(),
        // For the window tests: a still scene with known colours.
        LaunchOption.Value<string>("--scene", "NAME", "Scene to start with (boot, splash, test, egg-front, rack, rack-all, slant).",
            OneOf(["boot", "splash", "test", "egg-front", "rack", "rack-all", "slant"]), "boot, splash, test, egg-front, rack, rack-all or slant", (o, v) => o with { Scene = v }).Hidden(),
    ];

    /// <summary>Checks across options, each giving the error line when it fails.</summary>
    private static readonly (Func<LaunchOptions, bool> Holds, string Error)[] Rules =
    [
        (o => o.TimeScale == 1 || o.Demo, "--time-scale is for demo runs; add --demo."),
        (o => o.DemoResize is null || o.Demo, "--demo-resize is for demo runs; add --demo."),
        (o => !o.DemoKeys || o.Demo, "--demo-keys is for demo runs; add --demo."),
        (o => o.FrameRate is null || !o.Headless, "--frame-rate is for a window; a headless run steps at its own fixed rate."),
    ];

    /// <summary>Returns the options, or null with the text to print (help, version or errors) and the exit code.</summary>
    public static (LaunchOptions? Options, string Message, int ExitCode) Parse(string[] args)
    {
        // Help is looked for before anything is parsed, so "--seed abc --help" prints the help and
        // ends with Done instead of complaining about the seed. When help and version are both
        // given, help wins.
        if (args.Any(a => HelpWords.Contains(a)))
        {
            return (null, CommandLineHelp.Text(), ExitCodes.Done);
        }
        if (args.Contains(VersionWord))
        {
            return (null, GameVersion.Line, ExitCodes.Done);
        }

        // Has to run on the raw arguments: WithoutSdkOverrides, further down, drops the SDK's
        // settings, so the key would vanish there without this refusal.
        if (args.FirstOrDefault(IsKeyOnTheCommandLine) is { } key)
        {
            // Only the part before "=" is echoed, which keeps the key's own value out of the
            // message.
            return (null, Errors([$"{key.Split('=')[0]} is not taken from the command line, where any process list shows it; "
                + $"use {KivoSdk.SettingsOverrides.EnvironmentPrefix}CRYPTO_KEY or {KivoSdk.SettingsOverrides.KeyFileArgument} FILE."]), ExitCodes.Usage);
        }

        var root = new RootCommand(CommandLineHelp.Summary);
        // RootCommand starts with the library's own help and version options. They are removed so
        // that the table is the full set, and both words have already been answered above.
        root.Options.Clear();
        foreach (var entry in Options)
        {
            root.Options.Add(entry.Option);
        }
        // The SDK's settings are taken out first, since the root does not know them and would
        // report them as unrecognised.
        var result = root.Parse(WithoutSdkOverrides(args));
        if (result.Errors.Count > 0)
        {
            return (null, Errors(result.Errors.Select(e => e.Message)), ExitCodes.Usage);
        }

        // Starts from the defaults in LaunchOptions and passes the value through the entries in
        // table order, each returning a copy made with "with". An entry may set several fields, as
        // --size does with Width, Height and SizeGiven.
        var options = Options.Aggregate(new LaunchOptions(), (o, entry) => entry.Apply(o, result));
        // The rules see the finished options, so the order of arguments does not matter: "--demo
        // --time-scale 4" and "--time-scale 4 --demo" both pass. Broken rules are reported
        // together, so "--time-scale 4 --headless --frame-rate 30" yields two error lines.
        var broken = Rules.Where(r => !r.Holds(options)).Select(r => r.Error).ToList();
        // Success carries Done, and so do help and version, so a caller must test the options for
        // null rather than rely on the exit code.
        return broken.Count > 0 ? (null, Errors(broken), ExitCodes.Usage) : (options, "", ExitCodes.Done);
    }

    /// <summary>
    /// Puts the program name before each distinct message, so an error reported twice prints once,
    /// and closes with a single hint line.
    /// </summary>
    private static string Errors(IEnumerable<string> messages) =>
        string.Join(Environment.NewLine, messages.Distinct().Select(m => ProgramName + ": " + m))
        + Environment.NewLine + $"Try '{ProgramName} --help' for the options.";

    /// <summary>
    /// The "=" is part of the prefix test so that a longer setting name that merely begins the same
    /// way is not caught.
    /// </summary>
    private static bool IsKeyOnTheCommandLine(string arg) => arg is "--kivo-crypto-key" || arg.StartsWith("--kivo-crypto-key=", StringComparison.Ordinal);

    /// <summary>"--kivo-NAME value" settings belong to the SDK, which reads them itself.</summary>
    public static string[] WithoutSdkOverrides(string[] args)
    {
        var kept = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith(KivoSdk.SettingsOverrides.ArgumentPrefix, StringComparison.Ordinal))
            {
                kept.Add(args[i]);
                continue;
            }
            // The next argument is the setting's value only if this one has no "=" and the next
            // does not start with "--". With "--kivo-a 1 --demo" the 1 goes too and --demo stays;
            // with "--kivo-a --demo" only the first goes. A value such as "-5" has a single dash
            // and is dropped with its setting.
            if (!args[i].Contains('=', StringComparison.Ordinal) && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Steps onto the value; the loop's own increment then moves past it.
                i++;
            }
        }
        return [.. kept];
    }

    // "ar", "pt-BR", "he_IL" read as a locale and kept as "he-IL"; a codeset or modifier is not a language.
    private static bool Language(string text, out string code)
    {
        var locale = Platform.SystemLocale.Parse(text.Trim());
        code = locale.Name;
        // The last two tests read the text as typed, so "de_DE.UTF-8" and "sr@latin" are refused
        // whatever the locale parser makes of them.
        return locale.Language.Length > 0 && !text.Contains('.', StringComparison.Ordinal) && !text.Contains('@', StringComparison.Ordinal);
    }

    /// <summary>
    /// Accepts exactly two runs of digits around one x of either case, with both bounds included.
    /// "540x960" gives (540, 960), while "199x960", "540x960x2", "x960" and "+540x960" are refused
    /// and leave the size at its default.
    /// </summary>
    private static bool Size(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
        {
            size = (w, h);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Text that is no number or overflows an int, such as "3000000000", fails in TryParse. With a
    /// least of 1, "0" and "-3" parse but are then refused; int.MinValue as the least lets through
    /// whatever fits.
    /// </summary>
    private static LaunchOption.Reader<int> WholeNumber(int least) => (string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= least;

    /// <summary>
    /// Exponents are allowed, so "1e3" reads as 1000, and the decimal mark is a point in every
    /// culture. "NaN" and "1e999", which parses to infinity, are refused along with zero and
    /// negatives; the upper bound itself is accepted.
    /// </summary>
    private static LaunchOption.Reader<double> PositiveNumber(double most) => (string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0 && value <= most;

    private static LaunchOption.Reader<string> OneOf(string[] words) => (string text, out string value) =>
    {
        // Lowered without regard to the culture, so "INFO" becomes "info" on a Turkish system too.
        // The lowered word is what gets stored, which lets later code compare against lower case
        // alone.
        value = text.ToLowerInvariant();
        return words.Contains(value);
    };
}
