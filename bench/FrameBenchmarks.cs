using BenchmarkDotNet.Attributes;

namespace DipDye.Bench;

/// <summary>The CPU side of one frame of a level-sized scene: update, render list, particles and canvas draw list.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private FrameScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new FrameScene();
        for (int i = 0; i < 10; i++)
        {
            _scene.Step();
        }
    }

    [Benchmark]
    public int Frame()
    {
        _scene.Step();
        return _scene.drawn;
    }
}
