using System.Diagnostics;
using System.Globalization;

namespace DipDye.EndToEnd;

/// <summary>
/// A tmpfs of a few kilobytes or megabytes mounted in a temporary folder, which the test can fill, free and
/// grow while a game uses it: a real full disk, not a stand-in. Needs root (or the mount capability).
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    private SmallDisk(string root)
    {
        Root = root;
        _filler = Path.Combine(root, "filler");
    }

    public string Root { get; }

    /// <summary>Mounts a disk of <paramref name="bytes"/>, or skips the test, saying why, where mounting is impossible.</summary>
    public static SmallDisk Mount(long bytes)
    {
        var root = Directory.CreateTempSubdirectory("dipdye-disk-").FullName;
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=" + bytes.ToString(CultureInfo.InvariantCulture) + ",mode=0755", "tmpfs", root);
        if (code != 0)
        {
            Directory.Delete(root);
            Assert.Skip("a small tmpfs cannot be mounted here (mount: " + output.Trim() + "); the full-disk tests need root or CAP_SYS_ADMIN");
        }
        return new SmallDisk(root);
    }

    /// <summary>Fills the disk until <paramref name="leaveFree"/> bytes or fewer are left.</summary>
    public void Fill(long leaveFree = 0)
    {
        using (var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            var block = new byte[4096];
            Array.Fill(block, (byte)0x5A);
            try
            {
                while (true)
                {
                    stream.Write(block);
                    stream.Flush();
                }
            }
            catch (IOException)
            {
                // No space left: the disk is full.
            }
        }
        if (leaveFree > 0)
        {
            using var stream = new FileStream(_filler, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            stream.SetLength(Math.Max(0, stream.Length - leaveFree));
        }
    }

    /// <summary>Gives back everything the filler took.</summary>
    public void Free() => File.Delete(_filler);

    /// <summary>Makes the disk <paramref name="bytes"/> large, with the game still using it.</summary>
    public void Grow(long bytes)
    {
        var (code, output) = Run("mount", "-o", "remount,size=" + bytes.ToString(CultureInfo.InvariantCulture), Root);
        Assert.True(code == 0, "remount failed: " + output);
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}
