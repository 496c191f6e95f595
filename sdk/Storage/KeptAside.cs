using System.Globalization;

namespace KivoSdk;

/// <summary>
/// Stored values the SDK cannot read are not overwritten silently: a copy goes to the data folder's
/// "kept-aside" directory (where the game keeps its own), named after the key and the time.
/// </summary>
internal static class KeptAside
{
    public const string Folder = "kept-aside";

    /// <summary>Writes the copy; returns its path, or null with the reason when it could not be written.</summary>
    public static (string? Path, string? Failure) Keep(string key, string text)
    {
        var root = KivoRuntime.Current?.Application.persistentDataPath;
        if (string.IsNullOrEmpty(root))
        {
            return (null, "no data folder");
        }
        try
        {
            var dir = Path.Combine(root, Folder);
            Directory.CreateDirectory(dir);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(dir, $"{key}-{stamp}.json");
            for (int n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(dir, $"{key}-{stamp}-{n}.json");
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
