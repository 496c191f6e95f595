namespace KivoSdk;

public static class InternetConnectionUtils
{
    public static bool IsConnected() => DeviceUtils.Facts.Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Whether a request to <paramref name="url"/> is worth making now. An endpoint on this machine (loopback) needs
    /// no network: it is reachable whenever it answers, which only the request itself finds out.
    /// </summary>
    public static bool CanReach(string url) => IsOnThisMachine(url) || IsConnected();

    public static bool IsOnThisMachine(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback;
}
