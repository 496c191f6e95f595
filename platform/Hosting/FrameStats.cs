using System.Diagnostics;
using System.Globalization;

namespace DipDye.Platform;

/// <summary>
/// The run's frame times and main-thread allocations, summed up at quit (--frame-stats). The host reports
/// each shown frame; the game says when a level is at rest and when it loads. Recording allocates nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames of a level at rest the allocation figure is taken over.</summary>
    public const int RestFrames = 600;

    /// <summary>Frames this close to a load (or to the first frame) are the load's, not the level's.</summary>
    public const double SettleSeconds = 1.0;

    private readonly float[] _settled;
    private int _settledCount;
    private int _frames;
    private double _lastLoadAt;
    private bool _loadedThisFrame;
    private double _longestNearLoad;
    private long _allocatedAtFrameStart = -1;
    private long _restAllocated;
    private int _restFrames;
    private bool _restWholeFrame;

    private readonly Func<double> _sinceStart;

    /// <param name="sinceStart">Seconds since the process started; the process's own clock unless a test gives one.</param>
    public FrameStats(int capacity = 1 << 18, Func<double>? sinceStart = null)
    {
        _settled = new float[capacity];
        _sinceStart = sinceStart ?? SinceProcessStart;
    }

    /// <summary>Set by the game each frame: a level is on the table and nothing moves but idle animation.</summary>
    public bool atRest { get; set; }

    /// <summary>Seconds from the process start to the first shown frame; none before it.</summary>
    public double? firstFrameSeconds { get; private set; }

    public int frames => _frames;

    public int restFrames => _restFrames;

    /// <summary>Called by whatever builds a scene or a level, so its frame counts as a load.</summary>
    public void MarkLoading() => _loadedThisFrame = true;

    /// <summary>The host, at the start of a frame's work.</summary>
    public void BeginFrame()
    {
        _allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        _restWholeFrame = atRest;
    }

    /// <summary>The host, once the frame is shown: the time since the previous one was, and the play clock.</summary>
    public void FrameShown(double seconds, double playSeconds)
    {
        if (firstFrameSeconds is null)
        {
            firstFrameSeconds = _sinceStart();
            _lastLoadAt = playSeconds;
            _loadedThisFrame = false;
            _frames++;
            return;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart;
        bool loaded = _loadedThisFrame;
        _loadedThisFrame = false;
        _frames++;
        if (loaded)
        {
            _lastLoadAt = playSeconds;
            _longestNearLoad = Math.Max(_longestNearLoad, seconds);
            return;
        }
        if (playSeconds - _lastLoadAt < SettleSeconds)
        {
            _longestNearLoad = Math.Max(_longestNearLoad, seconds);
            return;
        }
        if (_settledCount < _settled.Length)
        {
            _settled[_settledCount++] = (float)(seconds * 1000);
        }
        if (_restWholeFrame && atRest && _restFrames < RestFrames && _allocatedAtFrameStart >= 0)
        {
            _restAllocated += allocated;
            _restFrames++;
        }
    }

    /// <summary>Frame-time percentile in milliseconds over the settled frames (0 with none).</summary>
    public double Percentile(double p)
    {
        if (_settledCount == 0)
        {
            return 0;
        }
        var sorted = _settled.AsSpan(0, _settledCount).ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>Bytes the main thread allocated per frame of a level at rest; none before the first such frame.</summary>
    public double? AllocatedPerRestFrame => _restFrames == 0 ? null : (double)_restAllocated / _restFrames;

    /// <summary>The lines printed at quit.</summary>
    public IEnumerable<string> Summary()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"frame stats: {_settledCount} settled frames of {_frames}: median {Percentile(50):0.0} ms, p99 {Percentile(99):0.0} ms, max {Percentile(100):0.0} ms; longest frame within {SettleSeconds:0} s of a load {_longestNearLoad * 1000:0.0} ms");
        yield return AllocatedPerRestFrame is double perFrame
            ? string.Create(c, $"frame stats: {perFrame:0} B allocated per frame over {_restFrames} frames of a level at rest{(_restFrames < RestFrames ? $" (fewer than {RestFrames})" : "")}")
            : "frame stats: no frame of a level at rest to count allocations over";
        yield return firstFrameSeconds is double first
            ? string.Create(c, $"frame stats: first frame shown {first:0.00} s after the start")
            : "frame stats: no frame shown";
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
