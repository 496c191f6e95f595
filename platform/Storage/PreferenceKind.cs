namespace DipDye.Platform;

/// <summary>The type a preference was written with; a read of another type answers its default.</summary>
public enum PreferenceKind
{
    String = 1,
    Int = 2,
    Float = 3,
}
