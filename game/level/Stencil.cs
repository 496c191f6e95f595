using DipDye.Platform;

namespace DipDye.Game;

/// <summary>A stencil asset. Compared by identity: the loader hands out one instance per resource path.</summary>
public sealed class Stencil
{
    public ModelType modelType;
    public Texture2D? texture;
    public Sprite? ButtonSprite;
    public Sprite? ButtonSpriteSelected;
    public int stencilId;

    /// <summary>Colours dipped while the stencil lay on the egg; the painting pieces fill it.</summary>
    public List<BucketColor> appliedColors = [];

    public bool isModel;
    public ReplacementModel? ObjectToReplaceModel;

    /// <summary>The asset's name (the last part of its resource path).</summary>
    public string name = "";

    /// <summary>The picture that decides coverage: the replacement model's mask, else the stencil's picture.</summary>
    public Texture2D? CoveragePicture => isModel && ObjectToReplaceModel?.mask is { } mask ? mask : texture;

    public override string ToString() => name;
}
