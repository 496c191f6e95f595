using BenchmarkDotNet.Attributes;

namespace DipDye.Bench;

/// <summary>
/// One headless frame of a level in progress, between moves: what a headless run spends most of its
/// frames on. Steady state should allocate (next to) nothing.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private HeadlessLevelScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new HeadlessLevelScene();
        // Past the level's entrance animations, so the frame measured is the idle one.
        for (int i = 0; i < 600; i++)
        {
            _scene.Step();
        }
    }

    [Benchmark]
    public bool Frame()
    {
        _scene.Step();
        return _scene.Level.isAnimating;
    }
}
