using System.Globalization;

namespace DipDye;

/// <summary>--reset: the old data folder is renamed, never deleted, so a reset can be undone by hand.</summary>
public static class DataFolder
{
    /// <summary>
    /// Renames <paramref name="dataDir"/> to DIR.before-reset-STAMP, with -2, -3 … when an earlier reset took that
    /// name. Returns the kept path, or null with the reason when the folder could not be moved (it is then unchanged).
    /// </summary>
    public static (string? Kept, string? Error) KeepAside(string dataDir, DateTime now)
    {
        var stem = dataDir.TrimEnd(Path.DirectorySeparatorChar) + ".before-reset-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (Directory.Exists(aside) || File.Exists(aside))
            {
                continue;
            }
            try
            {
                Directory.Move(dataDir, aside);
                return (aside, null);
            }
            catch (IOException) when (Directory.Exists(aside) || File.Exists(aside))
            {
                // Taken between the look and the move: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return (null, ex.Message);
            }
        }
        return (null, "every name for the kept folder is taken");
    }
}
