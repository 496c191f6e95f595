using DipDye.Platform;

namespace Kivo.Backend;

/// <summary>One backend per SQLite file: an exclusive lock on "FILE.lock", dropped by the OS however the holder ends.</summary>
public sealed class DatabaseLock : IDisposable
{
    private readonly ExclusiveFileLock _lock;

    private DatabaseLock(ExclusiveFileLock held) => _lock = held;

    /// <summary>Takes the lock for <paramref name="database"/>, or says who holds it.</summary>
    public static DatabaseLock Take(string database)
    {
        var path = Path.GetFullPath(database) + ".lock";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException($"kivo-backend: cannot create the folder of {database}: {ex.Message}", ExitCodes.CannotStart);
        }
        if (ExclusiveFileLock.TryTake(path, out var refusal) is { } held)
        {
            return new DatabaseLock(held);
        }
        if (refusal.HeldByAnother)
        {
            throw new BackendStartException(
                $"kivo-backend is already running with {Path.GetFullPath(database)}" + (refusal.Holder is null ? "" : $" (process {refusal.Holder})"),
                ExitCodes.AlreadyRunning);
        }
        throw new BackendStartException($"kivo-backend: cannot {(refusal.Opened ? "lock" : "open")} {path}: {refusal.Reason}", ExitCodes.CannotStart);
    }

    public void Dispose() => _lock.Dispose();
}
