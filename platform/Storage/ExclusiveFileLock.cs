using System.ComponentModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace DipDye.Platform;

/// <summary>
/// An exclusive flock on one file, which the OS drops when the holder ends in any way, so a kill -9 never leaves a
/// stale lock. The holder writes its process id into the file so that a refused second start can name it.
/// The game's data folder and the backend's database both hold one; the backend links this file in.
/// </summary>
public sealed partial class ExclusiveFileLock : IDisposable
{
    private const int ReadWrite = 2, Create = 0x40, CloseOnExec = 0x80000;
    private const int Exclusive = 2, NonBlocking = 4;
    private const int WouldBlock = 11;

    private readonly SafeFileHandle _handle;

    private ExclusiveFileLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>Why <see cref="TryTake"/> gave no lock.</summary>
    public readonly record struct Refusal(bool Opened, bool HeldByAnother, string? Holder, string Reason);

    /// <summary>Takes the lock on <paramref name="path"/> (creating the file), or says why not and who holds it.</summary>
    public static ExclusiveFileLock? TryTake(string path, out Refusal refusal)
    {
        // Close-on-exec: a program the holder starts must not inherit the lock and keep it after the holder has gone.
        int fd = Open(path, ReadWrite | Create | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            refusal = new Refusal(Opened: false, HeldByAnother: false, null, new Win32Exception(Marshal.GetLastPInvokeError()).Message);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, Exclusive | NonBlocking) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            var holder = Holder(handle);
            handle.Dispose();
            refusal = new Refusal(Opened: true, HeldByAnother: error == WouldBlock, holder, new Win32Exception(error).Message);
            return null;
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
        refusal = default;
        return new ExclusiveFileLock(handle);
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
