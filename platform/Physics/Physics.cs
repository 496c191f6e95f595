namespace DipDye.Platform;

/// <summary>Ray casts against the colliders of active objects.</summary>
public sealed class Physics
{
    private readonly Engine _engine;

    internal Physics(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;
}
