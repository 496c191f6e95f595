/*
 * Fixes the numbers that level events send as their status, so changing one alters the reported
 * data.
 */
namespace KivoSdk;

public enum LevelStatus
{
    Fail = 0,
    Success = 1,
}
