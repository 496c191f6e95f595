/*
 * Reports whether the device has a network, not whether a server answers.
 */
namespace KivoSdk;

public static class InternetConnectionUtils
{
    public static bool IsConnected() => DeviceUtils.Facts.Reachability != NetworkReachability.NotReachable;
}
