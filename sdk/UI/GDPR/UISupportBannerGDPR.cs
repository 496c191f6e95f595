using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>A small strip that asks a user who declined to allow data sharing.</summary>
public sealed class UISupportBannerGDPR : GDPRScreen
{
    public const string DefaultText = "Support us by allowing data sharing";

    public Text? Text;
    public Text? PrivacyButtonText;
    public Text? CloseButtonText;

    protected override void OnFirstEnable()
    {
        var texts = GDPRTexts.Read();
        if (texts is null || Text is null)
        {
            return;
        }
        Text.text = string.IsNullOrEmpty(texts.banner_desc) ? DefaultText : GDPRTexts.Unescape(texts.banner_desc);
    }

    /// <summary>The built-in texts' banner line; the stored texts are read when the banner first shows.</summary>
    public override void FillTexts(GDPRLocalization texts)
    {
        GDPRTexts.Fill(Text, texts.banner_desc);
        GDPRTexts.Fill(PrivacyButtonText, texts.learn_more_privacy_settings);
        GDPRTexts.Fill(CloseButtonText, texts.privacy_button_first_phase);
    }

    public void OnPrivacyButtonClicked()
    {
        gameObject.SetActive(false);
        UI?.ActivateSettingsPanel();
    }

    public void OnCloseButtonClicked() => gameObject.SetActive(false);
}
