namespace Morva;

/// <summary>The test adapter's process: paid out from the start.</summary>
public sealed class DummyRewardProcess : RewardProcess
{
    public DummyRewardProcess()
    {
        Result = RewardProcessResult.Success;
        IsLoaded = true;
        IsShowed = true;
        IsRewardRecived = true;
    }
}
