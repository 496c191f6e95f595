using System.Net.NetworkInformation;

namespace DipDye.Platform;

/// <summary>
/// Desktop reachability: a local network when any interface other than loopback or a tunnel is up.
/// Code polls this every frame, so the answer is reused for a second, and the look that follows runs on a
/// worker: asking costs the frame nothing, however long the system takes or whatever it allocates.
/// </summary>
internal sealed class NetworkProbe : IThreadPoolWorkItem
{
    public const long ReuseMilliseconds = 1000;

    private readonly Func<NetworkReachability> _probe;
    private readonly Func<long> _clock;
    private readonly object _firstGate = new();
    private volatile bool _known;
    private int _last;
    private long _checkedAt;
    private int _probing;
    private int _probes;

    public NetworkProbe()
        : this(ProbeInterfaces, () => Environment.TickCount64)
    {
    }

    /// <param name="probe">The look at the system.</param>
    /// <param name="clock">Milliseconds, steadily rising.</param>
    internal NetworkProbe(Func<NetworkReachability> probe, Func<long> clock)
    {
        _probe = probe;
        _clock = clock;
    }

    /// <summary>How often the system was looked at.</summary>
    internal int Probes => Volatile.Read(ref _probes);

    /// <summary>The last answer; the first ask waits for one, later ones start a fresh look when a second has passed.</summary>
    public NetworkReachability Current()
    {
        if (!_known)
        {
            lock (_firstGate)
            {
                if (!_known)
                {
                    Volatile.Write(ref _last, (int)Look());
                    Volatile.Write(ref _checkedAt, _clock());
                    _known = true;
                }
            }
        }
        else if (_clock() - Volatile.Read(ref _checkedAt) >= ReuseMilliseconds && Interlocked.Exchange(ref _probing, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        return (NetworkReachability)Volatile.Read(ref _last);
    }

    void IThreadPoolWorkItem.Execute()
    {
        Volatile.Write(ref _last, (int)Look());
        Volatile.Write(ref _checkedAt, _clock());
        Volatile.Write(ref _probing, 0);
    }

    private NetworkReachability Look()
    {
        Interlocked.Increment(ref _probes);
        try
        {
            return _probe();
        }
        catch (Exception)
        {
            // A worker must not fail on it: a system that cannot say is a system without a network.
            return NetworkReachability.NotReachable;
        }
    }

    private static NetworkReachability ProbeInterfaces()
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
