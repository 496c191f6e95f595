/*
 * Carries the wording of the consent screens as data only, grouped by name prefix into initial,
 * learn_more, partners, warning, privacy, am and delete texts. GetConsentResponse holds one under
 * its "text" key. The members are public fields, not properties, and System.Text.Json fills fields
 * only when told to include them. Since the field name is the JSON key, renaming a field breaks
 * the match with the backend.
 */
namespace KivoSdk;

/// <summary>The consent screens' texts as the backend sends them; each JSON key is the member's name.</summary>
public sealed class GDPRLocalization
{
    /// <summary>
    /// Every text is nullable: a key missing from the JSON leaves null here, so a reader needs its
    /// own fallback.
    /// </summary>
    public string? lang;

    public string? initial_text_title;

    public string? initial_text_desc;

    public string? initial_text_information;

    public string? initial_text_privacy_policy;

    public string? initial_text_ads_consent;

    public string? initial_text_analytics;

    public string? initial_text_accept_button;

    public string? initial_text_tell_more;

    public string? learn_more_title;

    public string? learn_more_desc;

    /// <summary>
    /// Declared ahead of learn_more_row_1; keys match by name, so the order of declaration has no
    /// effect.
    /// </summary>
    public string? learn_more_row_2;

    public string? learn_more_row_1;

    public string? learn_more_row_3;

    public string? learn_more_desc_2;

    public string? learn_more_accept_button;

    public string? learn_more_privacy_settings;

    public string? partners_title;

    public string? partners_desc;

    public string? warning_title;

    public string? warning_desc;

    public string? warning_accept_button;

    public string? warning_confirm;

    public string? warning_result_title;

    public string? warning_result_desc;

    public string? warning_result_accept_button;

    public string? warning_result_confirm;

    public string? privacy_title;

    public string? privacy_desc_off;

    public string? privacy_desc;

    public string? privacy_desc_2;

    public string? privacy_desc_button;

    public string? privacy_button_first_phase;

    public string? privacy_button_second_phase;

    public string? privacy_row_1;

    public string? privacy_row_2;

    public string? access_modify_data;

    public string? delete_my_data;

    public string? am_idfa_label;

    public string? am_message_label;

    public string? am_email_label;

    public string? am_name_label;

    public string? am_save_btn;

    public string? am_back_btn;

    public string? am_title;

    public string? am_desc;

    public string? delete_title;

    public string? delete_desc;

    public string? banner_desc;
}
