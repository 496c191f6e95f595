namespace DipDye.Game;

/// <summary>A solution step as stored.</summary>
public sealed class MoveAsset
{
    public MoveType moveType;
    public int moveNumber;
}
