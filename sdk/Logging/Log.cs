using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The SDK's levelled logger. Every line reads "[LEVEL]Kivo/Caller: message" and goes to the engine console
/// the SDK is bound to (see <see cref="KivoRuntime"/>), or to standard error before any binding.
/// </summary>
public sealed class Log : AutoSingleton<Log>
{
    public const string Tag = "Kivo";

    private const string LineFormat = "[{4}]{1}/{2}: {3}";

    private Log()
    {
    }

    /// <summary>The global level; other parts of the SDK assign it directly.</summary>
    public LogLevel Level { get; set; } = LogLevel.Error;

    /// <summary>Sets the level; <paramref name="force"/> has no effect and is kept for callers that pass it.</summary>
    public void SetLogLevel(LogLevel level, bool force = false)
    {
        _ = force;
        Level = level;
    }

    public LogLevel GetLogLevel() => Level;

    public void Debug<T>(T message, [CallerMemberName] string tag = "")
    {
        if (Level >= LogLevel.Debug)
        {
            Write(LogType.Log, Format(tag, "DEBUG", Text(message)));
        }
    }

    public void Info<T>(T message, [CallerMemberName] string tag = "")
    {
        if (Level >= LogLevel.Info)
        {
            Write(LogType.Log, Format(tag, "INFO", Text(message)));
        }
    }

    public void Warn<T>(T message, [CallerMemberName] string tag = "")
    {
        if (Level >= LogLevel.Warning)
        {
            Write(LogType.Warning, Format(tag, "WARN", Text(message)));
        }
    }

    public void Error<T>(T message, [CallerMemberName] string tag = "")
    {
        if (Level >= LogLevel.Error)
        {
            Write(LogType.Error, Format(tag, "ERROR", Text(message)));
        }
    }

    /// <summary>
    /// A warning written whatever the level: for a setting that weakens the SDK's safety, which must never
    /// be in force unseen.
    /// </summary>
    public void Notice<T>(T message, [CallerMemberName] string tag = "") =>
        Write(LogType.Warning, Format(tag, "WARN", Text(message)));

    /// <summary>Hands the exception itself to the engine's exception log under the log's own tag; no line is formatted.</summary>
    public void Exception(Exception exception, [CallerMemberName] string tag = "")
    {
        _ = tag;
        if (Level < LogLevel.Error)
        {
            return;
        }
        if (KivoRuntime.Current is { } engine)
        {
            engine.Console.LogException(exception, Tag);
        }
        else
        {
            System.Console.Error.WriteLine(exception);
        }
    }

    /// <summary>Authoring-tool builds only: the call and its arguments vanish elsewhere.</summary>
    [Conditional("KIVO_EDITOR")]
    public void Editor<T>(T message, [CallerMemberName] string tag = "") =>
        Write(LogType.Log, Format(tag, "EDITOR", Text(message)));

    public static string Format(string tag, string level, string message) =>
        string.Format(CultureInfo.InvariantCulture, LineFormat, string.Empty, Tag, tag, message, level);

    private static string Text<T>(T message) => message?.ToString() ?? "Null";

    private static void Write(LogType type, string line)
    {
        if (KivoRuntime.Current is { } engine)
        {
            engine.Console.Write(type, line);
        }
        else
        {
            System.Console.Error.WriteLine(line);
        }
    }
}
