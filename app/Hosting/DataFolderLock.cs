using System.ComponentModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace DipDye;

/// <summary>
/// One game per data folder: an exclusive flock on DIR/dipdye.lock. The OS drops it when the holder ends in
/// any way, so a kill -9 never leaves a stale lock; the holder's process id in the file names it to a
/// second start, which is refused before it touches anything.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "dipdye.lock";

    private const int ReadWrite = 2, Create = 0x40, CloseOnExec = 0x80000;
    private const int Exclusive = 2, NonBlocking = 4;
    private const int WouldBlock = 11;

    private readonly SafeFileHandle _handle;

    private DataFolderLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>What stopped <see cref="Take"/>: another game holds the folder, or the folder cannot be used at all.</summary>
    public sealed class Refused(string message, bool heldByAnother) : Exception(message)
    {
        public bool HeldByAnother { get; } = heldByAnother;
    }

    /// <summary>Takes the folder (making it when missing), or throws <see cref="Refused"/> with the line to print.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new Refused($"dipdye: cannot use the data folder {dataDir}: {ex.Message}", heldByAnother: false);
        }
        // Close-on-exec: a browser the game opens must not inherit the lock and hold the folder after the game has gone.
        int fd = Open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            throw new Refused($"dipdye: cannot use the data folder {dataDir}: {new Win32Exception(Marshal.GetLastPInvokeError()).Message}", heldByAnother: false);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, Exclusive | NonBlocking) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            var holder = Holder(handle);
            handle.Dispose();
            if (error != WouldBlock)
            {
                throw new Refused($"dipdye: cannot lock the data folder {dataDir}: {new Win32Exception(error).Message}", heldByAnother: false);
            }
            throw new Refused($"Dip & Dye is already running with {dataDir}" + (holder is null ? "" : $" (process {holder})"), heldByAnother: true);
        }
        try
        {
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same, only a second start cannot name this process.
        }
        return new DataFolderLock(handle);
    }

    public void Dispose() => _handle.Dispose();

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
