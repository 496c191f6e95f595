using System.Numerics;

namespace DipDye.Platform;

/// <summary>Pointer and key state for the current frame, fed by the host or by tests.</summary>
public sealed class InputState
{
    private readonly Engine _engine;

    internal InputState(Engine engine) => _engine = engine;

    public Vector2 mousePosition { get; private set; }

    internal void BeginFrame()
    {
    }

    internal void EndFrame()
    {
    }
}
