using BenchmarkDotNet.Attributes;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>
/// The comparison count over a 1024² calculation texture with its full mip chain (1,398,101 texels),
/// next to copying the same bytes once.
/// </summary>
[MemoryDiagnoser]
public class PaintCountBenchmarks
{
    private Color32[] _chain = null!;
    private Color32[] _copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        var calculation = new Texture2D(1024, 1024, mipChain: true);
        var random = new Random(7);
        foreach (ref var c in calculation.pixels)
        {
            c = random.Next(100) == 0 ? PaintComparison.Bright : PaintComparison.Dark;
        }
        calculation.Apply();
        _chain = calculation.GetRawTextureData().ToArray();
        _copy = new Color32[_chain.Length];
    }

    [Benchmark(Baseline = true)]
    public void CopySameBytes() => _chain.AsSpan().CopyTo(_copy);

    [Benchmark]
    public int CountBrightOverMipChain() => PaintComparison.CountBright(_chain);
}
