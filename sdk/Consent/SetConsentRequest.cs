/*
 * Extends BaseRequest with one flag, sent under the key "ac", which stays false until a caller
 * sets it.
 */
using System.Text.Json.Serialization;

namespace KivoSdk;

public sealed class SetConsentRequest : BaseRequest
{
    [JsonPropertyName("ac")]
    public bool Ac { get; set; }
}
