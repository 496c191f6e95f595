using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

/// <summary>Small levels built in code, with goals painted the way play paints them.</summary>
public static class TestLevels
{
    /// <summary>A stencil picture covering the columns [from, to) of its half (as fractions of the width).</summary>
    public static Stencil Band(string name, ModelType type, float from = 0f, float to = 0.5f)
    {
        var picture = new Texture2D(16, 16) { name = name };
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                float u = (x + 0.5f) / 16f;
                picture.SetPixel(x, y, u >= from && u < to ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
            }
        }
        picture.Apply();
        return new Stencil { name = name, modelType = type, texture = picture };
    }

    /// <summary>Paint 0, stencil 0 on, paint 1, stencil 0 off, as the first authored level plays.</summary>
    public static Level OneStencil(bool tutorial = false, bool needsPerfect = false) =>
        Make([BucketColor.Pink, BucketColor.Green], [Band("Cap", ModelType.Top)],
            [new(MoveType.Paint, 0), new(MoveType.Stencil, 0), new(MoveType.Paint, 1), new(MoveType.Stencil, 0)], tutorial, needsPerfect);

    public static Level Make(List<BucketColor> buckets, List<Stencil> stencils, List<Move> solution, bool tutorial = false, bool needsPerfect = false)
    {
        var level = new Level
        {
            name = "Levels/Test",
            buckets = buckets,
            Stencils = stencils,
            Solution = solution,
            isTutorial = tutorial,
            needsPerfect = needsPerfect,
        };
        level.TargetTexture = Paint(level, solution);
        level.targetEgg = level.TargetTexture;
        return level;
    }

    /// <summary>The egg texture a move list paints: bare egg, then each paint where no stencil on the egg covers.</summary>
    public static Texture2D Paint(Level level, IReadOnlyList<Move> moves)
    {
        var surface = new PaintSurface();
        surface.Fill(PaintColors.Of(BucketColor.Egg));
        var on = new List<Stencil>();
        foreach (var m in moves)
        {
            if (m.moveType == MoveType.Stencil)
            {
                var s = level.Stencils[m.moveNumber];
                if (!on.Remove(s))
                {
                    on.Add(s);
                }
            }
            else
            {
                var masks = on.Select(s => surface.MaskOf(s.texture!, PaintableTexture.HalfOf(s))).ToArray();
                surface.Fill(PaintColors.Of(level.buckets[m.moveNumber]), masks);
            }
        }
        return surface.texture;
    }
}
