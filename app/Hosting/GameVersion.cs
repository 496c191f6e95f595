using System.Reflection;

namespace DipDye;

/// <summary>The game's version, set once in the app's project file, and the SDK's beside it.</summary>
public static class GameVersion
{
    public static string Number { get; } = ReadNumber();

    /// <summary>"Dip & Dye 1.0.0 (SDK 2.1.2)".</summary>
    public static string Line => $"Dip & Dye {Number} (SDK {KivoSdk.Version.Number})";

    private static string ReadNumber()
    {
        var text = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        // The build may append "+commit"; players see the release number only.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? text[..plus] : text;
    }
}
