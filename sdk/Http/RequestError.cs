namespace KivoSdk;

/// <summary>Why a request failed; <see cref="Error"/> is present only once the request was sent.</summary>
public sealed record RequestError(SDKError SDKError, HttpError? Error = null);
