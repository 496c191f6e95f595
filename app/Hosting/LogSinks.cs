/*
 * Listens to the engine console's line event and hands each line first to the log file, then to
 * the terminal filter, until Dispose unsubscribes.
 */
using DipDye.Platform;

namespace DipDye;

/// <summary>Sends every engine console line to DATA/logs/dipdye.log, and what a person needs to the terminal.</summary>
public sealed class LogSinks : IDisposable
{
    private readonly Engine _engine;
    private readonly LogFile _file;
    private readonly PlayerConsole _console;

    private LogSinks(Engine engine, string dataDir, string level)
    {
        _engine = engine;
        _console = new PlayerConsole(level);
        // Needs _console built already: opening the file can fail inside this constructor, which
        // reports it through Warn at once.
        _file = new LogFile(FilePath(dataDir), _console.Warn);
        engine.Console.LineWritten += OnLine;
    }

    public static string FilePath(string dataDir) => Path.Combine(dataDir, "logs", "dipdye.log");

    public static LogSinks Attach(Engine engine, string dataDir, string level) => new(engine, dataDir, level);

    private void OnLine(LogLine line)
    {
        _file.WriteLine(LogLineText.ForFile(line));
        _console.Write(line);
    }

    public void Dispose()
    {
        // Unsubscribed first, because LogFile.WriteLine would reopen the closed file if another
        // line arrived.
        _engine.Console.LineWritten -= OnLine;
        _file.Dispose();
    }
}
