using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The fill tool: paints one colour over the whole paintable texture of the object it is aimed at.</summary>
public sealed class PaintFiller : Component
{
    public Color color = Color.white;

    private readonly List<CoverageMask> _masks = [];

    /// <summary>Fills the paintable texture behind <paramref name="collider"/>; a preview paints nothing.</summary>
    public bool Paint(Collider? collider, bool preview)
    {
        if (preview)
        {
            return false;
        }
        var target = collider is null ? null
            : collider.GetComponentInChildren<PaintableTexture>(true) ?? collider.GetComponentInParent<PaintableTexture>();
        if (target is null)
        {
            Debug.LogError("Nothing to paint: no paintable texture on " + (collider?.name ?? "no collider"));
            return false;
        }
        target.CollectMasks(_masks);
        target.surface.Fill(color, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_masks));
        return true;
    }
}
