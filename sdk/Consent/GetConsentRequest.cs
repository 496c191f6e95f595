/*
 * Gives the consent query its own request type, adding no members to BaseRequest.
 */
namespace KivoSdk;

public sealed class GetConsentRequest : BaseRequest;
