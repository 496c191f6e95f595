namespace DipDye.Game;

/// <summary>The paint colours; <see cref="Egg"/> is the bare egg the level starts with.</summary>
public enum BucketColor
{
    Red = 0,
    Green = 1,
    Blue = 2,
    Cyan = 3,
    Yellow = 4,
    Purple = 5,
    Pink = 6,
    Egg = 7,
}
