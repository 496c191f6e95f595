using System.Text.RegularExpressions;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// What the terminal shows. At the default level only what a person needs: lines meant for them, and
/// each distinct warning or error once, worded as "warning: …" / "error: …" on standard error. At
/// info and debug it mirrors every log line as the log file has it.
/// </summary>
public sealed partial class PlayerConsole
{
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly HashSet<string> _said = new(StringComparer.Ordinal);

    public PlayerConsole(string level, TextWriter? output = null, TextWriter? error = null)
    {
        _out = output ?? Console.Out;
        _err = error ?? Console.Error;
        Mirror = level is "info" or "debug";
        Shown = level == "error" ? LogType.Error : LogType.Warning;
    }

    /// <summary>Every line goes to the console, as in the log file.</summary>
    public bool Mirror { get; }

    /// <summary>Without mirroring: the least severe kind of line that still reaches the console.</summary>
    public LogType Shown { get; }

    public void Write(LogLine line)
    {
        if (Mirror)
        {
            Put(_out, LogLineText.ForFile(line));
        }
        else if (line.ForPerson)
        {
            Put(_out, line.Message);
        }
        else if (line.Type <= Shown && line.Type is LogType.Error or LogType.Warning)
        {
            var text = (line.Type == LogType.Error ? "error: " : "warning: ") + ForPerson(line.Message);
            if (_said.Add(text))
            {
                Put(_err, text);
            }
        }
    }

    /// <summary>A problem told straight to the person, when the log itself is what failed.</summary>
    public void Warn(string message) => Put(_err, "warning: " + message);

    /// <summary>The message without the developer's level marks and SDK tag, first line only (the log has the rest).</summary>
    public static string ForPerson(string message)
    {
        var first = message.AsSpan();
        int end = first.IndexOfAny('\r', '\n');
        var text = (end >= 0 ? first[..end] : first).Trim().ToString();
        text = LevelMarks().Replace(text, "");
        return text.Length > 0 ? text : message.Trim();
    }

    // "[ERROR]Kivo/Apply: ", "ERROR - ", "ERROR ", "WARN: " at the start of a message.
    [GeneratedRegex(@"^(\[(ERROR|WARN|INFO|DEBUG)\]\w+/\w*:\s*|(ERROR|WARN|WARNING)\b[\s:\-]*)+")]
    private static partial Regex LevelMarks();

    private static void Put(TextWriter writer, string text)
    {
        try
        {
            writer.WriteLine(text);
        }
        catch (IOException)
        {
            // A closed terminal or pipe must not stop the game.
        }
    }
}
