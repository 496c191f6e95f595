using System.Text;
using System.Text.Json;

namespace DipDye.Platform.Raylib.Desktop;

/// <summary>
/// The window's state kept in the data folder between runs (window.json): its place and size when not fullscreen, and
/// whether it was fullscreen. A file that cannot be read is reported in one line and the window opens as new.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";

    /// <summary>The largest side or offset taken from the file; anything beyond is not a real desktop.</summary>
    private const int Largest = 1 << 16;

    /// <summary>The kept state, or null: no file yet (problem null), or an unusable one (problem says why).</summary>
    public static WindowState? Load(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            if (new FileInfo(path).Length > 4096)
            {
                problem = "it is larger than 4 KiB";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }
            int Read(string name, int least)
            {
                if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < least || n > Largest)
                {
                    throw new FormatException($"\"{name}\" is missing or not a whole number from {least} to {Largest}");
                }
                return n;
            }
            var rect = new PixelRect(Read("x", -Largest), Read("y", -Largest), Read("width", 1), Read("height", 1));
            bool fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowState(rect, fullscreen);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>Writes the state whole or not at all (a new file moved over the old one); gives why not, or null.</summary>
    public static string? Save(string path, WindowState state)
    {
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\n  \"x\": {state.Windowed.X},\n  \"y\": {state.Windowed.Y},\n  \"width\": {state.Windowed.Width},\n  \"height\": {state.Windowed.Height},\n  \"fullscreen\": {(state.Fullscreen ? "true" : "false")}\n}}\n");
        var temporary = path + ".new";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(Encoding.UTF8.GetBytes(text));
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
