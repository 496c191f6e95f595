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
