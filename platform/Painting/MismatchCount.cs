namespace DipDye.Platform;

/// <summary>The result of counting a mismatch picture: bright texels differ from the goal, dark ones match.</summary>
public readonly record struct MismatchCount(int bright, int dark)
{
    public int total => bright + dark;

    /// <summary>Share of mismatching texels, 0..1; 0 when nothing was counted.</summary>
    public float ratio => total == 0 ? 0f : (float)bright / total;
}
