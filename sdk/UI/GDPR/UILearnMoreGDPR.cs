/*
 * Fills its labels from the stored texts when first enabled, then puts the product name into the
 * title. Its button handler leads back to the initial screen.
 */
using DipDye.Platform;

namespace KivoSdk.UI.GDPR;

/// <summary>Explains what the data is used for.</summary>
public sealed class UILearnMoreGDPR : GDPRScreen
{
    public Text? GameTitle;
    public Text? DescText;
    public Text? Row1Text;
    public Text? Row2Text;
    public Text? Row3Text;
    public Text? Desc2Text;
    public Text? AcceptButtonText;

    protected override void OnFirstEnable()
    {
        GDPRTexts.FillFromStore(FillTexts, nameof(UILearnMoreGDPR));
        // Runs after the fill because filling replaces the whole title, including any name already
        // put in.
        GDPRTexts.ReplaceGameName(GameTitle, UI?.ProductName ?? "");
    }

    public override void FillTexts(GDPRLocalization t)
    {
        GDPRTexts.Fill(GameTitle, t.learn_more_title);
        GDPRTexts.Fill(DescText, t.learn_more_desc);
        GDPRTexts.Fill(Row1Text, t.learn_more_row_1);
        GDPRTexts.Fill(Row2Text, t.learn_more_row_2);
        GDPRTexts.Fill(Row3Text, t.learn_more_row_3);
        GDPRTexts.Fill(AcceptButtonText, t.learn_more_accept_button);
    }

    public void OnPrivacySettingsButtonClicked() => UI?.ActivateInitialScreen();
}
