/*
 * Builds the --help text as one string. Text gathers the rows for the game's options from
 * CommandLine.Options, so a new entry there shows up by itself, while the SDK settings and
 * environment variables come from tables kept by hand here. Section lays out each group in two
 * columns, and Wrap breaks the right one to fit.
 */
using System.Text;

namespace DipDye;

/// <summary>The text of --help: every option with its placeholder, the SDK's settings, the environment and the exit codes.</summary>
public static class CommandLineHelp
{
    /// <summary>
    /// Also the description of the root command in CommandLine.Parse.
    /// </summary>
    public const string Summary = "decorate eggs to match the picture.";

    /// <summary>
    /// Total line width in characters, left column included.
    /// </summary>
    private const int Width = 100;

    private static readonly (string Usage, string Help)[] SdkSettings =
    [
        ("--kivo-analytics-url URL", "Send the analytics events to URL."),
        ("--kivo-crypto-key-file FILE", "Read the key that enciphers the SDK's requests from FILE (never from the command line)."),
        ("--kivo-FIELD VALUE", "Any other field of the SDK's settings (sdk/KivoSettings.json) in kebab case, e.g. --kivo-debug-mode true."),
    ];

    /// <summary>
    /// Inside this class the plain name Environment means this table, not System.Environment.
    /// </summary>
    private static readonly (string Name, string Help)[] Environment =
    [
        ("XDG_DATA_HOME", "The default data folder is $XDG_DATA_HOME/dip-and-dye (else ~/.local/share/dip-and-dye)."),
        ("DIPDYE_STORE_KEY", "Key of the saved game's obscured store (base64 of 32 bytes); without it DIR/store.key is made and used."),
        ("DIPDYE_ADS", "Simulated adverts, a comma list of: fail-load, fail-show, never-answer, hang-show, fast, dummy, off."),
        ("KIVO_FIELD", "Any field of the SDK's settings in upper snake case: KIVO_CRYPTO_KEY, KIVO_ANALYTICS_URL, KIVO_DEBUG_MODE …"),
        ("DISPLAY", "The display for the window; without one use --headless, or a virtual display: xvfb-run -a ./play."),
    ];

    public static string Text()
    {
        // Hidden options still parse but are left out here.
        var rows = CommandLine.Options.Where(o => !o.Option.Hidden).Select(o => (o.Usage, o.Option.Description ?? "")).ToList();
        // Version and help are matched by hand in Parse and have no entry in Options, so their
        // rows are added here.
        rows.Add((CommandLine.VersionWord, "Print the version and exit."));
        rows.Add(("--help", "Print this help and exit."));

        var text = new StringBuilder();
        text.AppendLine($"{GameVersion.Line}: {Summary}");
        text.AppendLine();
        text.AppendLine($"Usage: {CommandLine.ProgramName} [options]        (./play builds the game and passes every option to it)");
        Section(text, "Options:", rows);
        Section(text, "The publisher SDK's settings (after its settings file and the KIVO_ variables):", SdkSettings);
        Section(text, "Environment:", Environment);
        text.AppendLine();
        text.AppendLine($"Exit codes: {ExitCodes.Done} done; {ExitCodes.Usage} bad command line or no display; {ExitCodes.NoFrames} the window drew nothing; {ExitCodes.Crashed} the game crashed;");
        text.AppendLine($"{ExitCodes.DataFolderUnusable} the data folder cannot be used, or --reset could not keep it aside; {ExitCodes.AlreadyRunning} another game is running with the data folder.");
        // Append rather than AppendLine: the text ends without a line break.
        text.Append("Everything the game logs is in DIR/logs/dipdye.log.");
        return text.ToString();
    }

    private static void Section(StringBuilder text, string title, IReadOnlyList<(string Left, string Right)> rows)
    {
        text.AppendLine();
        text.AppendLine(title);
        // The longest left cell plus two spaces of indent and at least two of gap: a longest cell
        // of 20 puts the right column at 24 and leaves 76 characters for it. Max throws on an
        // empty list, so a section needs at least one row.
        int column = rows.Max(r => r.Left.Length) + 4;
        foreach (var (left, right) in rows)
        {
            var lines = Wrap(right, Width - column);
            // Wrap returns at least one line, so the first can be taken unchecked.
            text.Append("  ").Append(left.PadRight(column - 2)).AppendLine(lines[0]);
            foreach (var more in lines.Skip(1))
            {
                text.Append(' ', column).AppendLine(more);
            }
        }
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The 1 is the joining space. At width 10, "read the key file" becomes "read the" and
            // "key file", since 8 + 1 + 3 exceeds 10. A word longer than the width is not cut but
            // overruns on a line of its own.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            line.Append(line.Length > 0 ? " " : "").Append(word);
        }
        // Adds the line still being filled; empty text therefore gives one empty line.
        lines.Add(line.ToString());
        return lines;
    }
}
