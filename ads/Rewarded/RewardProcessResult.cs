/*
 * Names a rewarded show's outcome; None means it is still open.
 */
namespace Morva;

public enum RewardProcessResult
{
    None = 0,
    Success = 10,
    Canceled = 20,
    Failed = 30,
}
