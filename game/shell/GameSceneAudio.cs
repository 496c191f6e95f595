using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>
/// The game scene's music, the sounds of adverts coming and going, and the tick of a refused tap. The loop
/// plays quietly under the game, ducks under an interstitial and stops for a rewarded video (which brings its
/// own sound), then comes back.
/// </summary>
public sealed class GameSceneAudio : Component
{
    /// <summary>The music's own level: in the background, under the effects.</summary>
    public const float MusicLevel = 0.35f;

    /// <summary>The music's level under the advert's, as a share of its own.</summary>
    public const float DuckLevel = 0.25f;

    public const float DuckSeconds = 0.3f;

    public const float ReturnSeconds = 0.8f;

    private AdManager? _ads;
    private bool _interstitialUp;
    private bool _rewardedUp;
    private double? _rewardedShownAt;

    /// <summary>The music, while it plays (none while a rewarded video is up).</summary>
    public SoundLoop? music { get; private set; }

    protected override void OnEnable() => GameEventManager.OnTapRefused += OnTapRefused;

    protected override void OnDisable() => GameEventManager.OnTapRefused -= OnTapRefused;

    protected override void Start()
    {
        music = engine.Sound.Loop(GameSounds.GameMusic, MusicLevel);
        Listen();
    }

    protected override void Update()
    {
        // The adverts may start after the scene: listen as soon as they are there.
        if (_ads is null)
        {
            Listen();
        }
        // An advert that never says it closed is over once the ads layer stops waiting for it.
        if (_interstitialUp && !KivoAds.IsInterstitialInFlight)
        {
            InterstitialGone();
        }
        // A rewarded video pays before the player closes it, so the facade is done with it while it is still up:
        // one that was shown is waited for until it closes, or for as long as the facade would have waited.
        if (_rewardedUp && !KivoAds.IsRewardedInFlight
            && (_rewardedShownAt is not double shown || Time.unscaledTimeAsDouble - shown >= KivoAds.ShowTimeoutSeconds))
        {
            RewardedGone();
        }
    }

    protected override void OnDestroy()
    {
        if (_ads is { } ads)
        {
            ads.InterstitialShowing -= OnInterstitialShowing;
            ads.InterstitialHidden -= OnInterstitialHidden;
            ads.InterstitialFailedToShow -= OnInterstitialFailed;
            ads.RewardedShowing -= OnRewardedShowing;
            ads.RewardedShowed -= OnRewardedShowed;
            ads.RewardedHidden -= OnRewardedHidden;
            ads.RewardedFailedToShow -= OnRewardedFailed;
            _ads = null;
        }
        music?.Stop();
        music = null;
    }

    private void OnTapRefused(GameObject piece) => engine.Sound.Play(GameSounds.Refusal);

    private void Listen()
    {
        if (KivoAds.Manager is not { } ads)
        {
            return;
        }
        _ads = ads;
        ads.InterstitialShowing += OnInterstitialShowing;
        ads.InterstitialHidden += OnInterstitialHidden;
        ads.InterstitialFailedToShow += OnInterstitialFailed;
        ads.RewardedShowing += OnRewardedShowing;
        ads.RewardedShowed += OnRewardedShowed;
        ads.RewardedHidden += OnRewardedHidden;
        ads.RewardedFailedToShow += OnRewardedFailed;
    }

    private void OnInterstitialShowing(AdInfo _)
    {
        _interstitialUp = true;
        engine.Sound.Play(GameSounds.AdvertOpen);
        music?.DuckTo(DuckLevel, DuckSeconds);
    }

    private void OnInterstitialHidden(AdInfo _)
    {
        if (_interstitialUp)
        {
            engine.Sound.Play(GameSounds.AdvertClose);
        }
        InterstitialGone();
    }

    private void OnInterstitialFailed(AdErrorInfo _) => InterstitialGone();

    private void InterstitialGone()
    {
        _interstitialUp = false;
        music?.DuckTo(1f, ReturnSeconds);
    }

    private void OnRewardedShowing(AdInfo _)
    {
        _rewardedUp = true;
        _rewardedShownAt = null;
        engine.Sound.Play(GameSounds.AdvertOpen);
        music?.Stop();
        music = null;
    }

    private void OnRewardedShowed(AdInfo _) => _rewardedShownAt ??= Time.unscaledTimeAsDouble;

    private void OnRewardedHidden(AdInfo _)
    {
        if (_rewardedUp)
        {
            engine.Sound.Play(GameSounds.AdvertClose);
        }
        RewardedGone();
    }

    private void OnRewardedFailed(AdErrorInfo _) => RewardedGone();

    private void RewardedGone()
    {
        _rewardedUp = false;
        _rewardedShownAt = null;
        if (music is null && !isDestroyed)
        {
            // From its start, gliding in rather than cutting in.
            music = engine.Sound.Loop(GameSounds.GameMusic, MusicLevel, ReturnSeconds);
        }
    }
}
