using System.Numerics;
using DipDye.Game;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>
/// One stencil to forge: its half, the region it covers in the egg's full UV picture (or, with
/// <see cref="Holes"/>, the region cut out of a sheet covering the half), and an optional replacement model.
/// </summary>
internal sealed record StencilDef(string Name, ModelType Half, Func<SKPath> Region, bool Holes = false)
{
    public string? ModelTemplate { get; init; }

    public Vector3 AddToPosition { get; init; }

    public string Path => "Stencils/" + Name;
}
