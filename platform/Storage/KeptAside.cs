using System.Globalization;

namespace DipDye.Platform;

/// <summary>
/// Stored text that cannot be read is never overwritten silently: a copy goes to the data folder's
/// "kept-aside" directory first, named after what it was and the time.
/// </summary>
public static class KeptAside
{
    public const string Folder = "kept-aside";

    /// <summary>Writes the copy as NAME-TIME.json (never over an older one); returns its path, or null with the reason it could not be written.</summary>
    public static (string? Path, string? Failure) Keep(string? dataFolder, string name, string text)
    {
        if (string.IsNullOrEmpty(dataFolder))
        {
            return (null, "no data folder");
        }
        try
        {
            var dir = Path.Combine(dataFolder, Folder);
            Directory.CreateDirectory(dir);
            var stamp = name + "-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(dir, stamp + ".json");
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(dir, stamp + "-" + n + ".json");
            }
            File.WriteAllText(path, text);
            return (path, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }
    }
}
