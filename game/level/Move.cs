namespace DipDye.Game;

/// <summary>
/// One step of a solution: a stencil (index into the level's Stencils) or a paint (index into its buckets).
/// Taking a stencil off is the same stencil move again.
/// </summary>
public sealed record Move
{
    public MoveType moveType;
    public int moveNumber;

    public Move(MoveType move, int mNumber)
    {
        moveType = move;
        moveNumber = mNumber;
    }

    public override string ToString() => $"{moveType} {moveNumber}";
}
