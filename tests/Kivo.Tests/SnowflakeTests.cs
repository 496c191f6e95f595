/*
 * Pins down the bit layout of Snowflake ids and their uniqueness when threads share one generator.
 * The first test takes a single id apart by shifts; the second has parallel workers compare
 * neighbouring ids and pool them for a duplicate count.
 */
using System.Collections.Concurrent;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class SnowflakeTests
{
    [Fact]
    public void IdsCarryMillisecondsSince2015ThenGeneratorZeroThenSequence()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - new DateTimeOffset(2015, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        long id = Snowflake.Instance.Generate();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - new DateTimeOffset(2015, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

        Assert.True(id > 0);
        // Below the milliseconds lie 22 bits, 10 for the generator above 12 for the sequence. The
        // range allows 5 ms either side.
        long millis = id >> 22;
        Assert.InRange(millis, before - 5, after + 5);
        Assert.Equal(0, (id >> 12) & 0x3FF);
    }

    [Fact]
    public void IdsFromManyThreadsAreUniqueAndGrowWithinEachThread()
    {
        // The workers share this test's binding and so its one generator.
        using var sdk = new SdkEngine();
        var all = new ConcurrentBag<long>();
        var increasing = new ConcurrentBag<bool>();
        Parallel.For(0, 8, _ =>
        {
            long last = long.MinValue;
            bool ok = true;
            for (int i = 0; i < 5000; i++)
            {
                long id = Snowflake.Instance.Generate();
                ok &= id > last;
                last = id;
                all.Add(id);
            }
            increasing.Add(ok);
        });
        // The bag keeps duplicates, so one repeat among the 8 × 5000 = 40,000 ids makes the
        // distinct count smaller.
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(increasing, Assert.True);
    }
}
