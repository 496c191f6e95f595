namespace DipDye.Platform.Tests.App;

public sealed class NetworkProbeTests
{
    private sealed class Rig
    {
        public long Now;
        public int Probes;
        public NetworkReachability Answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        public readonly List<IThreadPoolWorkItem> Queued = new(capacity: 4);

        public NetworkProbe Probe() => new(() => Now, () =>
        {
            Probes++;
            return Answer;
        }, Queued.Add);

        public void RunQueued()
        {
            var items = Queued.ToArray();
            Queued.Clear();
            foreach (var item in items)
            {
                item.Execute();
            }
        }
    }

    [Fact]
    public void TheFirstQuestionAsksTheSystemAtOnce()
    {
        var rig = new Rig { Answer = NetworkReachability.NotReachable };

        Assert.Equal(NetworkReachability.NotReachable, rig.Probe().Current());
        Assert.Equal(1, rig.Probes);
    }

    [Fact]
    public void AnAnswerIsReusedForASecondThenRefreshedAwayFromTheCaller()
    {
        var rig = new Rig();
        var probe = rig.Probe();
        probe.Current();
        rig.Answer = NetworkReachability.NotReachable;

        rig.Now = 999;
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe.Current());
        }
        Assert.Empty(rig.Queued);

        rig.Now = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var stale = probe.Current();
        probe.Current();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The caller (a frame) gets the last answer at once and never asks the system itself.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, stale);
        Assert.Equal(0, allocated);
        Assert.Equal(1, rig.Probes);
        Assert.Single(rig.Queued);

        rig.RunQueued();
        Assert.Equal(NetworkReachability.NotReachable, probe.Current());
        Assert.Equal(2, rig.Probes);
        Assert.Empty(rig.Queued);
    }

    [Fact]
    public void TheRealThreadPoolRefreshDeliversTheNewAnswer()
    {
        int probes = 0;
        long now = 0;
        int answer = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
        var probe = new NetworkProbe(() => Volatile.Read(ref now), () =>
        {
            Interlocked.Increment(ref probes);
            return (NetworkReachability)Volatile.Read(ref answer);
        });
        probe.Current();
        Volatile.Write(ref answer, (int)NetworkReachability.NotReachable);
        Volatile.Write(ref now, 5000);

        // Waits on the answer, with a cap only a lost refresh reaches.
        Assert.True(SpinWait.SpinUntil(() => probe.Current() == NetworkReachability.NotReachable, TimeSpan.FromMinutes(1)));
        Assert.Equal(2, Volatile.Read(ref probes));
    }
}
