using System.Diagnostics;

namespace DipDye.Platform.Tests.App;

public sealed class NetworkProbeTests
{
    private long _now = 10_000;
    private int _answer = (int)NetworkReachability.NotReachable;

    private NetworkProbe NewProbe() => new(() =>
    {
        // What the system's own look costs: it allocates, which a frame must not pay for.
        GC.KeepAlive(new byte[4096]);
        return (NetworkReachability)Volatile.Read(ref _answer);
    }, () => Volatile.Read(ref _now));

    private static void WaitFor(Func<bool> done)
    {
        var cap = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(cap.Elapsed < TimeSpan.FromSeconds(30), "the look never finished");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void AskedEveryFrameTheSystemIsLookedAtOnceASecond()
    {
        var probe = NewProbe();
        for (int i = 0; i < 10_000; i++)
        {
            Assert.Equal(NetworkReachability.NotReachable, probe.Current());
        }
        Assert.Equal(1, probe.Probes);

        Volatile.Write(ref _answer, (int)NetworkReachability.ReachableViaLocalAreaNetwork);
        Volatile.Write(ref _now, _now + NetworkProbe.ReuseMilliseconds - 1);
        probe.Current();
        Assert.Equal(1, probe.Probes);

        Volatile.Write(ref _now, _now + 1);
        probe.Current();
        WaitFor(() => probe.Current() == NetworkReachability.ReachableViaLocalAreaNetwork);
        Assert.Equal(2, probe.Probes);
    }

    [Fact]
    public void AskingAllocatesNothingOnTheAskingThreadAlsoWhenANewLookStarts()
    {
        var probe = NewProbe();
        probe.Current();
        // The first hand-over may set up the worker pool itself; that is the process's, once.
        for (int second = 0; second < 4; second++)
        {
            Volatile.Write(ref _now, _now + NetworkProbe.ReuseMilliseconds);
            int before = probe.Probes;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                probe.Current();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            WaitFor(() => probe.Probes == before + 1);
            if (second > 0)
            {
                Assert.Equal(0, allocated);
            }
        }
    }

    [Fact]
    public void ALookThatThrowsReadsAsNoNetwork()
    {
        var probe = new NetworkProbe(() => throw new InvalidOperationException("no system"), () => 0);
        Assert.Equal(NetworkReachability.NotReachable, probe.Current());
    }
}
