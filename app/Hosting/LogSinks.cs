using DipDye.Platform;

namespace DipDye;

/// <summary>Sends the engine console to stdout and to DATA/logs/dipdye.log, one line per message.</summary>
public sealed class LogSinks : IDisposable
{
    private readonly Engine _engine;
    private readonly StreamWriter? _file;
    private readonly LogType _threshold;

    private LogSinks(Engine engine, string dataDir, string level)
    {
        _engine = engine;
        _threshold = level switch
        {
            "error" => LogType.Error,
            "warning" => LogType.Warning,
            _ => LogType.Log,
        };
        try
        {
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(Path.Combine(dir, "dipdye.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"dipdye: cannot write the log file under {dataDir}: {ex.Message}");
        }
        engine.Console.LineWritten += OnLine;
    }

    public static LogSinks Attach(Engine engine, string dataDir, string level) => new(engine, dataDir, level);

    private void OnLine(LogLine line)
    {
        if (line.Type > _threshold)
        {
            return;
        }
        var text = line.Type switch
        {
            LogType.Error => "ERROR " + line.Message,
            LogType.Warning => "WARN " + line.Message,
            _ => line.Message,
        };
        Console.Out.WriteLine(text);
        _file?.WriteLine(text);
    }

    public void Dispose()
    {
        _engine.Console.LineWritten -= OnLine;
        _file?.Dispose();
    }
}
