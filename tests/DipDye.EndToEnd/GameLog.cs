using System.Text;

namespace DipDye.EndToEnd;

/// <summary>The game's log file (DATA/logs/dipdye.log), read as the tests need it: what one run added to it.</summary>
internal sealed record GameLog(string FilePath, long Start, DateTime OlderWritten)
{
    public static string FileIn(string dataDir) => Path.Combine(dataDir, "logs", "dipdye.log");

    /// <summary>Marks where the log ends now, before a run starts.</summary>
    public static GameLog Mark(string dataDir)
    {
        var path = FileIn(dataDir);
        return new GameLog(path, File.Exists(path) ? new FileInfo(path).Length : 0, File.GetLastWriteTimeUtc(path + ".1"));
    }

    /// <summary>The text written since the mark, also when the log was rotated to dipdye.log.1 meanwhile.</summary>
    public string Read()
    {
        var current = Bytes(FilePath);
        var older = FilePath + ".1";
        bool rotated = File.Exists(older) && File.GetLastWriteTimeUtc(older) != OlderWritten;
        if (!rotated)
        {
            return Encoding.UTF8.GetString(current, (int)Math.Min(Start, current.Length), (int)Math.Max(0, current.Length - Start));
        }
        var before = Bytes(older);
        return Encoding.UTF8.GetString(before, (int)Math.Min(Start, before.Length), (int)Math.Max(0, before.Length - Start)) + Encoding.UTF8.GetString(current);
    }

    // Only as many bytes as the file says it holds: a log linked to a device (/dev/full) reads as empty, not endless.
    private static byte[] Bytes(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[new FileInfo(path).Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
