/*
 * Tells connection kinds apart; both tests are false offline, and DesktopDeviceFacts never reports
 * a carrier network.
 */
namespace KivoSdk;

public static class NetworkUtils
{
    public static bool IsConnectedViaWifi() => DeviceUtils.Facts.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsConnectedViaCarrier() => DeviceUtils.Facts.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork;
}
