using DipDye.Platform;

namespace Morva;

/// <summary>Follows one rewarded show; a routine that yields it resumes once any outcome is known.</summary>
public class RewardProcess : CustomYieldInstruction
{
    public RewardProcessResult Result { get; set; } = RewardProcessResult.None;

    public bool IsLoaded { get; set; }

    public bool IsShowed { get; set; }

    public bool IsRewardRecived { get; set; }

    public override bool keepWaiting => Result == RewardProcessResult.None;
}
