using System.Collections;

namespace Morva;

/// <summary>
/// Follows one rewarded show through the SDK's answers for its ad unit. It lets go of the SDK once the
/// outcome is known, so a later show never rewrites an old result; a close without a reward is a cancel.
/// </summary>
public sealed class MediationRewardProcess : RewardProcess
{
    private readonly IMediationSdk _sdk;
    private readonly string _adUnitId;
    private bool _hidden;
    private bool _listening;

    public MediationRewardProcess(IMediationSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        _adUnitId = adUnitId;
        _sdk.RewardedDisplayed += OnDisplayed;
        _sdk.RewardedDisplayFailed += OnDisplayFailed;
        _sdk.RewardedLoaded += OnLoaded;
        _sdk.RewardedLoadFailed += OnLoadFailed;
        _sdk.RewardedReceivedReward += OnReward;
        _sdk.RewardedHidden += OnHidden;
        _listening = true;
    }

    /// <summary>The routine that settles a close: the reward may come right after the close, so wait one frame.</summary>
    public IEnumerator Follow()
    {
        while (Result == RewardProcessResult.None && !_hidden)
        {
            yield return null;
        }
        if (Result == RewardProcessResult.None)
        {
            yield return null;
        }
        if (Result == RewardProcessResult.None)
        {
            Finish(RewardProcessResult.Canceled);
        }
        StopListening();
    }

    /// <summary>Gives up on an SDK that never answered.</summary>
    public void TimeOut()
    {
        if (Result == RewardProcessResult.None)
        {
            IsShowed = false;
            Finish(RewardProcessResult.Failed);
        }
    }

    private void OnDisplayed(string unit, MediationAdInfo info)
    {
        if (unit == _adUnitId)
        {
            IsShowed = true;
        }
    }

    private void OnDisplayFailed(string unit, MediationError error, MediationAdInfo info)
    {
        if (unit == _adUnitId)
        {
            IsShowed = false;
            Finish(RewardProcessResult.Failed);
        }
    }

    private void OnLoaded(string unit, MediationAdInfo info)
    {
        if (unit == _adUnitId)
        {
            IsLoaded = true;
        }
    }

    private void OnLoadFailed(string unit, MediationError error)
    {
        if (unit == _adUnitId)
        {
            IsLoaded = false;
            Finish(RewardProcessResult.Failed);
        }
    }

    private void OnReward(string unit, MediationReward reward, MediationAdInfo info)
    {
        if (unit == _adUnitId)
        {
            IsShowed = true;
            IsRewardRecived = true;
            Finish(RewardProcessResult.Success);
        }
    }

    private void OnHidden(string unit, MediationAdInfo info)
    {
        if (unit == _adUnitId)
        {
            IsShowed = true;
            _hidden = true;
        }
    }

    private void Finish(RewardProcessResult result)
    {
        if (Result == RewardProcessResult.None)
        {
            Result = result;
        }
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening)
        {
            return;
        }
        _listening = false;
        _sdk.RewardedDisplayed -= OnDisplayed;
        _sdk.RewardedDisplayFailed -= OnDisplayFailed;
        _sdk.RewardedLoaded -= OnLoaded;
        _sdk.RewardedLoadFailed -= OnLoadFailed;
        _sdk.RewardedReceivedReward -= OnReward;
        _sdk.RewardedHidden -= OnHidden;
    }
}
