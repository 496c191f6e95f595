using DipDye.Game;

namespace DipDye.AssetForge;

/// <summary>
/// A level written as its buckets, its rack and its solution, e.g. "P:Pink S:Cap P:Blue S:Cap"
/// (P dips into a colour, S puts a stencil on or takes it off).
/// </summary>
internal sealed record LevelDesign(BucketColor[] Buckets, StencilDef[] Stencils, string Moves)
{
    public bool Tutorial { get; init; }

    public bool Perfect { get; init; }

    public List<Move> Solution()
    {
        var moves = new List<Move>();
        foreach (var token in Moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (kind, name) = (token[..1], token[2..]);
            if (kind == "P")
            {
                int i = Array.IndexOf(Buckets, Enum.Parse<BucketColor>(name));
                moves.Add(new Move(MoveType.Paint, i >= 0 ? i : throw new InvalidOperationException($"No bucket {name} in {Moves}")));
            }
            else
            {
                int i = Array.FindIndex(Stencils, s => s.Name == name);
                moves.Add(new Move(MoveType.Stencil, i >= 0 ? i : throw new InvalidOperationException($"No stencil {name} in {Moves}")));
            }
        }
        return moves;
    }
}
