namespace DipDye.Game;

/// <summary>
/// The picker's answer: where the level comes from, the line to log before taking it, and whether a random level
/// stands in (logged "LevelTYPE Random") when that source has none.
/// </summary>
public readonly record struct LevelPick(LevelSource source, int genericProgress = 0, string? line = null, bool randomIfNone = false);
