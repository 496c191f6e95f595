using System.Globalization;

namespace DipDye;

/// <summary>--reset: the old data folder is renamed, never deleted, so a reset can be undone by hand.</summary>
public static class DataFolder
{
    public static void KeepAside(string dataDir)
    {
        if (!Directory.Exists(dataDir))
        {
            return;
        }
        var aside = dataDir.TrimEnd(Path.DirectorySeparatorChar) + ".before-reset-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.Move(dataDir, aside);
            Console.Out.WriteLine($"dipdye: the old data folder was kept as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"dipdye: cannot reset the data folder {dataDir}: {ex.Message}");
        }
    }
}
