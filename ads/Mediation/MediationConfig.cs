namespace Morva;

/// <summary>SDK keys and the three ad unit ids, as authored in the advertising configuration asset.</summary>
public sealed class MediationConfig
{
    public string _androidSdkKey = "";
    public string _iosSdkKey = "";
    public string _interstitialId = "";
    public string _rewardedId = "";
    public string _bannerId = "";

    public string AndroidSdkKey => _androidSdkKey;

    public string IosSdkKey => _iosSdkKey;

    public string InterstitialId => _interstitialId;

    public string RewardedId => _rewardedId;

    public string BannerId => _bannerId;

    /// <summary>True when no key and no ad unit id is set: an asset that exists but was never filled in.</summary>
    public bool IsEmpty =>
        string.IsNullOrWhiteSpace(_androidSdkKey) && string.IsNullOrWhiteSpace(_iosSdkKey)
        && string.IsNullOrWhiteSpace(_interstitialId) && string.IsNullOrWhiteSpace(_rewardedId)
        && string.IsNullOrWhiteSpace(_bannerId);
}
