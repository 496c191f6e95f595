/*
 * Builds the gdpr_gave_consent event, which carries a refusal as well, as false.
 */
namespace KivoSdk;

public sealed class GDPRGaveConsentEvent : EventBase
{
    public GDPRGaveConsentEvent(bool consent)
        : base("gdpr_gave_consent") => EventData.Add(new EventParameter("consent", consent));
}
