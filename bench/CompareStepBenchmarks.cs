using BenchmarkDotNet.Attributes;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>
/// One comparison as a level runs it, on 1024² textures: the mismatch pass into the calculation texture,
/// then its read-back into the reused mip chain counting all 1,398,101 texels as the bands are built; each
/// part on its own (and the read-back and the count apart); all next to a copy of the same bytes.
/// </summary>
[MemoryDiagnoser]
public class CompareStepBenchmarks
{
    private Engine _engine = null!;
    private Texture2D _painted = null!;
    private Texture2D _goal = null!;
    private RenderTexture _calculation = null!;
    private readonly MismatchPass _pass = new();
    private readonly CalculateJob _job = new();
    private MipChain? _readBack;
    private ReadOnlyMemory<Color32> _chain;
    private Color32[] _copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Headless = true, DataDirectory = Path.Combine(Path.GetTempPath(), "dipdye-bench") });
        var surface = new PaintSurface();
        surface.Fill(PaintColors.Of(BucketColor.Egg));
        _painted = surface.texture;
        var goalSurface = new PaintSurface();
        goalSurface.Fill(PaintColors.Of(BucketColor.Egg));
        var band = new bool[goalSurface.texture.width * goalSurface.texture.height];
        for (int i = 0; i < band.Length; i += 97)
        {
            band[i] = true;
        }
        goalSurface.Fill(PaintColors.Of(BucketColor.Pink), [CoverageMask.FromCovered(band, goalSurface.texture.width, goalSurface.texture.height)]);
        _goal = goalSurface.texture;
        _calculation = new RenderTexture(_painted.width, _painted.height);
        _pass.Run(_painted, _goal, _calculation, _engine.Jobs);
        _readBack = _calculation.ReadBackInto(_readBack, _engine.Jobs);
        _chain = _readBack.memory;
        _copy = new Color32[_chain.Length];
    }

    [Benchmark]
    public int WholeCompareStep()
    {
        _pass.Run(_painted, _goal, _calculation, _engine.Jobs);
        _readBack = _calculation.ReadBackInto(_readBack, _engine.Jobs, _job, out int bright);
        return _job.Counted(_readBack.memory, bright).ColorInts[0];
    }

    [Benchmark(Baseline = true)]
    public void CopyOfTheMipChain() => _chain.Span.CopyTo(_copy);

    [Benchmark]
    public void MismatchPass() => _pass.Run(_painted, _goal, _calculation, _engine.Jobs);

    [Benchmark]
    public MipChain ReadBackWithMipChain() => _readBack = _calculation.ReadBackInto(_readBack, _engine.Jobs);

    [Benchmark]
    public int ReadBackWithMipChainAndCount()
    {
        _readBack = _calculation.ReadBackInto(_readBack, _engine.Jobs, _job, out int bright);
        return bright;
    }

    [Benchmark]
    public int ParallelCountOfTheMipChain()
    {
        var job = _job.For(_chain);
        _engine.Jobs.Schedule(job, _chain.Length, CalculateJob.BatchSize).Complete();
        return job.ColorInts[0];
    }
}

