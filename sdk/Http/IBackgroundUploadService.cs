namespace KivoSdk;

/// <summary>Takes over an upload the caller will not wait for (on a phone, a native service).</summary>
public interface IBackgroundUploadService
{
    void Start(string url, string data, string contentType);
}
