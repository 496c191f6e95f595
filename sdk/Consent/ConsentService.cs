using System.Globalization;
using System.Text.Json;
using DipDye.Platform;
using KivoSdk.UI.GDPR;

namespace KivoSdk;

/// <summary>
/// The user's data-protection consent on the publisher's backend: asks whether consent is needed, opens the
/// consent screens when it is, records the choice. The choice is also kept on the device and sent again on
/// the next start when the backend did not take it.
/// </summary>
public sealed class ConsentService : AutoSingleton<ConsentService>
{
    private Action<SessionConsentResult>? _onComplete;
    private string _advertisingId = "";
    private string _language = "";

    private ConsentService()
    {
    }

    public SessionConsentResult? SessionConsentResult { get; private set; }

    /// <summary>The choice stored on this device, or null when the user has not made one.</summary>
    public static bool? StoredAdsConsent
    {
        get
        {
            var prefs = PrefsStorage.Instance;
            if (!prefs.HasKey(Constants.AdsConsentKey))
            {
                return null;
            }
            int value = prefs.GetInt(Constants.AdsConsentKey, -1);
            if (value is not (0 or 1))
            {
                Log.Instance.Warn("Stored advertising consent is not 0 or 1; taking it as not given.", "StoredAdsConsent");
                return null;
            }
            return value == 1;
        }
    }

    public void Start(string userAdvertisingId, Action<SessionConsentResult>? onComplete)
    {
        _onComplete = onComplete;
        _advertisingId = userAdvertisingId ?? "";
        if (PrefsStorage.Instance.GetInt(Constants.AdsConsentPendingKey, 0) == 1 && StoredAdsConsent is bool pending)
        {
            // The query goes after the recording, so that the answer already knows the choice.
            Log.Instance.Info("Sending the consent choice the backend has not acknowledged yet.", nameof(Start));
            Record(pending, Query);
            return;
        }
        Query();
    }

    private void Query()
    {
        var request = new GetConsentRequest().Fill<GetConsentRequest>(_advertisingId);
        request.Lang = KivoRuntime.Current is { } engine ? GDPRBuiltInTexts.DeviceLanguage(engine) : "";
        _language = request.Lang;
        var runner = RequestRunner.Instance;
        if (runner is null)
        {
            OnQueryFailed(new RequestError(SDKError.Exception));
            return;
        }
        runner.Post<GetConsentRequest, GetConsentResponse>(RequestType.GDPRGetConsent, request, false, OnAnswer, OnQueryFailed);
    }

    public void GiveConsent(bool adsConsent)
    {
        // Kept on the device first: the choice must survive a backend that is down.
        var prefs = PrefsStorage.Instance;
        prefs.SetInt(Constants.AdsConsentKey, adsConsent ? 1 : 0);
        prefs.SetInt(Constants.AdsConsentPendingKey, 1);
        Deliver(new SessionConsentResult(true, adsConsent));
        Record(adsConsent);
        EventQueue.Instance?.Add(new GDPRGaveConsentEvent(adsConsent), false);
    }

    private void OnAnswer(GetConsentResponse? answer)
    {
        if (answer is null)
        {
            Log.Instance.Warn("Consent answer is empty; no consent needed, advertising allowed.", "GDPRGetConsent");
            Deliver(new SessionConsentResult(false, true));
            return;
        }
        if (answer.HasConsent is null || answer.NeedsConsent is null || answer.AdsConsent is null)
        {
            Log.Instance.Warn("Consent answer is missing fields; the missing ones read as false.", "GDPRGetConsent");
        }
        bool needs = answer.NeedsConsent ?? false;
        bool ads = answer.AdsConsent ?? false;
        if (answer.HasConsent == true)
        {
            if (!ads)
            {
                GDPRUI.Instance?.ActivateSupportBanner();
            }
            Deliver(new SessionConsentResult(needs, ads));
            return;
        }
        if (needs)
        {
            // Asked again even with a choice stored here (a choice not taken is sent again before the query):
            // the backend's word holds, and the user answers anew.
            StoreTexts(answer.Text, _language);
            GDPRUI.Instance?.ActivateInitialScreen();
            KivoAnalytics.LogGenericEvent("gdpr_consent_screen_show");
            return;
        }
        Deliver(new SessionConsentResult(false, true));
    }

    private void OnQueryFailed(RequestError error)
    {
        Log.Instance.Warn("Consent query failed (" + error.SDKError + "); no consent needed, advertising allowed.", "GDPRGetConsent");
        Deliver(new SessionConsentResult(false, true));
    }

    // Texts replace the screens' own translations label by label, so only texts in the device's language are taken.
    // Without them the screens keep their own, and texts an earlier answer left (in whatever language) go too.
    private static void StoreTexts(GDPRLocalization? texts, string language)
    {
        if (texts is null || (texts.lang is { Length: > 0 } lang && language.Length > 0 && LanguageMatch.Best([lang], language) < 0))
        {
            Log.Instance.Info(texts is null
                ? "Consent answer has no texts for this language; the screens keep their own."
                : "Consent answer has texts in '" + texts.lang + "', not in '" + language + "'; the screens keep their own.", nameof(StoreTexts));
            if (PrefsStorage.Instance.HasKey(Constants.GDPRPrefKey))
            {
                PrefsStorage.Instance.Delete(Constants.GDPRPrefKey);
            }
            return;
        }
        try
        {
            PrefsStorage.Instance.SetString(Constants.GDPRPrefKey, JsonSerializer.Serialize(texts, KivoJsonContext.Default.GDPRLocalization));
        }
        catch (Exception ex) when (ex is NotSupportedException or JsonException or InvalidOperationException)
        {
            Log.Instance.Exception(ex, nameof(StoreTexts));
        }
    }

    private void Record(bool adsConsent, Action? then = null)
    {
        // Read without waking the analytics core: recording a choice must not start analytics.
        var idfa = KivoAnalytics.Live?.UserData?.AdvertisingIdentifier is { Length: > 0 } known ? known : _advertisingId;
        var request = new SetConsentRequest { Ac = adsConsent }.Fill<SetConsentRequest>(idfa);
        var runner = RequestRunner.Instance;
        if (runner is null)
        {
            Log.Instance.Debug("GDPRSetConsent failed", "GDPRSetConsent");
            then?.Invoke();
            return;
        }
        runner.Post<SetConsentRequest, SetConsentResponse>(RequestType.GDPRSetConsent, request, false,
            _ =>
            {
                Log.Instance.Debug("GDPRSetConsent success", "GDPRSetConsent");
                // Only the latest choice is pending; an older answer must not clear a newer one.
                if (StoredAdsConsent == adsConsent)
                {
                    PrefsStorage.Instance.Delete(Constants.AdsConsentPendingKey);
                }
                then?.Invoke();
            },
            _ =>
            {
                Log.Instance.Debug("GDPRSetConsent failed", "GDPRSetConsent");
                then?.Invoke();
            });
    }

    private void Deliver(SessionConsentResult result)
    {
        SessionConsentResult = result;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke(result);
    }

    internal static string Describe(SessionConsentResult r) =>
        string.Format(CultureInfo.InvariantCulture, "GDPR Completed. Needs Consent: {0} Ads Consent: {1}", r.NeedsConsent, r.AdsConsent);
}
