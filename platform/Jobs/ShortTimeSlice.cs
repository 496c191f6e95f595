using System.Runtime.InteropServices;

namespace DipDye.Platform;

/// <summary>
/// Asks Linux for a short time slice for the calling thread (the fair scheduler's per-thread slice). A job
/// worker sleeps between a frame's jobs and works for a few tens of microseconds when one comes; on a busy
/// machine a woken thread with the default slice may wait a whole slice of whatever runs on its core, while
/// one with a short slice is run at once. The thread's nice level is kept. Elsewhere, or on a kernel that
/// refuses, nothing changes.
/// </summary>
internal static partial class ShortTimeSlice
{
    // The kernel takes slices from 0.1 ms up; the shortest is what a job's share of work needs.
    public const long SliceNanoseconds = 100_000;

    private const long GetAttr = 315, SetAttr = 314;

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedAttr
    {
        public uint size;
        public uint policy;
        public ulong flags;
        public int nice;
        public uint priority;
        public ulong runtime;
        public ulong deadline;
        public ulong period;
    }

    /// <summary>True when the slice was set.</summary>
    public static bool TryApply(long nanoseconds = SliceNanoseconds)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return false;
        }
        try
        {
            var attr = new SchedAttr { size = (uint)Marshal.SizeOf<SchedAttr>() };
            unsafe
            {
                if (Syscall(GetAttr, 0, (nint)(&attr), attr.size, 0) != 0 || attr.policy != 0)
                {
                    // Only the ordinary policy has a slice to set; a real-time thread keeps its own.
                    return false;
                }
                attr.size = (uint)Marshal.SizeOf<SchedAttr>();
                attr.runtime = (ulong)nanoseconds;
                return Syscall(SetAttr, 0, (nint)(&attr), 0, 0) == 0;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "syscall")]
    private static partial long Syscall(long number, long pid, nint attr, long size, long flags);
}
