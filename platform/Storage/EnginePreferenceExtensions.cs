namespace DipDye.Platform;

public static class EnginePreferenceExtensions
{
    /// <summary>Makes the database's stores the engine's <see cref="Engine.Prefs"/> and <see cref="Engine.ObscuredPrefs"/>, flushed on quit.</summary>
    public static PreferenceDatabase UsePreferences(this Engine engine, PreferenceDatabase database)
    {
        engine.Prefs = database.Prefs;
        engine.ObscuredPrefs = database.ObscuredPrefs;
        engine.Quitting += database.Flush;
        return database;
    }
}
