/*
 * Lists the SDK's own request verbs; inside this namespace the name hides the library type, which
 * ForegroundUploadService therefore writes out in full.
 */
namespace KivoSdk;

public enum HttpMethod
{
    Get = 0,
    Post = 1,
}
