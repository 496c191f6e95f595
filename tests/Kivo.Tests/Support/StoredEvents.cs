using DipDye.Platform;

namespace KivoSdk.Tests.Support;

/// <summary>The undelivered events as the store holds them, one record each, read back oldest first.</summary>
public static class StoredEvents
{
    /// <summary>The records as one JSON array.</summary>
    public static string Json(IPreferenceStore prefs) =>
        "[" + string.Join(",", prefs.KeysStartingWith(Constants.UndeliveredEvent).Select(k => prefs.GetString(k))) + "]";

    public static string Json() =>
        "[" + string.Join(",", PrefsStorage.Instance.KeysStartingWith(Constants.UndeliveredEvent).Select(k => PrefsStorage.Instance.GetString(k))) + "]";

    public static bool Any(IPreferenceStore prefs) => prefs.KeysStartingWith(Constants.UndeliveredEvent).Count > 0;

    public static bool Any() => PrefsStorage.Instance.KeysStartingWith(Constants.UndeliveredEvent).Count > 0;
}
