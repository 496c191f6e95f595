namespace DipDye.Platform;

/// <summary>Counts the texels of a run that have some property; called from several workers at once.</summary>
public interface ITexelCount
{
    int Count(ReadOnlySpan<Color32> texels);

    /// <summary>Copies the run and counts it; a count that can do both in one pass overrides this.</summary>
    int CopyAndCount(ReadOnlySpan<Color32> from, Span<Color32> to)
    {
        from.CopyTo(to);
        return Count(to);
    }
}
