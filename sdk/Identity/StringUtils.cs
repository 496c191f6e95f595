namespace KivoSdk;

public static class StringUtils
{
    /// <summary>The server-sent text with its escaped line breaks made real, or the built-in fallback when empty.</summary>
    public static string GetValueOrOriginal(string? value, string original) =>
        string.IsNullOrEmpty(value) ? original : value.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", "\r", StringComparison.Ordinal);

    /// <summary>The word an advert kind goes by in event names: "banner", "interstitial", "rewarded", else empty.</summary>
    public static string GetAdType(AdUnitType type) => type switch
    {
        AdUnitType.Banner => "banner",
        AdUnitType.Interstitial => "interstitial",
        AdUnitType.Rewarded => "rewarded",
        _ => "",
    };
}
