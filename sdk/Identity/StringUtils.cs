namespace KivoSdk;

public static class StringUtils
{
    /// <summary>The server-sent text with its escaped line breaks made real, or the built-in fallback when empty.</summary>
    public static string GetValueOrOriginal(string? value, string original) =>
        string.IsNullOrEmpty(value) ? original : value.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", "\r", StringComparison.Ordinal);
}
