/*
 * Feeds LogLine values to a PlayerConsole that writes into two strings, and checks which stream
 * each line reaches, how it is prefixed and whether repeats are dropped. The last test bypasses
 * the console and checks the text LogLineText.ForFile makes for the log file, where existing
 * markers are kept rather than replaced.
 */
using DipDye.Platform;

namespace DipDye.EndToEnd;

/// <summary>How log lines read on the terminal and in the log file.</summary>
public class PlayerConsoleTests
{
    /// <summary>
    /// All lines go through one console, because the dropping of repeats depends on what that
    /// instance has already shown.
    /// </summary>
    private static (string Out, string Err) Show(string level, params LogLine[] lines)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var console = new PlayerConsole(level, output, error);
        foreach (var line in lines)
        {
            console.Write(line);
        }
        return (output.ToString(), error.ToString());
    }

    private static LogLine Error(string text) => new(LogType.Error, text, 0);

    /// <summary>
    /// A marker at the start gives way to the "error: " prefix, along with a source tag such as
    /// "Kivo/Apply: ". The words "FATAL ERROR" at the end of a message stay, and of a message with
    /// a stack trace only the first line is shown.
    /// </summary>
    [Theory]
    [InlineData("[ERROR]Kivo/Apply: The key is not taken from the command line.", "error: The key is not taken from the command line.")]
    [InlineData("ERROR - remote config data is corrupt", "error: remote config data is corrupt")]
    [InlineData("Stencil Not found FATAL ERROR", "error: Stencil Not found FATAL ERROR")]
    [InlineData("Exception in Update: System.InvalidOperationException: boom\n   at Game.Update()", "error: Exception in Update: System.InvalidOperationException: boom")]
    public void AnErrorIsOneLineWithOnePrefix(string message, string shown)
    {
        var (output, error) = Show("warning", Error(message));
        Assert.Equal("", output);
        Assert.Equal(shown + Environment.NewLine, error);
    }

    [Fact]
    public void TheSameProblemIsShownOnce()
    {
        // The warning between the repeats shows that an error is remembered across other lines,
        // not just compared with the one before it.
        var (_, error) = Show("warning", Error("basket: no city"), Error("basket: no city"), new LogLine(LogType.Warning, "slow", 0), Error("basket: no city"));
        Assert.Equal($"error: basket: no city{Environment.NewLine}warning: slow{Environment.NewLine}", error);
    }

    /// <summary>
    /// At "info" and "debug" everything goes to the output stream with WARN and ERROR marks, and
    /// the error stream stays empty. At "warning" and "error" the problems go to the error stream.
    /// </summary>
    [Theory]
    [InlineData("error", "", "error: broken\n")]
    [InlineData("warning", "", "warning: odd\nerror: broken\n")]
    [InlineData("info", "plain\nWARN odd\nERROR broken\nhello\n", "")]
    [InlineData("debug", "plain\nWARN odd\nERROR broken\nhello\n", "")]
    public void EachLevelShowsItsShareAndThePersonsLinesAlways(string level, string shownOut, string shownErr)
    {
        var (output, error) = Show(level,
            new LogLine(LogType.Log, "plain", 0), new LogLine(LogType.Warning, "odd", 0), Error("broken"), new LogLine(LogType.Log, "hello", 0, ForPerson: true));
        // The line marked ForPerson appears at every level; for "error" and "warning" it is all
        // the output holds, so shownOut is not used in those rows.
        Assert.Equal(level is "info" or "debug" ? shownOut : "hello\n", output.Replace(Environment.NewLine, "\n"));
        Assert.Equal(shownErr, error.Replace(Environment.NewLine, "\n"));
    }

    /// <summary>
    /// A mark is added only where the message doesn't already start with one, and by the line's
    /// type: a plain Log line that begins with the word ERROR is left as it is.
    /// </summary>
    [Theory]
    [InlineData(LogType.Error, "[ERROR]Kivo/Apply: no key", "[ERROR]Kivo/Apply: no key")]
    [InlineData(LogType.Error, "ERROR - remote config data is corrupt", "ERROR - remote config data is corrupt")]
    [InlineData(LogType.Error, "Stencil Not found", "ERROR Stencil Not found")]
    [InlineData(LogType.Warning, "[WARN]Kivo/Send: dropped", "[WARN]Kivo/Send: dropped")]
    [InlineData(LogType.Warning, "slow frame", "WARN slow frame")]
    [InlineData(LogType.Log, "ERROR is only a word here", "ERROR is only a word here")]
    public void TheLogFileMarksEachErrorAndWarningOnce(LogType type, string message, string written) =>
        Assert.Equal(written, LogLineText.ForFile(new LogLine(type, message, 0)));
}
