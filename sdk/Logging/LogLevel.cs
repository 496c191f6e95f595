namespace KivoSdk;

/// <summary>How chatty the SDK is. The numbers travel in the remote configuration and in prefs.</summary>
public enum LogLevel
{
    Error = 0,
    Warning = 1,
    Info = 2,
    Debug = 3,
}
