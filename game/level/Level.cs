using DipDye.Platform;

namespace DipDye.Game;

/// <summary>One authored level: buckets, rack stencils, the goal and the solution that reaches it.</summary>
public sealed class Level
{
    public LevelType levelType;

    /// <summary>Stands for the bare egg; not read during play.</summary>
    public Stencil? EggStencil;

    public List<BucketColor> buckets = [];
    public Texture2D? targetEgg;
    public List<Stencil> Stencils = [];
    public List<Stencil> _stencils = [];
    public List<Stencil> StencilsToIgnore = [];
    public List<Move> Solution = [];
    public bool isTutorial;
    public Texture2D? TargetTexture;
    public bool needsPerfect;

    /// <summary>The resource path the level was loaded from.</summary>
    public string name = "";

    /// <summary>Where look-up errors go; the loader sets the engine console.</summary>
    public EngineConsole? console;

    /// <summary>
    /// Starts decoding, on the workers, the pictures the level reads in its first frames: the goal and what
    /// its stencils cover, and with <paramref name="shown"/> the pictures only drawn (the goal egg, the stencils' own).
    /// </summary>
    public void PrefetchPictures(bool shown)
    {
        TargetTexture?.PrefetchTexels();
        foreach (var stencil in Stencils)
        {
            // Drawn, a stencil's texels are decoded anyway and its coverage is read from them; else from the file alone.
            if (shown)
            {
                stencil.texture?.PrefetchTexels();
            }
            stencil.CoveragePicture?.PrefetchCoverage();
        }
        if (shown)
        {
            targetEgg?.PrefetchTexels();
        }
    }

    public int GetStencilOrder(Stencil stencil)
    {
        int index = Stencils.IndexOf(stencil);
        if (index < 0)
        {
            console?.LogError("Stencil Not found FATAL ERROR");
        }
        return index;
    }

    public int GetBucketOrder(BucketColor color)
    {
        int index = buckets.IndexOf(color);
        if (index < 0)
        {
            console?.LogError("bucket Not found FATAL ERROR");
        }
        return index;
    }

    public override string ToString() => name;
}
