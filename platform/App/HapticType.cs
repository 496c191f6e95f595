/*
 * Names the kinds of haptic that Haptics.Play records and logs.
 */
namespace DipDye.Platform;

public enum HapticType
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
