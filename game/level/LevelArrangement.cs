using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Where a level's pieces stand for the window's shape, set before the level is built (its pieces remember their
/// places as they are built). A tall window stacks them: the goal card and the basket on the wall, the rack, the egg,
/// the buckets in front. A wide one lays them out for its width: the goal card beside the rack on one side, the
/// basket on the other, the buckets spread along the table, so the whole fills the window across as well as down.
/// </summary>
public readonly record struct LevelArrangement(
    Vector3 bucketRow, float bucketScale, float bucketSpread, float bucketRowWidth, Vector3 egg, Vector3 rack, float shelfWidth, float sidePlaces,
    Vector3 slots, Vector3 goal, float goalScale, Vector3 basket)
{
    /// <summary>The stack of a tall window.</summary>
    public static readonly LevelArrangement Tall = new(
        bucketRow: BucketRowFor(0.74f), bucketScale: 0.74f, bucketSpread: 0.95f, bucketRowWidth: 0, egg: new Vector3(0, 0, -1.25f),
        rack: PieceTemplates.RackPlace, shelfWidth: 0.9f, sidePlaces: 2.1f, slots: PieceTemplates.SlotRowPlace + new Vector3(0.55f, 0, 0),
        goal: new Vector3(-2.2f, 3.7f, 4.2f), goalScale: 1.2f, basket: new Vector3(-0.35f, 0, 0));

    /// <summary>The row of a wide window.</summary>
    public static readonly LevelArrangement Wide = new(
        bucketRow: PieceTemplates.BucketRowPlace + new Vector3(0, 0, -0.7f), bucketScale: 1f, bucketSpread: 1.6f, bucketRowWidth: 7.4f, egg: new Vector3(0, 0, -0.5f),
        rack: PieceTemplates.RackPlace, shelfWidth: 1f, sidePlaces: 2.5f, slots: new Vector3(5.1f, 2.6f, 2.0f),
        goal: new Vector3(-4.8f, 1.6f, 1.6f), goalScale: 1.3f, basket: new Vector3(2.85f, -4.4f, -4.3f));

    // The bucket row's place that keeps the buckets where the templates stand them however the row is scaled.
    private static Vector3 BucketRowFor(float scale) =>
        PieceTemplates.BucketRowPlace + new Vector3(0, 0, (1 - scale) * LevelController.BucketRowZ);

    /// <summary>The window's shape (width over height) the wide row is laid out for: 16:9 and wider.</summary>
    public const float WideAspect = 1.7f;

    /// <summary>
    /// The arrangement for a window <paramref name="width"/> by <paramref name="height"/>: a wide
    /// one less wide than the row is made for (4:3) draws the row's ends in, so the egg keeps its size.
    /// </summary>
    public static LevelArrangement For(float width, float height)
    {
        if (width <= height)
        {
            return Tall;
        }
        float k = Math.Clamp(width / height / WideAspect, 0.7f, 1f);
        return k >= 1 ? Wide : Wide.Narrowed(k);
    }

    // The row's ends drawn in towards the egg by k: the outer buckets, the goal card, the badges and the basket.
    private LevelArrangement Narrowed(float k) => this with
    {
        bucketRowWidth = bucketRowWidth * k,
        // The card keeps clear of the rack's end stencil.
        goal = goal with { X = goal.X * MathF.Max(k, 0.9f) },
        slots = slots with { X = slots.X * k },
        basket = basket with { X = (BasketHome + basket.X) * k - BasketHome },
    };

    // Where the basket stands across the room with its corner at rest.
    private const float BasketHome = 2.35f;

    /// <summary>Stands the level's pieces, the goal card and the basket corner where this arrangement has them.</summary>
    public void Apply(LevelController level, Transform? goalCard, Transform? basketCorner)
    {
        var root = level.transform;
        if ((level.PaintBucketParent ?? root.Find("PaintBucketParent")?.gameObject) is { } buckets)
        {
            buckets.transform.localPosition = bucketRow;
            buckets.transform.localScale = new Vector3(bucketScale);
        }
        level.bucketSpread = bucketSpread;
        level.bucketRowWidth = bucketRowWidth;
        if ((level.EggParent ?? root.Find("EggParent")?.gameObject) is { } eggParent)
        {
            eggParent.transform.localPosition = egg;
        }
        if (level.star is { } star)
        {
            star.transform.localPosition = egg + PieceTemplates.EggPlace + new Vector3(0, 1.2f, -0.2f);
        }
        if ((level.stencilManager ?? level.GetComponentInChildren<StencilManager>(true)) is { } manager)
        {
            manager.transform.localPosition = rack;
            manager.LeftPos = manager.LeftPos with { X = -sidePlaces };
            manager.RightPos = manager.RightPos with { X = sidePlaces };
            if (manager.Shelf is { } shelf)
            {
                shelf.transform.localScale = new Vector3(shelfWidth, 1, 1);
            }
            if (manager.stencilSpriteController is { } display)
            {
                display.transform.localPosition = slots;
            }
        }
        ApplyRoom(goalCard, basketCorner);
    }

    /// <summary>Stands the room's parts (the goal card and the basket corner); these may move while a level is played.</summary>
    public void ApplyRoom(Transform? goalCard, Transform? basketCorner)
    {
        if (goalCard is not null)
        {
            goalCard.localPosition = goal;
            goalCard.localScale = new Vector3(goalScale);
        }
        if (basketCorner is not null)
        {
            basketCorner.localPosition = basket;
        }
    }
}
