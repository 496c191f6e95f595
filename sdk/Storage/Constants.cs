namespace KivoSdk;

/// <summary>The preference keys the SDK writes.</summary>
public static class Constants
{
    public const string GDPRPrefKey = "Kivo.GDPR";
    public const string VIPUserKey = "Pellu.VIPUser";
    public const string AnalyticsData = "Kivo.AnalyticsUserData";
    public const string ConfigLogLevel = "Kivo.Config.LogLevel";
    public const string AppVersion = "Kivo.AppVersion";

    // Named for older SDK versions; the running game neither reads nor writes them.
    public const string EventData = "Kivo.EventData";
    public const string CrossPromo = "Kivo.CrossPromo";
    public const string CrossPromoCacheTime = "Kivo.CrossPromoCacheTime";
    public const string DebugConsoleSettings = "Kivo.DebugConsole";
}
