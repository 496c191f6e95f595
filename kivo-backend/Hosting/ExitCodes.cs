namespace Kivo.Backend;

/// <summary>How the backend process ends, so that scripts can tell the reasons apart.</summary>
public static class ExitCodes
{
    public const int Clean = 0;

    /// <summary>Could not listen or open its files (a port taken, a folder not writable).</summary>
    public const int CannotStart = 1;

    /// <summary>The database could not be reached or refused the login.</summary>
    public const int StoreUnavailable = 2;

    /// <summary>Another backend already serves this SQLite file.</summary>
    public const int AlreadyRunning = 3;
}
