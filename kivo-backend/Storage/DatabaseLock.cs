/*
 * Take opens or creates the lock file, tries the lock without waiting, and either returns an
 * object that owns the open descriptor or throws with an exit code. The lock lasts as long as that
 * descriptor is open, so the caller must keep the returned object until it has finished with the
 * database.
 */
using System.ComponentModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kivo.Backend;

/// <summary>
/// One backend per SQLite file: an exclusive flock on "FILE.lock", which the OS drops when the holder dies, so a
/// kill -9 never leaves a stale lock. The holder writes its process id into the file for the refusal message.
/// </summary>
public sealed partial class DatabaseLock : IDisposable
{
    /// <summary>
    /// These are Linux's values; macOS, for one, numbers several of them differently.
    /// </summary>
    private const int ReadWrite = 2, Create = 0x40, CloseOnExec = 0x80000;
    private const int Exclusive = 2, NonBlocking = 4;
    private const int WouldBlock = 11;

    private readonly SafeFileHandle _handle;

    private DatabaseLock(SafeFileHandle handle) => _handle = handle;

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
        // Close-on-exec keeps a child process from inheriting the descriptor and holding the lock
        // after this process ends. The open does not truncate, because the file may still carry
        // the current holder's id.
        int fd = Open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw new BackendStartException($"kivo-backend: cannot open {path}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}", ExitCodes.CannotStart);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, Exclusive | NonBlocking) != 0)
        {
            // Read first, since the file calls in Holder and Dispose can overwrite the last error.
            int error = Marshal.GetLastPInvokeError();
            var holder = Holder(handle);
            handle.Dispose();
            if (error != WouldBlock)
            {
                throw new BackendStartException($"kivo-backend: cannot lock {path}: {new Win32Exception(error).Message}", ExitCodes.CannotStart);
            }
            throw new BackendStartException(
                $"kivo-backend is already running with {Path.GetFullPath(database)}" + (holder is null ? "" : $" (process {holder})"),
                ExitCodes.AlreadyRunning);
        }
        // Done only under the lock. Without the truncation, writing 678 over 12345 would leave a
        // stray 5 behind.
        RandomAccess.SetLength(handle, 0);
        RandomAccess.Write(handle, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
        return new DatabaseLock(handle);
    }

    /// <summary>
    /// Closing the descriptor releases the lock; the file stays on disk.
    /// </summary>
    public void Dispose() => _handle.Dispose();

    /// <summary>
    /// Gives null unless the text is a plain number, as when the holder has emptied the file but
    /// not yet written its id.
    /// </summary>
    private static string? Holder(SafeFileHandle handle)
    {
        var bytes = new byte[32];
        int read = RandomAccess.Read(handle, bytes, 0);
        var text = Encoding.ASCII.GetString(bytes, 0, read).Trim();
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? text : null;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
