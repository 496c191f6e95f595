namespace DipDye.Game;

/// <summary>A stencil as stored; pictures and sprites named by resource path.</summary>
public sealed class StencilAsset
{
    public ModelType modelType;
    public string? texture;
    public string? ButtonSprite;
    public string? ButtonSpriteSelected;
    public int stencilId;
    public List<BucketColor> appliedColors = [];
    public bool isModel;
    public ReplacementModelAsset? ObjectToReplaceModel;
}
