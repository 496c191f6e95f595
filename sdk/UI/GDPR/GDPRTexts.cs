using System.Text.Json;
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Reads the screens' texts stored by the consent service and puts them on labels.</summary>
public static class GDPRTexts
{
    public const string GameNamePlaceholder = "[REPLACE_GAME_NAME]";

    /// <summary>The stored texts, or null when none are stored or they do not parse.</summary>
    public static GDPRLocalization? Read(string key = Constants.GDPRPrefKey)
    {
        var json = PrefsStorage.Instance.GetString(key, "");
        if (json.Length == 0)
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize(json, KivoJsonContext.Default.GDPRLocalization);
        }
        catch (JsonException)
        {
            Log.Instance.Warn("Stored consent texts do not parse; the screens keep their own.", nameof(Read));
            return null;
        }
    }

    /// <summary>An empty value leaves the label as authored; "\n" and "\r" written out become real breaks.</summary>
    public static void Fill(Text? label, string? value)
    {
        if (label is null || string.IsNullOrEmpty(value))
        {
            return;
        }
        label.text = Unescape(value);
    }

    public static string Unescape(string value) =>
        value.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", "\r", StringComparison.Ordinal);

    public static void ReplaceGameName(Text? label, string productName)
    {
        if (label is not null)
        {
            label.text = label.text.Replace(GameNamePlaceholder, productName, StringComparison.Ordinal);
        }
    }

    /// <summary>Fills labels from the stored texts; a failure is logged and leaves the labels filled so far.</summary>
    public static void FillFromStore(Action<GDPRLocalization> fill, string tag)
    {
        var texts = Read();
        if (texts is null)
        {
            return;
        }
        try
        {
            fill(texts);
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex, tag);
        }
    }
}
