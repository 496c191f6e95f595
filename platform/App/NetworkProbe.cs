using System.Net.NetworkInformation;

namespace DipDye.Platform;

/// <summary>
/// Desktop reachability: a local network when any interface other than loopback or a tunnel is up.
/// Code polls this every frame, so the answer is reused for a second.
/// </summary>
internal sealed class NetworkProbe
{
    private const long ReuseMilliseconds = 1000;
    private NetworkReachability _last;
    private long _checkedAt = long.MinValue;

    public NetworkReachability Current()
    {
        var now = Environment.TickCount64;
        if (now - _checkedAt >= ReuseMilliseconds)
        {
            _last = Probe();
            _checkedAt = now;
        }
        return _last;
    }

    private static NetworkReachability Probe()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return NetworkReachability.NotReachable;
    }
}
