/*
 * Turns the argument list into one of three results: launch options with exit code 0, help text
 * with 0, or error messages with 2. Parse declares the options, attaches their checks, drops the
 * SDK's own settings with WithoutSdkOverrides and then parses. ParseSize and ParseLanguage each
 * serve twice, first inside a validator and again when the value is read, which is why the second
 * reading can count on a usable result. When the options are null, the message holds what to
 * print.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace DipDye;

/// <summary>Parses the game's command line into <see cref="LaunchOptions"/>, with clear errors for bad values.</summary>
public static class CommandLine
{
    public static readonly string[] LogLevels = ["error", "warning", "info", "debug"];

    /// <summary>Returns the options, or null with the errors (or help text) to print and the exit code.</summary>
    public static (LaunchOptions? Options, string Message, int ExitCode) Parse(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and archives (default: $XDG_DATA_HOME/dip-and-dye)." };
        var reset = new Option<bool>("--reset") { Description = "Start from a fresh data folder (the old one is kept aside)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed step, as fast as possible." };
        var demo = new Option<bool>("--demo") { Description = "Let the built-in demo player play the game." };
        var seed = new Option<int>("--seed") { Description = "Seed for the game's random choices.", DefaultValueFactory = _ => 1 };
        var quitLevels = new Option<int?>("--quit-after-levels") { Description = "Quit after this many passed levels." };
        var quitSeconds = new Option<double?>("--quit-after-seconds") { Description = "Quit after this many seconds." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a screenshot to FILE once the first frames have settled." };
        var screenshots = new Option<string?>("--screenshots") { Description = "Save a screenshot into DIR at each screen change and level end." };
        var size = new Option<string?>("--size") { Description = "Window size as WxH (default 540x960)." };
        var remote = new Option<string?>("--remote-config") { Description = "Read the remote configuration (key → string) from FILE instead of fetching it." };
        var devBackend = new Option<bool>("--dev-backend") { Description = "Talk to the local publisher backend." };
        var logLevel = new Option<string>("--log-level") { Description = "error, warning, info or debug.", DefaultValueFactory = _ => "info" };
        logLevel.AcceptOnlyFromAmong(LogLevels);
        var language = new Option<string?>("--language") { Description = "Play in this language (ar, he, hi, th, ja, ru, pt-BR …) instead of the desktop's." };
        language.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is string s && ParseLanguage(s) is null) { r.AddError($"--language must be a language code such as ar or pt-BR, not '{s}'."); } });
        // For the window tests: a still scene with known colours.
        var scene = new Option<string?>("--scene") { Description = "Scene to start with (splash, test).", Hidden = true };
        scene.AcceptOnlyFromAmong("boot", "splash", "test");

        // The pattern does not match null, so leaving the option out is fine, while 0 is refused
        // and 1 accepted.
        quitLevels.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) { r.AddError("--quit-after-levels must be at least 1."); } });
        // NaN needs its own test because a comparison with 0 is false for it.
        quitSeconds.Validators.Add(r => { if (r.GetValueOrDefault<double?>() is double d && (d <= 0 || double.IsNaN(d) || double.IsInfinity(d))) { r.AddError("--quit-after-seconds must be a positive number."); } });
        size.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is string s && ParseSize(s) is null) { r.AddError($"--size must look like 540x960 (each side 200..8192), not '{s}'."); } });

        var root = new RootCommand("Dip & Dye: decorate eggs to match the picture.");
        // An option must be in this list as well as declared above, or the parser treats its name
        // as unknown.
        foreach (var o in new Option[] { dataDir, reset, headless, demo, seed, quitLevels, quitSeconds, screenshot, screenshots, size, remote, devBackend, logLevel, language, scene })
        {
            root.Options.Add(o);
        }

        // The SDK's settings are unknown to this parser and would come back as errors, so they are
        // taken out first.
        var result = root.Parse(WithoutSdkOverrides(args));
        // Looked for before the errors, so help wins over a bad value: '--help --size 1x1' returns
        // the text with code 0. The writer catches the text so that the caller can print it.
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            using var w = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = w });
            return (null, w.ToString(), 0);
        }
        if (result.Errors.Count > 0)
        {
            var msg = string.Join(Environment.NewLine, result.Errors.Select(e => "dipdye: " + e.Message))
                + Environment.NewLine + "Try 'dipdye --help' for the options.";
            return (null, msg, 2);
        }

        // A bad size has already been refused by its validator, so the last fallback only
        // satisfies the nullable result; a missing option goes through the default string and
        // gives 540 and 960.
        var (w0, h0) = ParseSize(result.GetValue(size) ?? "540x960") ?? (540, 960);
        // Language holds the parsed locale's name, not the text typed; reading it without a null
        // check relies on the validator above.
        return (new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Reset = result.GetValue(reset),
            Headless = result.GetValue(headless),
            Demo = result.GetValue(demo),
            Seed = result.GetValue(seed),
            QuitAfterLevels = result.GetValue(quitLevels),
            QuitAfterSeconds = result.GetValue(quitSeconds),
            Screenshot = result.GetValue(screenshot),
            Screenshots = result.GetValue(screenshots),
            Width = w0,
            Height = h0,
            RemoteConfig = result.GetValue(remote),
            DevBackend = result.GetValue(devBackend),
            LogLevel = result.GetValue(logLevel) ?? "info",
            Language = result.GetValue(language) is string code ? ParseLanguage(code)!.Name : null,
            Scene = result.GetValue(scene) ?? "boot",
        }, "", 0);
    }

    /// <summary>"--kivo-NAME value" settings belong to the SDK, which reads them itself.</summary>
    public static string[] WithoutSdkOverrides(string[] args)
    {
        var kept = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--kivo-", StringComparison.Ordinal))
            {
                kept.Add(args[i]);
                continue;
            }
            // Decides whether the next argument is this setting's value. '--kivo-a 5 --demo' loses
            // two entries and keeps '--demo'; '--kivo-a=5' loses one; '--kivo-a --demo' loses only
            // the first, since a value may not begin with two dashes.
            if (!args[i].Contains('=', StringComparison.Ordinal) && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                i++;
            }
        }
        return [.. kept];
    }

    /// <summary>"ar", "pt-BR", "he_IL" as a locale; null for anything that is not a language code.</summary>
    public static DipDye.Platform.SystemLocale? ParseLanguage(string text)
    {
        var locale = DipDye.Platform.SystemLocale.Parse(text.Trim());
        // A dot or an at sign marks a longer locale form such as 'en_US.UTF-8', which is refused
        // here along with text that yields no language.
        return locale.Language.Length == 0 || text.Contains('.', StringComparison.Ordinal) || text.Contains('@', StringComparison.Ordinal) ? null : locale;
    }

    public static (int Width, int Height)? ParseSize(string text)
    {
        // Splitting '540x960' gives two parts, while '540' gives one and '1x2x3' gives three; both
        // of those return null. Only digits are allowed, so signs, spaces and numbers too large
        // for an int fail, and the limits 200 and 8192 are themselves valid.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
        {
            return (w, h);
        }
        return null;
    }
}
