namespace DipDye.Game;

/// <summary>The scene's layer masks for the touchable pieces.</summary>
public sealed class LayerMaskUtility : MonoSingleton<LayerMaskUtility>
{
    public int AllClickableObjects = -1;
    public int OnlyEgg;
    public int OnlyBucket;
    public int OnlyStencil;
}
