namespace KivoSdk;

/// <summary>The IdentityGeoLocation request: a GET that names the device's country, which the backend places.</summary>
internal static class GeoLocationLookup
{
    public const string LocaleQuery = "locale";

    /// <summary>False when there is no request runner (shutting down); nothing is called then.</summary>
    public static bool Send(Action<GetLocationResponse?> success, Action<RequestError>? error)
    {
        if (RequestRunner.Instance is not { } runner)
        {
            return false;
        }
        runner.Get(RequestType.IdentityGeoLocation, new Dictionary<string, string> { [LocaleQuery] = DeviceUtils.GetLocale() }, success, error);
        return true;
    }
}
