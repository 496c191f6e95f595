namespace Kivo.Backend;

/// <summary>The four faces of the backend, one port each.</summary>
public enum BackendService
{
    Consent,
    Config,
    CrossPromo,
    Analytics,
}
