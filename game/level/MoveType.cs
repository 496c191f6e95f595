/*
 * Selects which list a move's number indexes: stencils or buckets.
 */
namespace DipDye.Game;

public enum MoveType
{
    Stencil = 0,
    Paint = 1,
}
