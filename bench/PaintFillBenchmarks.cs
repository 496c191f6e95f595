/*
 * Times filling a paint surface under five stencils against a plain copy of its pixels. Setup
 * paints a base colour, draws the stencil pictures and turns them into coverage masks for the top
 * or bottom half, so the fill benchmark measures the fill without that preparation. Both
 * benchmarks write to the same surface.
 */
using BenchmarkDotNet.Attributes;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>One dip on a 1024² egg under five stencils, next to copying the texture's bytes once.</summary>
[MemoryDiagnoser]
public class PaintFillBenchmarks
{
    private PaintSurface _surface = null!;
    private CoverageMask[] _stencils = null!;
    private Color32[] _source = null!;
    private int _dips;

    [GlobalSetup]
    public void Setup()
    {
        _surface = new PaintSurface(PaintSurface.DefaultSize);
        _surface.Fill(new Color32(250, 245, 230));
        _stencils =
        [
            _surface.MaskOf(Disc(256, 0.5f, 0.5f, 0.3f), EggHalf.Top),
            _surface.MaskOf(Stripes(256, 6), EggHalf.Top),
            _surface.MaskOf(Disc(256, 0.2f, 0.7f, 0.15f), EggHalf.Bottom),
            _surface.MaskOf(Stripes(256, 11), EggHalf.Bottom),
            _surface.MaskOf(Dots(512, 23), EggHalf.Bottom),
        ];
        _source = _surface.texture.GetPixels32();
    }

    [Benchmark(Baseline = true)]
    public void CopySameBytes() => _source.AsSpan().CopyTo(_surface.texture.pixels);

    /// <summary>
    /// The low bit of the counter switches between two colours, so each fill differs from the one
    /// before it.
    /// </summary>
    [Benchmark]
    public void FillUnderFiveStencils() =>
        _surface.Fill((_dips++ & 1) == 0 ? new Color32(220, 30, 40) : new Color32(30, 90, 220), _stencils);

    /// <summary>
    /// Draws a black picture whose alpha is 255 where the test holds and 0 elsewhere. The test gets
    /// texel centres in 0..1, so shapes don't depend on the size.
    /// </summary>
    private static Texture2D Picture(int size, Func<float, float, bool> covers)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, new Color32(0, 0, 0, covers((x + 0.5f) / size, (y + 0.5f) / size) ? (byte)255 : (byte)0));
            }
        }
        return t;
    }

    private static Texture2D Disc(int size, float cx, float cy, float r) =>
        Picture(size, (u, v) => (u - cx) * (u - cx) + (v - cy) * (v - cy) < r * r);

    /// <summary>
    /// Cuts the height into twice count bands and covers the even ones. With count 6, v = 0.05
    /// gives 0 and is covered; v = 0.1 gives 1 and is not.
    /// </summary>
    private static Texture2D Stripes(int size, int count) =>
        Picture(size, (_, v) => (int)(v * count * 2) % 2 == 0);

    private static Texture2D Dots(int size, int count) =>
        Picture(size, (u, v) =>
        {
            // Position inside the cell, measured from its centre; 0.09 is 0.3 squared, so a dot's
            // radius is 0.3 of a cell.
            float fu = u * count % 1f - 0.5f, fv = v * count % 1f - 0.5f;
            return fu * fu + fv * fv < 0.09f;
        });
}
