/*
 * Offers advertising consent to a user who has not given it. The switch is turned off on every
 * showing, while the texts are filled only on the first. Saving with the switch on records
 * consent; saving with it off leads to the warning screen.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Privacy settings for a user without advertising consent.</summary>
public sealed class UISettingsPanelGDPR : GDPRScreen
{
    public Text? TitleText;
    public Text? DescText;
    public Text? ButtonText;
    public UIToggleButton? AdvertisingToggle;
    public Text? AdvertisingToggleText;
    public Text? AccessOrModifyText;
    public Text? DeleteMyDataText;

    protected override void OnFirstEnable() => GDPRTexts.FillFromStore(FillTexts, nameof(UISettingsPanelGDPR));

    /// <summary>
    /// A flip that was never saved does not survive to the next showing.
    /// </summary>
    protected override void OnEveryEnable() => AdvertisingToggle?.SetState(false);

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(TitleText, t.privacy_title);
        GDPRTexts.Fill(DescText, t.privacy_desc_off);
        GDPRTexts.Fill(ButtonText, t.privacy_desc_button);
        GDPRTexts.Fill(AdvertisingToggleText, t.privacy_row_1);
        GDPRTexts.Fill(AccessOrModifyText, t.am_title);
        GDPRTexts.Fill(DeleteMyDataText, t.delete_title);
    }

    public void OnToggleAdvertising() => AdvertisingToggle?.Toggle();

    public void OnSaveButtonClicked()
    {
        if (AdvertisingToggle?.State == true)
        {
            UI?.DeactivateAllScreens();
            KivoSdk.GDPR.GiveConsent(true);
        }
        else
        {
            // The arguments are fixed because this panel has no analytics switch; the false makes
            // the warning's accept button lead to the last screen.
            UI?.ActivateWarningScreen(false, true, true);
        }
    }

    public void OnLinkClicked() => OpenPage("/consent");

    public void OnAccessModifyClicked() => OpenPage("/request");

    public void OnDeleteMyDataClicked() => UI?.ActivateDeleteScreen();
}
