using DipDye.Platform;

namespace DipDye;

/// <summary>How a line reads in the log file: the game's text unchanged, errors and warnings marked once.</summary>
public static class LogLineText
{
    public static string ForFile(LogLine line) => line.Type switch
    {
        LogType.Error => Marked("ERROR", line.Message),
        LogType.Warning => Marked("WARN", line.Message),
        _ => line.Message,
    };

    // The SDK's lines carry their own "[ERROR]"; a second mark in front would only repeat it.
    private static string Marked(string word, string message) =>
        message.StartsWith(word, StringComparison.Ordinal) || message.StartsWith("[" + word + "]", StringComparison.Ordinal)
            ? message
            : word + " " + message;
}
