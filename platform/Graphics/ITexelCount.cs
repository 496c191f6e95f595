namespace DipDye.Platform;

/// <summary>Counts the texels of a run that have some property; called from several workers at once.</summary>
public interface ITexelCount
{
    int Count(ReadOnlySpan<Color32> texels);
}
