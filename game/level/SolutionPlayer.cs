using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Plays a move list on a paint surface the way the level does: the bare egg first, stencils put on and
/// taken off, each paint filling what no stencil on the egg covers.
/// </summary>
public static class SolutionPlayer
{
    public static EggHalf HalfOf(Stencil stencil) => stencil.modelType == ModelType.Top ? EggHalf.Top : EggHalf.Bottom;

    /// <summary>Paints the bare egg, then every move; <paramref name="afterMove"/> sees the move index and the stencils then on the egg.</summary>
    public static void Play(Level level, PaintSurface surface, IReadOnlyList<Move> moves, Action<int, IReadOnlyList<Stencil>>? afterMove = null)
    {
        surface.Fill(PaintColors.Of(BucketColor.Egg));
        var onEgg = new List<Stencil>();
        var masks = new List<CoverageMask>();
        for (int i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            if (move.moveType == MoveType.Stencil)
            {
                if ((uint)move.moveNumber < (uint)level.Stencils.Count)
                {
                    var stencil = level.Stencils[move.moveNumber];
                    if (!onEgg.Remove(stencil))
                    {
                        onEgg.Add(stencil);
                    }
                }
            }
            else if ((uint)move.moveNumber < (uint)level.buckets.Count)
            {
                masks.Clear();
                foreach (var stencil in onEgg)
                {
                    if (stencil.CoveragePicture is { } picture)
                    {
                        masks.Add(surface.MaskOf(picture, HalfOf(stencil)));
                    }
                }
                surface.Fill(PaintColors.Of(level.buckets[move.moveNumber]), masks.ToArray());
            }
            afterMove?.Invoke(i, onEgg);
        }
    }

    /// <summary>The egg texture a level's solution paints.</summary>
    public static Texture2D PaintSolution(Level level, int size = PaintSurface.DefaultSize)
    {
        var surface = new PaintSurface(size);
        Play(level, surface, level.Solution);
        return surface.texture;
    }
}
