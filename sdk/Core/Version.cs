/*
 * Holds the version as a compile-time constant, which other assemblies copy when built, so they
 * need a rebuild to see a change.
 */
namespace KivoSdk;

public static class Version
{
    public const string Number = "2.1.2";
}
