using System.Text;

namespace DipDye;

/// <summary>
/// DATA/logs/dipdye.log: every line the game logs, appended as it comes. Past <see cref="MaxBytes"/> the file
/// becomes dipdye.log.1 (replacing the older one) and a new one starts, so a long run never fills the disk.
/// Writing never throws: the first failure is handed to <c>trouble</c> once, and later lines keep trying.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private readonly Action<string> _trouble;
    private FileStream? _stream;
    private long _length;
    private bool _troubleSaid;

    public LogFile(string path, Action<string> trouble, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
        _trouble = trouble;
        _stream = Open();
    }

    public string Path { get; }

    public string OlderPath => Path + ".1";

    public long MaxBytes { get; }

    /// <summary>Appends one line; a message with line breaks stays one entry, as the game wrote it.</summary>
    public void WriteLine(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes)
            {
                Rotate();
            }
            _stream ??= Open(rethrow: true);
            if (_stream is null)
            {
                return;
            }
            _stream.Write(bytes);
            _length += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Say(ex);
        }
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        _length = 0;
        File.Move(Path, OlderPath, overwrite: true);
    }

    private FileStream? Open(bool rethrow = false)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // Unbuffered: a line is on disk (or its failure known) when WriteLine returns, and a failed
            // write leaves nothing half-kept to trip the next one.
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            _length = stream.CanSeek ? stream.Length : 0;
            return stream;
        }
        catch (Exception ex) when (!rethrow && ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Say(ex);
            return null;
        }
    }

    private void Say(Exception ex)
    {
        if (_troubleSaid)
        {
            return;
        }
        _troubleSaid = true;
        _trouble($"cannot write the log {Path} ({ex.Message}); the game plays on without it");
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a failing close loses nothing.
        }
        _stream = null;
    }
}
