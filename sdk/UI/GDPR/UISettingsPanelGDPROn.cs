/*
 * Withdraws advertising consent in two phases. Clicking the link sets a flag and rewrites the
 * description and button for the second phase; saving then opens the warning screen, which carries
 * the withdrawal on. Saving without the link just closes the panel.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Privacy settings for a user who allows advertising; the link in the text leads to withdrawing it.</summary>
public sealed class UISettingsPanelGDPROn : GDPRScreen
{
    public const string WithdrawSentence = "\n\n\nYou will stop sharing information for Advertising purposes. Please click on 'Save my choice.'";

    public Text? TitleText;
    public Text? DescText;
    public Text? ButtonText;
    public bool _isHyperLinkClicked;

    /// <summary>
    /// Filled on every showing, not just the first, because the link handler rewrites these labels
    /// and the stored texts must put the first phase back.
    /// </summary>
    protected override void OnEveryEnable() => GDPRTexts.FillFromStore(FillTexts, nameof(UISettingsPanelGDPROn));

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(TitleText, t.privacy_title);
        GDPRTexts.Fill(DescText, t.privacy_desc);
        GDPRTexts.Fill(ButtonText, t.privacy_button_first_phase);
    }

    /// <summary>
    /// Each showing needs its own click on the link before saving can withdraw anything.
    /// </summary>
    protected override void OnDisable() => _isHyperLinkClicked = false;

    public void OnHyperLinkClicked()
    {
        _isHyperLinkClicked = true;
        // The texts live where the consent service keeps them, like on every other screen.
        var texts = GDPRTexts.Read();
        // The second phase uses stored wording only if both of these exist; a missing
        // privacy_desc_2 merely leaves the blank lines at the end.
        if (texts is not null && !string.IsNullOrEmpty(texts.privacy_desc) && !string.IsNullOrEmpty(texts.privacy_button_second_phase))
        {
            if (DescText is not null)
            {
                DescText.text = GDPRTexts.Unescape(texts.privacy_desc) + "\n\n\n" + GDPRTexts.Unescape(texts.privacy_desc_2 ?? "");
            }
            GDPRTexts.Fill(ButtonText, texts.privacy_button_second_phase);
            return;
        }
        if (DescText is not null)
        {
            DescText.text += WithdrawSentence;
        }
        if (ButtonText is not null)
        {
            ButtonText.text = "Save my choice";
        }
    }

    public void OnSaveButtonClicked()
    {
        if (_isHyperLinkClicked)
        {
            UI?.ActivateWarningScreen(false, true, true);
        }
        else
        {
            UI?.DeactivateAllScreens();
        }
    }
}
