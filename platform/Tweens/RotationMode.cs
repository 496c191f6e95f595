namespace DipDye.Platform;

/// <summary>How an Euler-angle rotation tween travels to its target.</summary>
public enum RotationMode
{
    /// <summary>The shortest turn between the two orientations; (0, 360, 0) is no turn at all.</summary>
    Shortest,

    /// <summary>Interpolates the angles themselves, so (0, 360, 0) is one full turn about y.</summary>
    FullTurns,
}
