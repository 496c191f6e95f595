namespace DipDye.Game;

/// <summary>A level as stored: the level's fields, with other assets named by resource path.</summary>
public sealed class LevelAsset
{
    public LevelType levelType;
    public string? EggStencil;
    public List<BucketColor> buckets = [];
    public string? targetEgg;
    public List<string> Stencils = [];
    public List<string> _stencils = [];
    public List<string> StencilsToIgnore = [];
    public List<MoveAsset> Solution = [];
    public bool isTutorial;
    public string? TargetTexture;
    public bool needsPerfect;
}
