/*
 * Tells full from half paint in calls to LevelController.ApplyPaint.
 */
namespace DipDye.Game;

public enum BucketType
{
    FullPaint = 0,
    HalfPaint = 1,
}
