/*
 * Turns each city's colours and hat shape into three playable designs: a landmark level, an easy
 * character and a hard one. Each design pairs buckets and stencils with a script in which P pours
 * a colour and S puts a stencil on, or takes it off when named again. Characters paint features
 * first and cover them, so the last colour fills the rest; landmarks cover the surroundings and
 * pour the mark last. Coordinates are in texture units, with y growing downwards and the front of
 * the egg at x 512.
 */
using DipDye.Game;
using SkiaSharp;
using static DipDye.AssetForge.Shapes;
using static DipDye.Game.BucketColor;

namespace DipDye.AssetForge;

/// <summary>
/// A city to forge: its asset name, display name and colour; the landmark's sky, ground and colour; the
/// character's hat and colours.
/// </summary>
internal sealed record CityDesign(string Asset, string Display, BucketColor Color, BucketColor Sky, BucketColor Ground, BucketColor Mark, BucketColor Hat, BucketColor Skin, BucketColor Cheek, BucketColor Face, Func<SKPath> HatShape)
{
    /// <summary>
    /// Order matters: Forge takes a prefix of this list for partial runs and derives stencil ids
    /// from positions, so a city inserted in the middle shifts the ids after it, while one added at
    /// the end does not.
    /// </summary>
    public static IReadOnlyList<CityDesign> All { get; } =
    [
        new("Paris", "Paris", Blue, Cyan, Green, Blue, Blue, Yellow, Pink, Purple, () => Union(Band(-4, 130), WaveBand(140, 22, 14, 3))),
        new("Rome", "Rome", Yellow, Cyan, Green, Yellow, Green, Pink, Red, Purple, () => Union(Band(-4, 90), Ring(Shapes.Diamond(), 14, 190, 44))),
        new("Tokyo", "Tokyo", Pink, Pink, Green, Red, Purple, Yellow, Pink, Blue, () => Union(Band(-4, 160), Ring(Circle(), 10, 168, 42))),
        new("London", "London", Red, Cyan, Green, Purple, Red, Yellow, Pink, Blue, () => Zigzag(-4, 210, -80, 8)),
        new("NewYork", "New York", Purple, Yellow, Cyan, Purple, Blue, Pink, Red, Purple, () => Union(Band(-4, 170), Place(Circle(), 512, 200, 46))),
        new("Istanbul", "Istanbul", Red, Cyan, Yellow, Purple, Red, Yellow, Pink, Purple, () => Band(-4, 200)),
        new("Cairo", "Cairo", Yellow, Cyan, Yellow, Red, Blue, Yellow, Pink, Purple, () => Zigzag(-4, 230, -36, 16)),
        new("Rio", "Rio", Green, Cyan, Green, Purple, Green, Yellow, Pink, Purple, () => Union(Band(-4, 110), Ring(Circle(), 9, 140, 58))),
        new("Sydney", "Sydney", Cyan, Cyan, Blue, Yellow, Cyan, Yellow, Pink, Purple, () => WaveBand(90, 110, 16, 4)),
        new("Moscow", "Moscow", Purple, Cyan, Green, Red, Purple, Yellow, Pink, Blue, () => Union(Band(-4, 180), Ring(Circle(), 16, 186, 30))),
        new("Beijing", "Beijing", Red, Yellow, Green, Red, Red, Yellow, Pink, Purple, () => Union(Band(-4, 150), Ring(Star(), 8, 166, 40))),
        new("Barcelona", "Barcelona", Pink, Cyan, Yellow, Purple, Red, Yellow, Pink, Purple, () => Union(Band(-4, 140), Place(Flower(), 610, 210, 72))),
    ];

    /// <summary>
    /// One pair sits 62 either side of x 512, the other 62 either side of x 0, so the back has a
    /// face too.
    /// </summary>
    public static readonly StencilDef Eyes = new("Eyes", ModelType.Top, () => Union(Place(Circle(), 450, 420, 42), Place(Circle(), 574, 420, 42), Place(Circle(), -62, 420, 42), Place(Circle(), 62, 420, 42)));

    public static readonly StencilDef Smile = new("Smile", ModelType.Bottom, () => Union(SmileAt(512), SmileAt(0)));

    /// <summary>
    /// Placed 108 either side of x 512, with no pair around x 0.
    /// </summary>
    public static readonly StencilDef Cheeks = new("Cheeks", ModelType.Bottom, () => Union(Place(Circle(), 404, 570, 34), Place(Circle(), 620, 570, 34)));

    public static readonly StencilDef Collar = new("Collar", ModelType.Bottom, () => Zigzag(1028, 860, -60, 12));

    /// <summary>
    /// Builds a new definition on each read; Forge caches by name, so repeated reads still lead to
    /// one stencil.
    /// </summary>
    public StencilDef LandmarkTop => new("Landmark" + Asset + "Top", ModelType.Top, Landmark, Holes: true);

    public StencilDef LandmarkBottom => new("Landmark" + Asset + "Bottom", ModelType.Bottom, Landmark, Holes: true);

    public StencilDef HatStencil => new("Hat" + Asset, ModelType.Top, HatShape);

    /// <summary>Sky, ground at the bottom half, then the landmark through both halves.</summary>
    public LevelDesign LandmarkLevel => new([Sky, Ground, Mark], [StencilCatalogue.Generic[0], LandmarkTop, LandmarkBottom],
        $"P:{Sky} S:Cap P:{Ground} S:Cap S:{LandmarkTop.Name} S:{LandmarkBottom.Name} P:{Mark} S:{LandmarkTop.Name} S:{LandmarkBottom.Name}");

    public LevelDesign EasyCharacter => new([Hat, Face, Skin], [HatStencil, Eyes, Smile],
        $"P:{Hat} S:{HatStencil.Name} P:{Face} S:Eyes S:Smile P:{Skin} S:{HatStencil.Name} S:Eyes S:Smile");

    /// <summary>
    /// Collar goes on together with the hat stencil, so it keeps the hat colour.
    /// </summary>
    public LevelDesign HardCharacter => new([Hat, Cheek, Face, Skin], [HatStencil, Collar, Cheeks, Eyes, Smile],
        $"P:{Hat} S:{HatStencil.Name} S:Collar P:{Cheek} S:Cheeks P:{Face} S:Eyes S:Smile P:{Skin} S:{HatStencil.Name} S:Collar S:Cheeks S:Eyes S:Smile")
    { Perfect = Asset == "London" };

    private SKPath Landmark()
    {
        var unit = Landmarks.Of(Asset);
        var path = new SKPath();
        foreach (var (x, height) in new[] { (512f, 540f), (0f, 420f), (1024f, 420f) })
        {
            // RoundScale(0.5) is about 0.43, so the front copy is 540 high and about 232 wide.
            // Subtracting half the width centres it, and 720 - height stands every copy on y 720.
            float width = height * EggView.RoundScale(0.5f);
            var copy = new SKPath(unit);
            copy.Transform(SKMatrix.CreateScale(width, height).PostConcat(SKMatrix.CreateTranslation(x - width / 2, 720 - height)));
            path.AddPath(copy);
        }
        return path;
    }

    private static SKPath SmileAt(float x)
    {
        // The curve dips to y 635, halfway between its ends and the control point; the stroke is
        // then converted to an outline because stencils need a fillable shape.
        var arc = new SKPath();
        arc.MoveTo(x - 60, 590);
        arc.QuadTo(x, 680, x + 60, 590);
        using var pen = Pictures.Stroke(SKColors.Black, 34);
        var fill = new SKPath();
        pen.GetFillPath(arc, fill);
        return fill;
    }
}
