/*
 * Answers load, show and start requests with events that arrive later, through coroutines on a
 * host object in the scene. Interstitials and rewarded videos share one path: Load waits and
 * reports, a successful answer puts the unit id in _loaded, and a show takes it out again. The
 * open view is kept in Interstitial or Rewarded until it closes. The banner has its own flags,
 * joined in RefreshBanner, and CreateBanner must come first because the other banner calls act
 * only on the id it stored.
 */
using System.Collections;
using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>
/// Our stand-in for a mediation SDK: it loads mock adverts after a short wait, draws them on canvases above the
/// game and answers like a real SDK would, on the main thread. Its failures are switched in <see cref="Options"/>.
/// </summary>
public sealed class SimulatedMediationSdk : IMediationSdk
{
    public const string NetworkName = "Sim Network";
    public const int NoFillCode = 204;
    public const int NotReadyCode = -24;
    public const int DisplayFailedCode = -23;

    private readonly Engine _engine;
    /// <summary>
    /// Unit ids ready to show. Interstitial and rewarded ids sit in the same set without their
    /// format, so an id should serve one format only.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Unit ids whose load is still waiting; Load drops a second request for the same id without an
    /// answer.
    /// </summary>
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private SimulatedAdHost? _host;
    private string? _bannerUnit;
    /// <summary>
    /// The banner is on screen only while this and _bannerWanted are both true, so loading and
    /// showing may come in either order.
    /// </summary>
    private bool _bannerLoaded;
    private bool _bannerWanted;
    private BannerAdView? _banner;
    private int _bannerHeight;

    public SimulatedMediationSdk(Engine engine, SimulatedAdsOptions? options = null)
    {
        _engine = engine;
        Options = options ?? new SimulatedAdsOptions();
    }

    public SimulatedAdsOptions Options { get; }

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = "";

    public bool HasUserConsent { get; private set; }

    public bool? CreativeDebuggerEnabled { get; private set; }

    public bool? AgeRestricted { get; private set; }

    public InterstitialAdView? Interstitial { get; private set; }

    public RewardedAdView? Rewarded { get; private set; }

    public BannerAdView? Banner => _banner;

    /// <summary>Every load request, in order: "interstitial:unit", "rewarded:unit", "banner:unit".</summary>
    public List<string> LoadRequests { get; } = [];

    public int BannerHeightPixels => _bannerHeight;

    public event Action<MediationSdkConfiguration>? SdkInitialized;

    public event Action<string, MediationAdInfo>? BannerLoaded;

    public event Action<string, MediationAdInfo>? InterstitialLoaded;

    public event Action<string, MediationError>? InterstitialLoadFailed;

    public event Action<string, MediationError, MediationAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MediationAdInfo>? InterstitialDisplayed;

    public event Action<string, MediationAdInfo>? InterstitialHidden;

    public event Action<string, MediationAdInfo>? RewardedLoaded;

    public event Action<string, MediationError>? RewardedLoadFailed;

    public event Action<string, MediationAdInfo>? RewardedDisplayed;

    public event Action<string, MediationError, MediationAdInfo>? RewardedDisplayFailed;

    public event Action<string, MediationAdInfo>? RewardedHidden;

    public event Action<string, MediationReward, MediationAdInfo>? RewardedReceivedReward;

    public event Action<string, MediationAdInfo>? RewardedClicked;

    public event Action<string, MediationAdInfo>? AdRevenuePaid;

    public event Action<int>? BannerHeightChanged;

    private SimulatedAdHost Host
    {
        get
        {
            // Made on first use and again if the old one was destroyed. The template is used when
            // it is registered and carries the component, otherwise a plain object is created;
            // either way Tick must be set here, as a new host has none.
            if (_host is null || _host.isDestroyed)
            {
                var go = _engine.Templates.Contains(SimulatedAdHost.TemplateName)
                    ? _engine.Instantiate(SimulatedAdHost.TemplateName)
                    : null;
                _host = go?.GetComponent<SimulatedAdHost>() ?? _engine.Create("Simulated Mediation").AddComponent<SimulatedAdHost>();
                _host.Tick = TrackBannerHeight;
            }
            return _host;
        }
    }

    public void SetCreativeDebuggerEnabled(bool enabled) => CreativeDebuggerEnabled = enabled;

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? "";

    public void SetIsAgeRestrictedUser(bool restricted) => AgeRestricted = restricted;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void InitializeSdk(string[]? adUnitIds = null)
    {
        _engine.Console.Log($"Simulated mediation SDK starting (key '{SdkKey}', consent {HasUserConsent})");
        Later(Options.InitSeconds, () =>
        {
            // Set before the event so that handlers already read IsInitialized as true.
            IsInitialized = true;
            SdkInitialized?.Invoke(new MediationSdkConfiguration(true));
        });
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => _bannerUnit = adUnitId;

    public void LoadBanner(string adUnitId)
    {
        LoadRequests.Add("banner:" + adUnitId);
        if (adUnitId != _bannerUnit)
        {
            return;
        }
        Load(adUnitId, ok =>
        {
            if (ok)
            {
                _bannerLoaded = true;
                BannerLoaded?.Invoke(adUnitId, Info(adUnitId, ""));
                RefreshBanner();
            }
        });
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId == _bannerUnit)
        {
            _bannerWanted = true;
            RefreshBanner();
        }
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId == _bannerUnit)
        {
            _bannerWanted = false;
            RefreshBanner();
        }
    }

    public void LoadInterstitial(string adUnitId)
    {
        LoadRequests.Add("interstitial:" + adUnitId);
        Load(adUnitId, ok =>
        {
            if (ok)
            {
                _loaded.Add(adUnitId);
                InterstitialLoaded?.Invoke(adUnitId, Info(adUnitId, ""));
            }
            else
            {
                InterstitialLoadFailed?.Invoke(adUnitId, new MediationError(NoFillCode, "No fill"));
            }
        });
    }

    public bool IsInterstitialReady(string adUnitId) => _loaded.Contains(adUnitId) && Interstitial is null;

    public void ShowInterstitial(string adUnitId, string placement, string? customData = null)
    {
        // Leaves before the unit is taken out of _loaded, so a swallowed show does not use up the
        // advert.
        if (Options.NeverAnswer || Options.HangShows)
        {
            return;
        }
        var info = Info(adUnitId, placement);
        // FailShows decides the code even when the unit is not ready either: -23 with it on, -24
        // otherwise. The unit is not taken out of _loaded here, so a failed display does not
        // consume it.
        if (!IsInterstitialReady(adUnitId) || Options.FailShows)
        {
            var error = Options.FailShows ? new MediationError(DisplayFailedCode, "Display failed") : new MediationError(NotReadyCode, "Ad not ready");
            Later(Options.ShowSeconds, () => InterstitialDisplayFailed?.Invoke(adUnitId, error, info));
            return;
        }
        // Taken at the request, not when the advert appears, so a second show during the wait gets
        // the not-ready answer.
        _loaded.Remove(adUnitId);
        Later(Options.ShowSeconds, () =>
        {
            var view = InterstitialAdView.Build(_engine, Options.InterstitialCloseAfterSeconds);
            // Stored before InterstitialDisplayed and cleared before InterstitialHidden, so
            // handlers of the first find the slot taken and handlers of the second can show the
            // next loaded advert.
            Interstitial = view;
            view.Closed += () =>
            {
                Interstitial = null;
                InterstitialHidden?.Invoke(adUnitId, info);
            };
            InterstitialDisplayed?.Invoke(adUnitId, info);
            AdRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        LoadRequests.Add("rewarded:" + adUnitId);
        Load(adUnitId, ok =>
        {
            if (ok)
            {
                _loaded.Add(adUnitId);
                RewardedLoaded?.Invoke(adUnitId, Info(adUnitId, ""));
            }
            else
            {
                RewardedLoadFailed?.Invoke(adUnitId, new MediationError(NoFillCode, "No fill"));
            }
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => _loaded.Contains(adUnitId) && Rewarded is null;

    /// <summary>
    /// Follows the steps of ShowInterstitial with a payout in between: a video watched through and
    /// then closed raises displayed, reward and hidden in that order, while one closed early raises
    /// hidden without a reward.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string placement, string? customData = null)
    {
        if (Options.NeverAnswer || Options.HangShows)
        {
            return;
        }
        var info = Info(adUnitId, placement);
        if (!IsRewardedAdReady(adUnitId) || Options.FailShows)
        {
            var error = Options.FailShows ? new MediationError(DisplayFailedCode, "Display failed") : new MediationError(NotReadyCode, "Ad not ready");
            Later(Options.ShowSeconds, () => RewardedDisplayFailed?.Invoke(adUnitId, error, info));
            return;
        }
        _loaded.Remove(adUnitId);
        Later(Options.ShowSeconds, () =>
        {
            var view = RewardedAdView.Build(_engine, Options.RewardedSeconds, Options.RewardedAutoCloseSeconds);
            Rewarded = view;
            view.Clicked += () => RewardedClicked?.Invoke(adUnitId, info);
            view.Rewarded += () => RewardedReceivedReward?.Invoke(adUnitId, new MediationReward(Options.RewardLabel, Options.RewardAmount), info);
            view.Closed += () =>
            {
                Rewarded = null;
                RewardedHidden?.Invoke(adUnitId, info);
            };
            RewardedDisplayed?.Invoke(adUnitId, info);
            AdRevenuePaid?.Invoke(adUnitId, info);
        });
    }

    public void ShowMediationDebugger() =>
        _engine.Console.Log($"Simulated mediation SDK: initialised {IsInitialized}, loaded [{string.Join(", ", _loaded)}], banner {(_banner is null ? "hidden" : "shown")}");

    /// <summary>Taps the close button of whatever advert is up, as a person would; false when there is none to tap.</summary>
    public bool TapClose()
    {
        // The video comes first and can be closed at any time, which forfeits the reward before
        // the payout; an interstitial must have reached CanClose.
        if (Rewarded is { CloseButton: not null } r)
        {
            r.Close();
            return true;
        }
        if (Interstitial is { CanClose: true } i)
        {
            i.Close();
            return true;
        }
        return false;
    }

    /// <summary>Where a person would tap to close the advert on screen (pixels, y up), if it can be closed now.</summary>
    public Vector2? CloseButtonScreenPoint()
    {
        var button = Rewarded?.CloseButton ?? (Interstitial is { CanClose: true } i ? i.CloseButton : null);
        return button?.GetComponent<RectTransform>() is { } rt ? rt.ScreenCenter() : null;
    }

    /// <summary>
    /// Where a person would tap now (pixels, y up): the interstitial's close button once it shows, the rewarded
    /// video's only after it has paid out, so a demo watches videos to the end. Null when nothing needs a tap.
    /// </summary>
    public Vector2? PersonTapPoint()
    {
        // While a video is up the answer comes from it alone: null until the payout, then its
        // button's centre, without falling through to an interstitial.
        if (Rewarded is { } r)
        {
            return r.PaidOut && r.CloseButton?.GetComponent<RectTransform>() is { } rt ? rt.ScreenCenter() : null;
        }
        return CloseButtonScreenPoint();
    }

    private void Load(string adUnitId, Action<bool> answer)
    {
        // NeverAnswer is tested first so that its requests leave no id behind in _loading, which
        // would block later loads once the option is off.
        if (Options.NeverAnswer || !_loading.Add(adUnitId))
        {
            return;
        }
        // Settled now rather than when the wait ends, so changing FailLoads meanwhile has no
        // effect; an empty or null id counts as no fill.
        bool ok = !Options.FailLoads && !string.IsNullOrEmpty(adUnitId);
        Later(Options.LoadSeconds, () =>
        {
            // Freed before the answer so that a handler can ask for the same unit again at once,
            // for instance to retry after no fill.
            _loading.Remove(adUnitId);
            answer(ok);
        });
    }

    /// <summary>
    /// Brings the screen in line with the two flags and can be called repeatedly: when nothing
    /// changed it builds nothing. Each build reports revenue, so hiding the banner and showing it
    /// again reports it a second time.
    /// </summary>
    private void RefreshBanner()
    {
        bool show = _bannerWanted && _bannerLoaded;
        if (show && _banner is null)
        {
            _banner = BannerAdView.Build(_engine);
            AdRevenuePaid?.Invoke(_bannerUnit!, Info(_bannerUnit!, ""));
        }
        else if (!show && _banner is not null)
        {
            _engine.Destroy(_banner.gameObject);
            _banner = null;
        }
        TrackBannerHeight();
    }

    /// <summary>
    /// Runs on each host frame as well as after a refresh, because the height can change while the
    /// banner stays up. Going from 0 to 90 raises the event once, and then it stays silent while
    /// the height is 90.
    /// </summary>
    private void TrackBannerHeight()
    {
        int height = _banner is null ? 0 : _banner.HeightPixels;
        if (height != _bannerHeight)
        {
            _bannerHeight = height;
            BannerHeightChanged?.Invoke(height);
        }
    }

    private static MediationAdInfo Info(string adUnitId, string placement) => new(adUnitId, placement ?? "", NetworkName, 0.0125);

    private void Later(float seconds, Action action) => Host.StartRoutine(After(seconds, action));

    /// <summary>
    /// Yields once even for zero or negative seconds, so an answer does not arrive inside the call
    /// that asked for it.
    /// </summary>
    private static IEnumerator After(float seconds, Action action)
    {
        if (seconds > 0)
        {
            yield return new WaitForSecondsRealtime(seconds);
        }
        else
        {
            yield return null;
        }
        action();
    }
}
