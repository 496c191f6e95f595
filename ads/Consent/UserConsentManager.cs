using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// The accept-only consent pop-up that gates the game's start. Shown on the first start; once the
/// user accepts, "cons" is stored and later starts pass straight through.
/// </summary>
public sealed class UserConsentManager : IConsentGate
{
    public const string ConsentKey = "cons";
    public const string PackageVersion = "1.4.0";

    private readonly Engine _engine;
    private bool _hasUserConsent;
    private readonly bool _noAnsweredBefore;

    private UserConsentManager(Engine engine)
    {
        _engine = engine;
        Settings = LoadSettings(engine);
        Localization = LoadLocalization(engine);
        var code = LanguageCode(engine.Application.systemLocale);
        if (!Localization.Choose(code))
        {
            engine.Console.Log($"UserConsent: no texts for language '{code}'; showing English");
        }
        _noAnsweredBefore = !AnsweredBefore(engine);
        engine.Console.Log($"UserConsent v{PackageVersion}, answer received before: {!_noAnsweredBefore}");
    }

    /// <summary>True once the manager of this run exists (without making it).</summary>
    public static bool HasInstance => Held.manager is not null;

    /// <summary>The one manager of this run, made on first access.</summary>
    public static UserConsentManager Instance =>
        Held.manager ??= new UserConsentManager(KivoRuntime.Current ?? throw new InvalidOperationException("The SDK is not bound to an engine."));

    // One manager per binding of the SDK.
    private sealed class Slot
    {
        public UserConsentManager? manager;
    }

    private static Slot Held => KivoRuntime.Context.Part<Slot>();

    public UserConsentSettings Settings { get; }

    public UserConsentLocalization Localization { get; }

    public bool HasUserConsent => _hasUserConsent;

    /// <summary>The window currently shown, if any.</summary>
    public UserConsentWindow? Window { get; private set; }

    public void HandleGdpr(Action onConfirmed)
    {
        _hasUserConsent = _engine.Prefs.GetInt(ConsentKey, 0) > 0;
        if (_noAnsweredBefore && !AnsweredBefore(_engine))
        {
            ShowPopup(onConfirmed);
        }
        else
        {
            onConfirmed();
        }
    }

    public void SetConsent()
    {
        _engine.Prefs.SetInt(ConsentKey, 1);
        _engine.Prefs.Save();
        _hasUserConsent = true;
    }

    public void RemoveConsent()
    {
        _engine.Prefs.SetInt(ConsentKey, 0);
        _engine.Prefs.Save();
        _hasUserConsent = false;
    }

    /// <summary>Shows the window; accepting stores the answer and then runs <paramref name="onConfirmed"/>.</summary>
    public void ShowPopup(Action onConfirmed)
    {
        // Asked first, so that a missing template is one line, this one, rather than the engine's as well.
        var go = _engine.Templates.Contains(Settings.popupPrefab) ? _engine.Instantiate(Settings.popupPrefab) : null;
        var window = go?.GetComponentInChildren<UserConsentWindow>(includeInactive: true);
        if (window is null)
        {
            // Without a window the game could never start, but an answer nobody gave is not stored:
            // the game goes on without ads consent, and the next start asks again.
            if (go is not null)
            {
                _engine.Destroy(go);
            }
            _engine.Console.LogError($"Consent window template '{Settings.popupPrefab}' is missing; the game goes on without ads consent.");
            _hasUserConsent = false;
            onConfirmed();
            return;
        }
        Window = window;
        var language = Localization.Current ?? new UserConsentLanguage();
        var iso = language.languageIso.ToLowerInvariant();
        window.Fill(new ConsentWindowContent(
            Accept: () =>
            {
                SetConsent();
                _engine.Destroy(go);
                Window = null;
            },
            Header: language.GDPRHeader.Trim(),
            Description: ConsentTexts.Description(language, Settings.companyName, iso),
            TermsButton: ConsentTexts.LinkButton(language.GDPRTermsButton),
            PrivacyButton: ConsentTexts.LinkButton(language.GDPRPrivacyButton),
            TermsLink: KivoSdk.Settings.Instance.PageUrl(Settings.termsLink),
            PrivacyLink: KivoSdk.Settings.Instance.PageUrl(Settings.privacyLink),
            AcceptButton: language.GDPRAcceptButton.Trim(),
            IsHindi: iso.StartsWith("hi", StringComparison.Ordinal),
            AllowOverflow: iso.StartsWith("ar", StringComparison.Ordinal) || ConsentTexts.IsHebrew(iso),
            IsThai: iso.StartsWith("th", StringComparison.Ordinal),
            CompanyName: Settings.companyName,
            Logo: string.IsNullOrEmpty(Settings.companyLogo) ? null : _engine.Resources.Load<Sprite>(Settings.companyLogo),
            LanguageCode: Localization.currentLanguage),
            onConfirmed);
    }

    // A stored answer that is not a number is no answer: the user is asked again.
    private static bool AnsweredBefore(Engine engine)
    {
        if (!engine.Prefs.HasKey(ConsentKey))
        {
            return false;
        }
        if (engine.Prefs.GetInt(ConsentKey, int.MinValue) == int.MinValue)
        {
            engine.Console.LogWarning($"Stored consent answer '{ConsentKey}' is not a number; asking again.");
            return false;
        }
        return true;
    }

    /// <summary>"fr" and "CA" → "fr-ca"; an unknown locale reads as English.</summary>
    public static string LanguageCode(SystemLocale locale) =>
        string.IsNullOrEmpty(locale.Language) ? "en-us"
        : string.IsNullOrEmpty(locale.Country) ? locale.Language.ToLowerInvariant()
        : (locale.Language + "-" + locale.Country).ToLowerInvariant();

    private static UserConsentSettings LoadSettings(Engine engine) =>
        engine.Resources.Exists<UserConsentSettings>("UserConsentSettings")
            ? engine.Resources.Load<UserConsentSettings>("UserConsentSettings") ?? new UserConsentSettings()
            : new UserConsentSettings();

    private static UserConsentLocalization LoadLocalization(Engine engine) =>
        engine.Resources.Exists<UserConsentLocalization>("UserConsentLocalization")
            ? engine.Resources.Load<UserConsentLocalization>("UserConsentLocalization") ?? new UserConsentLocalization()
            : new UserConsentLocalization();
}

/// <summary>Everything the window shows, in the order it is filled.</summary>
public sealed record ConsentWindowContent(
    Action Accept,
    string Header,
    string Description,
    string TermsButton,
    string PrivacyButton,
    string TermsLink,
    string PrivacyLink,
    string AcceptButton,
    bool IsHindi,
    bool AllowOverflow,
    bool IsThai,
    string CompanyName,
    Sprite? Logo,
    string LanguageCode);
