using System.Net.NetworkInformation;

namespace DipDye.Platform;

/// <summary>
/// Desktop reachability: a local network when any interface other than loopback or a tunnel is up.
/// Code polls this every frame, so the answer is reused for a second; a stale answer is refreshed on a
/// worker thread, because asking the system allocates and a frame must not pay for it.
/// </summary>
internal sealed class NetworkProbe : IThreadPoolWorkItem
{
    private const long ReuseMilliseconds = 1000;
    private readonly Func<long> _clock;
    private readonly Func<NetworkReachability> _probe;
    private readonly Action<IThreadPoolWorkItem> _queue;
    private int _last = -1;
    private long _checkedAt;
    private int _refreshing;

    /// <param name="clock">Milliseconds, rising.</param>
    /// <param name="probe">Asks the system.</param>
    /// <param name="queue">Runs a refresh away from the caller: the thread pool.</param>
    public NetworkProbe(Func<long>? clock = null, Func<NetworkReachability>? probe = null, Action<IThreadPoolWorkItem>? queue = null)
    {
        _clock = clock ?? (static () => Environment.TickCount64);
        _probe = probe ?? Probe;
        _queue = queue ?? (static item => ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false));
    }

    public NetworkReachability Current()
    {
        int last = Volatile.Read(ref _last);
        if (last < 0)
        {
            // The first question gets a real answer rather than a guess.
            Refresh();
            return (NetworkReachability)Volatile.Read(ref _last);
        }
        if (_clock() - Volatile.Read(ref _checkedAt) >= ReuseMilliseconds && Interlocked.Exchange(ref _refreshing, 1) == 0)
        {
            _queue(this);
        }
        return (NetworkReachability)last;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            Refresh();
        }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
        }
    }

    private void Refresh()
    {
        var now = _clock();
        Volatile.Write(ref _last, (int)_probe());
        Volatile.Write(ref _checkedAt, now);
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
