using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Whether a loaded level can be played to its end: paint to dip in, a goal the painted egg can be compared
/// with, stencils whose pictures cover something, and a solution whose every move names a piece of the level
/// (the tutorial, the hint and the turn rule follow it). A level that fails is skipped, not played.
/// </summary>
public static class LevelCheck
{
    /// <summary>What keeps <paramref name="level"/> from being played, or none when it can be.</summary>
    public static string? FaultOf(Level level, int paintSize = PaintSurface.DefaultSize)
    {
        if (level.buckets.Count == 0)
        {
            return "it has no paint buckets";
        }
        foreach (var colour in level.buckets)
        {
            if (!Enum.IsDefined(colour))
            {
                return "bucket colour " + (int)colour + " does not exist";
            }
        }
        if (level.TargetTexture is not { } goal)
        {
            return "its goal texture is missing";
        }
        if (goal.width != paintSize || goal.height != paintSize)
        {
            return $"its goal texture is {goal.width}x{goal.height}, not {paintSize}x{paintSize}";
        }
        if (!Any(goal, alpha: 1))
        {
            return "its goal texture is blank (the picture could not be read)";
        }
        foreach (var stencil in level.Stencils)
        {
            if (stencil.CoveragePicture is not { } picture)
            {
                return "stencil " + stencil.name + " has no picture";
            }
            if (!picture.coverage.any)
            {
                return "stencil " + stencil.name + " covers nothing (its picture is blank or could not be read)";
            }
        }
        if (level.Solution.Count == 0)
        {
            return "it has no solution";
        }
        for (int i = 0; i < level.Solution.Count; i++)
        {
            var move = level.Solution[i];
            int count = move.moveType switch
            {
                MoveType.Stencil => level.Stencils.Count,
                MoveType.Paint => level.buckets.Count,
                _ => -1,
            };
            if (count < 0)
            {
                return $"solution move {i} has no move type {(int)move.moveType}";
            }
            if (move.moveNumber < 0 || move.moveNumber >= count)
            {
                return $"solution move {i} names {move.moveType.ToString().ToLowerInvariant()} {move.moveNumber} of {count}";
            }
        }
        return null;
    }

    // Reading the texels decodes a picture the level reads anyway (the fill and the comparison do).
    private static bool Any(Texture2D picture, byte alpha)
    {
        foreach (var texel in picture.pixels)
        {
            if (texel.a >= alpha)
            {
                return true;
            }
        }
        return false;
    }
}
