using DipDye.Platform;

namespace DipDye;

/// <summary>
/// One game per data folder: an exclusive lock on DIR/dipdye.lock, dropped by the OS however the holder ends; a
/// second start is refused, naming the holder, before it touches anything.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dipdye.lock";

    private readonly ExclusiveFileLock _lock;

    private DataFolderLock(ExclusiveFileLock held) => _lock = held;

    /// <summary>What stopped <see cref="Take"/>: another game holds the folder, or the folder cannot be used at all.</summary>
    public sealed class Refused(string message, bool heldByAnother) : Exception(message)
    {
        public bool HeldByAnother { get; } = heldByAnother;
    }

    /// <summary>Takes the folder (making it when missing), or throws <see cref="Refused"/> with the line to print.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new Refused($"dipdye: cannot use the data folder {dataDir}: {ex.Message}", heldByAnother: false);
        }
        if (ExclusiveFileLock.TryTake(Path.Combine(dataDir, FileName), out var refusal) is { } held)
        {
            return new DataFolderLock(held);
        }
        if (refusal.HeldByAnother)
        {
            throw new Refused($"Dip & Dye is already running with {dataDir}" + (refusal.Holder is null ? "" : $" (process {refusal.Holder})"), heldByAnother: true);
        }
        throw new Refused($"dipdye: cannot {(refusal.Opened ? "lock" : "use")} the data folder {dataDir}: {refusal.Reason}", heldByAnother: false);
    }

    public void Dispose() => _lock.Dispose();
}
