using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The egg's paintable texture: the texture paint lands in, and the stencils lying on the egg that keep
/// paint off what they cover. The egg's own renderer shows it live.
/// </summary>
public sealed class PaintableTexture : Component
{
    public int size = PaintSurface.DefaultSize;

    /// <summary>The stencils on the egg, in the order they went on; the egg hands its own list over.</summary>
    public IReadOnlyList<Stencil> covering = [];

    private PaintSurface? _surface;

    public PaintSurface surface => _surface ??= PaintSurface.Rent(size);

    /// <summary>The painted texture: what the egg shows and what the comparison reads.</summary>
    public Texture2D current => surface.texture;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>()?.sharedMaterial is { } m)
        {
            m.mainTexture = current;
        }
    }

    // The next level's egg paints on this one's texture once it is gone.
    protected override void OnDestroy()
    {
        _surface?.Recycle();
        _surface = null;
    }

    /// <summary>The masks of the stencils now on the egg; a stencil without a picture covers nothing.</summary>
    public void CollectMasks(List<CoverageMask> into)
    {
        into.Clear();
        foreach (var stencil in covering)
        {
            if (stencil.CoveragePicture is { } picture)
            {
                into.Add(surface.MaskOf(picture, HalfOf(stencil)));
            }
        }
    }

    public static EggHalf HalfOf(Stencil stencil) => stencil.modelType == ModelType.Top ? EggHalf.Top : EggHalf.Bottom;
}
