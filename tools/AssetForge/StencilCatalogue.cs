/*
 * Lists the stencils as data: a name, a half of the egg and a delegate that builds the covered
 * region from the helpers in Shapes. Nothing is drawn here; a path comes into being when Region is
 * called, and StencilArt.Picture disposes the one it gets. A delegate must therefore return a new
 * path on every call, not a shared one.
 */
using System.Numerics;
using DipDye.Game;
using SkiaSharp;
using static DipDye.AssetForge.Shapes;

namespace DipDye.AssetForge;

/// <summary>The generic stencils on the rack; y runs from 0 at the top of the egg to 512 at its middle and 1024 at the bottom.</summary>
internal static class StencilCatalogue
{
    private const ModelType Top = ModelType.Top;
    private const ModelType Bottom = ModelType.Bottom;

    /// <summary>
    /// The empty path covers nothing, so its picture comes out fully transparent. It is kept apart
    /// from Generic, and code that walks that list does not meet it.
    /// </summary>
    public static readonly StencilDef Egg = new("EggStencil", Top, () => new SKPath());

    /// <summary>
    /// A region has to lie in the y range of its half, because the picture is clipped to it. Limits
    /// such as -4 and 1028 overshoot the picture on purpose, so that the rim along that edge falls
    /// outside the clip. Names must stay unique, as StencilDef.Path is made from them. Entries with
    /// Holes describe what is cut out, not what is covered.
    /// </summary>
    public static IReadOnlyList<StencilDef> Generic { get; } =
    [
        new("Cap", Top, () => Band(-4, 512)),
        new("StripesTop", Top, () => Union(Band(70, 140), Band(215, 285), Band(360, 430))),
        new("ZigzagTop", Top, () => Zigzag(520, 250, 90, 8)),
        new("DotsTop", Top, () => Union(Ring(Circle(), 6, 170, 44), Ring(Circle(), 8, 300, 46, offset: true), Ring(Circle(), 8, 430, 40))),
        new("StarsTop", Top, () => Union(Ring(Star(), 6, 250, 72), Ring(Star(), 6, 420, 60, offset: true))),
        new("HeartsTop", Top, () => Ring(Heart(), 6, 330, 74)),
        new("WavesTop", Top, () => WaveBand(300, 48, 32, 6)),
        new("FlowersTop", Top, () => Ring(Flower(), 5, 320, 84)),
        new("SegmentsTop", Top, () => Segments(6)),
        new("TipTop", Top, () => Band(-4, 150)),
        new("StarHolesTop", Top, () => Ring(Star(), 5, 330, 92), Holes: true),
        new("DotHolesTop", Top, () => Union(Ring(Circle(), 7, 290, 56), Ring(Circle(), 7, 440, 42, offset: true)), Holes: true),
        new("DiamondsTop", Top, () => Ring(Diamond(), 8, 400, 72)),
        new("Cup", Bottom, () => Band(512, 1028)),
        new("StripesBottom", Bottom, () => Union(Band(580, 650), Band(725, 795), Band(870, 940))),
        new("ZigzagBottom", Bottom, () => Zigzag(1028, 780, -90, 8)),
        new("DotsBottom", Bottom, () => Union(Ring(Circle(), 8, 600, 42), Ring(Circle(), 8, 730, 48, offset: true), Ring(Circle(), 6, 870, 44))),
        new("StarsBottom", Bottom, () => Union(Ring(Star(), 6, 620, 62), Ring(Star(), 6, 800, 72, offset: true))),
        new("HeartsBottom", Bottom, () => Ring(Heart(), 6, 700, 76)),
        new("WavesBottom", Bottom, () => WaveBand(720, 48, 32, 6)),
        new("FlowersBottom", Bottom, () => Ring(Flower(), 5, 710, 86)),
        new("SegmentsBottom", Bottom, () => Segments(8)),
        new("TipBottom", Bottom, () => Band(870, 1028)),
        new("HeartHolesBottom", Bottom, () => Ring(Heart(), 5, 700, 92), Holes: true),
        new("CheckerBottom", Bottom, () => Union(Ring(Square(), 8, 600, 46), Ring(Square(), 8, 700, 46, offset: true), Ring(Square(), 8, 800, 46))),
        new("Ribbon", Top, () => Band(430, 512)) { ModelTemplate = "RibbonModel", AddToPosition = new Vector3(0f, -0.03f, 0f) },
        new("TopClip", Top, () => Band(-4, 110)) { ModelTemplate = "TopClipModel", AddToPosition = new Vector3(0f, 0.06f, 0f) },
        new("Belt", Bottom, () => Band(512, 600)) { ModelTemplate = "BeltModel", AddToPosition = new Vector3(0f, 0.04f, 0f) },
    ];

    /// <summary>
    /// Centred on the origin and 1.8 units wide, it would span under two pixels if drawn as it is;
    /// Ring has to size and place it.
    /// </summary>
    private static SKPath Square()
    {
        var p = new SKPath();
        p.AddRect(new SKRect(-0.9f, -0.9f, 0.9f, 0.9f));
        return p;
    }
}
