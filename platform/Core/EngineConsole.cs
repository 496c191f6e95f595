namespace DipDye.Platform;

public enum LogType
{
    Error = 0,
    Warning = 1,
    Log = 3,
}

/// <summary>One line the engine console received; <see cref="ForPerson"/> lines are written for the player, not the developer.</summary>
public readonly record struct LogLine(LogType Type, string Message, int Frame, bool ForPerson = false);

/// <summary>
/// The engine console: plain lines from the game, warnings and errors. Sinks (stdout, the log file,
/// a test's capture) subscribe to <see cref="LineWritten"/>.
/// </summary>
public sealed class EngineConsole
{
    private readonly Engine _engine;
    private readonly object _gate = new();

    internal EngineConsole(Engine engine) => _engine = engine;

    public event Action<LogLine>? LineWritten;

    public int ErrorCount { get; private set; }

    public int ExceptionCount { get; private set; }

    public void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");

    public void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");

    public void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");

    /// <summary>A line for the person at the console (the start, a fallback they should know of, the summary); the log keeps it too.</summary>
    public void Tell(string message) => Write(LogType.Log, message, forPerson: true);

    public void LogException(Exception ex, string where)
    {
        ExceptionCount++;
        Write(LogType.Error, $"Exception in {where}: {ex}");
    }

    public void Write(LogType type, string message) => Write(type, message, forPerson: false);

    private void Write(LogType type, string message, bool forPerson)
    {
        // Background threads (HTTP, jobs) may log too; keep lines whole.
        lock (_gate)
        {
            if (type == LogType.Error)
            {
                ErrorCount++;
            }
            LineWritten?.Invoke(new LogLine(type, message, _engine.Time.frameCount, forPerson));
        }
    }
}
