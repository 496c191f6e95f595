namespace DipDye.Platform;

/// <summary>What a pointer did.</summary>
public enum PointerPhase
{
    Down = 0,
    Move = 1,
    Up = 2,
}
