namespace KivoSdk;

/// <summary>The preference keys the SDK writes.</summary>
public static class Constants
{
    public const string GDPRPrefKey = "Kivo.GDPR";
    public const string VIPUserKey = "Pellu.VIPUser";
    public const string AnalyticsData = "Kivo.AnalyticsUserData";
    public const string ConfigLogLevel = "Kivo.Config.LogLevel";
    public const string AppVersion = "Kivo.AppVersion";

    /// <summary>The user's advertising choice on the consent screens, 1 or 0, kept on the device too.</summary>
    public const string AdsConsentKey = "Kivo.AdsConsent";

    /// <summary>1 while that choice has not reached the publisher's backend.</summary>
    public const string AdsConsentPendingKey = "Kivo.AdsConsent.Pending";

    /// <summary>Analytics events not yet confirmed by the backend, sent again at the next start: one record each, the key ending in its place in line.</summary>
    public const string UndeliveredEvent = "Kivo.UndeliveredEvent.";

    /// <summary>The same, as one list under one key: how older versions kept them; moved to the records above at the next start.</summary>
    public const string UndeliveredEvents = "Kivo.UndeliveredEvents";

    // Named for older SDK versions; the running game neither reads nor writes them.
    public const string EventData = "Kivo.EventData";
    public const string CrossPromo = "Kivo.CrossPromo";
    public const string CrossPromoCacheTime = "Kivo.CrossPromoCacheTime";
    public const string DebugConsoleSettings = "Kivo.DebugConsole";
}
