using DipDye.Platform;

namespace DipDye.Game;

/// <summary>The scene's templates for buckets, levels, stencils and the tutorial overlay.</summary>
public sealed class PrefabUtils : MonoSingleton<PrefabUtils>
{
    public Template? BucketPrefab;
    public Template? LevelPrefab;
    public Template? StencilPrefab;
    public Template? TutorialPrefab;
}
