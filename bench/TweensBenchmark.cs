using System.Numerics;
using BenchmarkDotNet.Attributes;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>One frame of the tween runner with 1,000 objects each moving on an endless tween; should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweensBenchmark
{
    private const float Frame = 1f / 60f;

    private Engine _engine = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Headless = true });
        for (int i = 0; i < Objects; i++)
        {
            var t = _engine.Create($"egg {i}").transform;
            t.MoveTo(new Vector3(i, 1f, 0f), 0.5f + i % 7 * 0.1f).WithLoops(-1, LoopType.Yoyo);
        }
        // Past every start, so the frames measured are the steady state.
        for (int i = 0; i < 60; i++)
        {
            _engine.Tweens.Update(Frame, Frame);
        }
    }

    [Benchmark]
    public void OneFrame() => _engine.Tweens.Update(Frame, Frame);
}
