/*
 * Sets the attribution SDK's log detail; Kivo picks Debug only when its own level is Debug.
 */
namespace KivoSdk;

public enum AttributionLogLevel
{
    Debug,
    Error,
}
